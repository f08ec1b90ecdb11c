using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>The player's saved progress. Every value lives in the settings store under its own name,
/// so each scene's instance sees the same numbers.</summary>
[ContentType]
public sealed class PlayerInfo : SingletonComponent<PlayerInfo>
{
    /// <summary>Nights won over the whole game, both kingdoms together.</summary>
    public readonly IntInfo GlobalWave = new("GlobalWave", 0);

    /// <summary>Index of the next night to play in the current kingdom.</summary>
    public readonly IntInfo Wave = new("Wave", 0);

    public readonly IntInfo Coins = new("Coins", 10);

    /// <summary>1 once the current kingdom's start coins were granted.</summary>
    public readonly IntInfo CoinsGiven = new("CoinsGiven", 0);

    public readonly IntInfo Crowns = new("Crowns", 0);

    public readonly IntInfo TutorialStage = new("TutorialStage", -1);

    /// <summary>0 while the tutorial is not finished; any other value means finished.</summary>
    public readonly IntInfo TutorialPassed = new("TutorialPassed", 0);

    public readonly FloatInfo NextWeaponProgress = new("NextWeaponProgress", 0f);

    public readonly IntInfo WeaponCountGiven = new("WeaponCountGiven", 0);

    /// <summary>Nights started over the whole game.</summary>
    public readonly IntInfo WavesPlayed = new("WavesPlayed", 0);

    /// <summary>Won nights since the last item above grade 0.</summary>
    public readonly IntInfo ItemGradeMisses = new("ItemGradeMisses", 0);

    /// <summary>1 while a night runs; still 1 at start-up when the game was closed during a night.</summary>
    public readonly IntInfo IsNightStarted = new("IsNightStarted", 0);

    /// <summary>Whole seconds played in the night that was running when the game last quit.</summary>
    public readonly IntInfo NightPlayTime = new("NightPlayTime", 0);

    /// <summary>Share of the night's enemy health still alive when the game last quit.</summary>
    public readonly FloatInfo NightProgress = new("NightProgress", 0f);
}
