using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Items;

/// <summary>The kind of an item, used to match items to slots. Compared by identity.</summary>
[ContentType]
public sealed class ItemType : Asset
{
    public Sprite? icon;

    public Sprite? Icon => icon;
}
