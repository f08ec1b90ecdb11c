using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>An item definition on its object template. Only the identity exists so far.</summary>
public abstract class Item : Component
{
    /// <summary>Unique id of the definition; the key in saved records.</summary>
    public string prefabId = string.Empty;

    public string PrefabId => prefabId;
}
