/*
 * Defines stackable items: the ICountable marker makes Inventory.GetItemCount sum their record
 * counts instead of counting records.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A countable item such as the weapon scrolls; never equipped.</summary>
[ContentType]
public sealed class ConsumableItem : Item, ICountable
{
    public override int Stat(int level, int grade) => 0;

    /// <summary>
    /// Throws before touching the king or the record, so callers must rule out consumables first.
    /// </summary>
    public override void OnEquip(SceneObject king, InventoryItem item) =>
        throw new NotImplementedException($"Consumable {PrefabId} cannot be equipped: not implemented");

    public override void OnUnequip(SceneObject king) =>
        throw new NotImplementedException($"Consumable {PrefabId} cannot be unequipped: not implemented");
}
