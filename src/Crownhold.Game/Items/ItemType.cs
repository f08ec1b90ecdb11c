using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The kind of an item, used to match items to slots. Compared by identity.</summary>
[ContentType]
public sealed class ItemType : Asset
{
    public Asset? icon;

    public Asset? Icon => icon;
}
