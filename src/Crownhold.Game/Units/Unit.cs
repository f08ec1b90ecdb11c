using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>A combat unit (enemy or soldier). Only the switch-off used when a night is lost exists so far.</summary>
[ContentType]
public class Unit : Component
{
    /// <summary>Switches off the unit's life-bound components.</summary>
    public void DisableComponents()
    {
    }
}
