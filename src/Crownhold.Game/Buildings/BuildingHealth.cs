using Crownhold.Engine.Core;

namespace Crownhold.Game.Buildings;

/// <summary>A building's health; the castle's is what enemies march to. Behaviour comes with the buildings.</summary>
[ContentType]
public sealed class BuildingHealth : Component
{
}
