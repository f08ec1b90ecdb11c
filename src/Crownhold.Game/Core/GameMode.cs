using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>A way of driving a kingdom's stage machine.</summary>
public abstract class GameMode : Component
{
}
