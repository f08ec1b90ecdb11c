namespace Crownhold.Game.Items;

/// <summary>Why a level-up did or did not happen.</summary>
public enum LevelUpResult
{
    LeveledUp,
    NotEnoughScrolls,
    NotEnoughCrowns,

    /// <summary>The record names no definition, or one that cannot be levelled.</summary>
    NotLevelable,
}
