namespace Crownhold.Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}
