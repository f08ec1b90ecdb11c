using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Navigation;

/// <summary>A line of the navigation debug overlay, in world space.</summary>
public readonly record struct NavDebugLine(Vector3 from, Vector3 to, Color color);
