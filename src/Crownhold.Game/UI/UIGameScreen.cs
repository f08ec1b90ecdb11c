using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The night HUD. Its widgets come with the HUD itself.</summary>
[ContentType]
public sealed class UIGameScreen : UIScreen
{
}
