using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Whether live particles move with the object (local) or stay where they were born (world).</summary>
[ContentType]
public enum SimulationSpace
{
    Local,
    World,
}
