using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Player;

/// <summary>Marks the day screen's stick and the panel it sits on, for the screens that show or hide them.</summary>
[ContentType]
public sealed class JoystickController : Component
{
    public Joystick? joystick;
    public SceneObject? uIMainPanel;
}
