using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The won night's rewards.</summary>
[ContentType]
public sealed class UIWinScreen : UIResultScreen
{
}
