namespace Crownhold.Engine.Raylib;

/// <summary>Where a frame's CPU time went in the render backend (milliseconds).</summary>
public readonly record struct FrameTiming(double prepare, double shadowPass, double solidPass, double transparentPass);
