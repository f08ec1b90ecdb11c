using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The revive overlay shown when the king falls. Its dial comes with the result screens.</summary>
[ContentType]
public sealed class UIReviveScreen : UINode
{
}
