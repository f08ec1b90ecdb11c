/*
 * Puts together a complete small scene around one king and exposes its live parts to the equipment
 * tests. The constructor's order matters: the saved texts go into the settings first, then the
 * catalogue is filled, and the king is spawned last, so his first frame already finds everything
 * he loads from. Item types, slots and templates are shared by reference, which lets tests compare
 * them by identity. Disposing of the fixture disposes of the host and ends the scene.
 */
using System.Numerics;
using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Items;

/// <summary>
/// A king with health, shooting, an inventory and an equipment of three slots (weapon, armour,
/// ring), a catalogue of a crossbow (held in the right hand), an armour, a ring and scrolls, a
/// default bow, the saved crowns and a crown bar. The king's first frame runs in the constructor.
/// </summary>
internal sealed class EquipmentFixture : IDisposable
{
    /// <summary>
    /// The fraction makes rounding visible: a bow of 7.4 reports a damage of 8.
    /// </summary>
    public const float DefaultBowDamage = 7.4f;
    public const float CrossbowDamage = 10f;
    /// <summary>
    /// Three different values, none of them zero, show whether a weapon keeps its template's local
    /// position once it hangs on a bone.
    /// </summary>
    public static readonly Vector3 CrossbowHold = new(0.1f, 0.2f, 0.3f);

    public EquipmentFixture(string? savedEquipment = null, string? savedInventory = null, int crowns = 0)
    {
        host = new GameHost();
        // The client is already there because property initialisers run before the constructor's
        // body.
        host.runtime.analytics = analytics;
        host.NewScene();
        // Null leaves the key out of the store altogether, which is how a fresh king is told from
        // one whose saved text is empty or unreadable.
        if (savedEquipment is not null)
        {
            host.runtime.settings.SetString(PlayerEquipment.SaveKey, savedEquipment);
        }

        if (savedInventory is not null)
        {
            host.runtime.settings.SetString(Inventory.SaveKey, savedInventory);
        }

        player = new SceneObject("PlayerInfo").AddComponent<PlayerInfo>();
        player.Crowns.Value = crowns;
        crownBar = new SceneObject("Crowns").AddComponent<CrownBar>();

        var weaponType = new ItemType { assetPath = "types/weapon" };
        var armorType = new ItemType { assetPath = "types/armor" };
        var ringType = new ItemType { assetPath = "types/ring" };
        // Created before the other templates because the weapons, the armour and the ring each
        // refer to it as their scrollsType.
        var scrolls = new Template("scrolls", root => root.AddComponent<ConsumableItem>().prefabId = "scrolls");
        defaultBow = Weapon("default-bow", DefaultBowDamage, PlayerEquipment.Bone.BowPivot, weaponType, scrolls, Vector3.Zero);
        var crossbow = Weapon("crossbow", CrossbowDamage, PlayerEquipment.Bone.RightHand, weaponType, scrolls, CrossbowHold);
        var armor = new Template("armor", root =>
        {
            // At grade and level zero the armour adds its plain 50, taking the king from 100
            // health to 150.
            var item = root.AddComponent<ArmorItem>();
            (item.prefabId, item.itemType, item.scrollsType, item.hpAmount) = ("armor", armorType, scrolls, 50f);
        });
        var ring = new Template("ring", root =>
        {
            var item = root.AddComponent<RingItem>();
            (item.prefabId, item.itemType, item.scrollsType, item.damageAmount) = ("ring", ringType, scrolls, 0.1f);
        });
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        // Saved records name their items by prefabId. An id that matches none of these templates,
        // such as "lost-bow" in the tests, has no definition.
        catalogue.items = [scrolls, defaultBow, crossbow, armor, ring];
        catalogue.weaponType = weaponType;
        catalogue.weaponScrolls = scrolls;

        // The slotId is the key the slot is saved under, and itemType has to be the same instance
        // the items carry for the two to match.
        weaponSlot = new EquipmentSlot { assetPath = "slots/weapon", itemType = weaponType, slotId = "weapon" };
        armorSlot = new EquipmentSlot { assetPath = "slots/armor", itemType = armorType, slotId = "armor" };
        ringSlot = new EquipmentSlot { assetPath = "slots/ring", itemType = ringType, slotId = "ring" };
        var kingTemplate = new Template("King", root =>
        {
            root.AddComponent<PlayerHealth>().defaultHealth = 100f;
            root.AddComponent<PlayerShooting>();
            root.AddComponent<Inventory>();
            var equipment = root.AddComponent<PlayerEquipment>();
            equipment.slots = [weaponSlot, armorSlot, ringSlot];
            equipment.weaponSlot = weaponSlot;
            equipment.defaultWeapon = defaultBow;
            var body = new SceneObject("Body", root);
            // Passing the parent to the constructor is enough to attach these objects, so the
            // results are discarded. Weapons are hung on them by name: the crossbow on the right
            // hand, the default bow on the pivot inside the left hand.
            _ = new SceneObject("mixamorig:RightHand", body);
            _ = new SceneObject("BowPivot", new SceneObject("mixamorig:LeftHand", body));
        });
        king = World.Spawn(kingTemplate);
        // Saved equipment is put on during this frame. A default bow it replaces is only gone at
        // the end of a frame, so tests that count weapons may step once more.
        host.Step();
    }

    public GameHost host { get; }

    public MemoryAnalyticsClient analytics { get; } = new();

    public PlayerInfo player { get; }

    public CrownBar crownBar { get; }

    public Template defaultBow { get; }

    public EquipmentSlot weaponSlot { get; }

    public EquipmentSlot armorSlot { get; }

    public EquipmentSlot ringSlot { get; }

    public SceneObject king { get; }

    public PlayerEquipment equipment => king.GetComponent<PlayerEquipment>()!;

    public Inventory inventory => king.GetComponent<Inventory>()!;

    public PlayerShooting shooting => king.GetComponent<PlayerShooting>()!;

    public PlayerHealth health => king.GetComponent<PlayerHealth>()!;

    public string savedEquipment => host.runtime.settings.GetString(PlayerEquipment.SaveKey, "<none>");

    /// <summary>The live ranged weapons on the king, destroyed ones left out.</summary>
    public List<RangedWeapon> WeaponsOnKing() =>
        [.. king.GetComponentsInChildren<RangedWeapon>(includeInactive: true).Where(w => !w.sceneObject.IsDestroyPending && !w.sceneObject.IsDestroyed)];

    public void Dispose() => host.Dispose();

    /// <summary>The saved form of records in slots, for seeding the store.</summary>
    public static string Saved(params (string slot, InventoryItem item)[] slots) =>
        ItemRecords.WriteEquipment([.. slots.Select(s => new KeyValuePair<string, InventoryItem>(s.slot, s.item))]);

    /// <summary>
    /// The hold is written to the template root's local position, so it serves as the weapon's
    /// offset from its bone.
    /// </summary>
    private static Template Weapon(string id, float damage, PlayerEquipment.Bone bone, ItemType type, Template scrolls, Vector3 hold) =>
        new(id, root =>
        {
            root.transform.localPosition = hold;
            root.AddComponent<RangedWeapon>().aimAngleOffset = 12f;
            var item = root.AddComponent<WeaponItem>();
            (item.prefabId, item.itemType, item.scrollsType, item.baseDamage, item.attachmentBone) = (id, type, scrolls, damage, bone);
        });
}
