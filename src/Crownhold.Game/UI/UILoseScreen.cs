using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The lost night's rewards.</summary>
[ContentType]
public sealed class UILoseScreen : UIResultScreen
{
}
