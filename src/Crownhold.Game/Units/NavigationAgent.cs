using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>A unit's path following. Only its on/off switch exists so far.</summary>
[ContentType]
public sealed class NavigationAgent : Component
{
}
