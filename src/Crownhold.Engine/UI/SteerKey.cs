namespace Crownhold.Engine.UI;

/// <summary>The keys that steer like the on-screen stick.</summary>
public enum SteerKey
{
    W,
    A,
    S,
    D,
    Up,
    Left,
    Down,
    Right,
}
