namespace Crownhold.Engine.Core;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int width, int height)
{
    public override string ToString() => FormattableString.Invariant($"{width}x{height}");
}
