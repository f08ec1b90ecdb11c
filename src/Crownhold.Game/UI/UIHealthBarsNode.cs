using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The layer the night's health bars are drawn on. The bars come with the health display.</summary>
[ContentType]
public sealed class UIHealthBarsNode : UINode
{
}
