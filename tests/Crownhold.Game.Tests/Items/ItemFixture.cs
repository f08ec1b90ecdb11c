/*
 * Builds the state the item tests share, in an order that matters: host, settings, scene, item
 * templates, catalogue and last the inventory. Tests then work through the exposed host, templates
 * and inventory, and disposing the fixture disposes the host.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

/// <summary>A scene with a small catalogue (a bow, an armour, scrolls) and a king with an inventory.</summary>
internal sealed class ItemFixture : IDisposable
{
    public ItemFixture(string? savedInventory = null, Crownhold.Engine.Storage.SettingsStore? store = null)
    {
        host = new GameHost();
        if (store is not null)
        {
            // The store is swapped before the scene exists, so the components added below meet the
            // given one.
            host.runtime.settings = store;
        }

        host.NewScene();
        weaponType = new ItemType { assetPath = "weapon" };
        armorType = new ItemType { assetPath = "armor" };
        scrolls = Definition<ConsumableItem>("scrolls", null);
        bow = Definition<WeaponItem>("bow", weaponType);
        crossbow = Definition<WeaponItem>("crossbow", weaponType);
        armor = Definition<ArmorItem>("armor", armorType);
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        catalogue.items = [scrolls, bow, crossbow, armor];
        catalogue.rewardItems = [bow, crossbow, armor];
        catalogue.weaponType = weaponType;
        catalogue.weaponScrolls = scrolls;
        if (savedInventory is not null)
        {
            // The text has to be stored before the Inventory is added, since tests read the loaded
            // records right after construction, without a step or an explicit load.
            host.runtime.settings.SetString(Inventory.SaveKey, savedInventory);
        }

        inventory = new SceneObject("King").AddComponent<Inventory>();
    }

    public GameHost host { get; }

    public ItemType weaponType { get; }

    public ItemType armorType { get; }

    public Template scrolls { get; }

    public Template bow { get; }

    public Template crossbow { get; }

    public Template armor { get; }

    public Inventory inventory { get; }

    public ConsumableItem Scrolls => scrolls.root.GetComponent<ConsumableItem>()!;

    public void Dispose() => host.Dispose();

    private Template Definition<T>(string id, ItemType? type)
        where T : Item, new() => new(id, root =>
        {
            var item = root.AddComponent<T>();
            item.prefabId = id;
            item.itemType = type;
            // Scrolls have no scrolls of their own. The other definitions read the property when
            // this callback runs, so the constructor assigns scrolls first.
            item.scrollsType = typeof(T) == typeof(ConsumableItem) ? null : scrolls;
        });
}
