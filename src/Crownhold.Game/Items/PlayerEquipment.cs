using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Items;

/// <summary>
/// The king's equipped items, one per slot, saved under "G_Equipment". Each equipped record has its
/// definition's object spawned on the king's body, which applies the item to him; with no weapon item
/// in the weapon slot the king holds the default bow, which is never saved.
/// </summary>
[ContentType]
public sealed partial class PlayerEquipment : Component
{
    public const string SaveKey = "G_Equipment";

    /// <summary>Where the first saved value that could not be read is kept, so nothing is lost; later ones
    /// go under ".corrupt-2", ".corrupt-3"...</summary>
    public const string CorruptBackupKey = SaveKey + ".corrupt";

    public List<EquipmentSlot> slots = [];

    /// <summary>The bow held when no weapon item is equipped: a ranged weapon whose object carries a weapon item.</summary>
    public Template? defaultWeapon;
    public EquipmentSlot? weaponSlot;

    private readonly List<KeyValuePair<string, InventoryItem>> equippedItems = [];
    private readonly Dictionary<EquipmentSlot, Item> spawnedItems = [];

    // Saved entries under a slot id the king does not have: kept and saved again as they were.
    private readonly List<KeyValuePair<string, InventoryItem>> unplacedItems = [];
    private RangedWeapon? spawnedDefaultWeapon;

    // The slot emptied last and its place in the order, until the next equip.
    private string? vacatedSlotId;
    private int vacatedIndex;

    /// <summary>The spawned default bow, while the king holds it.</summary>
    public RangedWeapon? SpawnedDefaultWeapon => spawnedDefaultWeapon;

    /// <summary>The first slot that takes items of that type.</summary>
    public EquipmentSlot? GetPreferedSlot(ItemType? type)
    {
        foreach (var slot in slots)
        {
            if (slot.ItemType == type)
            {
                return slot;
            }
        }

        return null;
    }

    public InventoryItem? GetItem(string slotId)
    {
        foreach (var (id, item) in equippedItems)
        {
            if (id == slotId)
            {
                return item;
            }
        }

        return null;
    }

    public InventoryItem? GetItem(EquipmentSlot? slot) => slot is null ? null : GetItem(slot.SlotId);

    /// <summary>The equipped records in the order they were equipped.</summary>
    public List<InventoryItem> GetItems()
    {
        var list = new List<InventoryItem>(equippedItems.Count);
        foreach (var pair in equippedItems)
        {
            list.Add(pair.Value);
        }

        return list;
    }

    /// <summary>The object spawned for the slot's record, if the slot holds one with a known definition.</summary>
    public Item? GetSpawnedItem(EquipmentSlot slot) => spawnedItems.GetValueOrDefault(slot);

    /// <summary>Puts a record into an empty slot: spawns its object on the king, applies it and saves.</summary>
    public void EquipItem(EquipmentSlot slot, InventoryItem item)
    {
        // Checked before the bow is put away: a refused equip must leave the king armed.
        foreach (var pair in equippedItems)
        {
            if (ReferenceEquals(pair.Value, item))
            {
                Log.Error("Item " + item.prefabId + " is already equipped");
                return;
            }
        }

        if (slot == weaponSlot && spawnedDefaultWeapon is not null)
        {
            World.Destroy(spawnedDefaultWeapon.sceneObject);
            spawnedDefaultWeapon = null;
        }

        if (GetItem(slot.SlotId) is not null)
        {
            // Every caller empties the slot first; taking the old record off keeps one object per slot.
            Log.Error($"Slot {slot.SlotId} is not empty; its item is unequipped first");
            UnequipItem(slot);
            if (slot == weaponSlot && spawnedDefaultWeapon is not null)
            {
                World.Destroy(spawnedDefaultWeapon.sceneObject);
                spawnedDefaultWeapon = null;
            }
        }

        // A slot emptied just before (a level-up or a swap) keeps its place in the saved order.
        int at = vacatedSlotId == slot.SlotId ? Math.Min(vacatedIndex, equippedItems.Count) : equippedItems.Count;
        vacatedSlotId = null;
        equippedItems.Insert(at, new(slot.SlotId, item));
        var spawned = SpawnItem(item);
        if (spawned is not null)
        {
            spawnedItems[slot] = spawned;
            spawned.OnEquip(sceneObject, item);
        }
        else if (slot == weaponSlot)
        {
            // A weapon record the catalogue cannot show stays saved; the king keeps a bow in hand.
            SpawnDefaultWeapon(ignoreSavedWeapon: true);
        }

        Save();
    }

    /// <summary>Empties an occupied slot: takes the item off the king, destroys its object and saves.</summary>
    public void UnequipItem(EquipmentSlot slot)
    {
        int index = IndexOf(slot.SlotId);
        if (index < 0)
        {
            Log.Error($"Slot {slot.SlotId} holds no item to unequip");
            return;
        }

        if (spawnedItems.Remove(slot, out var spawned))
        {
            spawned.OnUnequip(sceneObject);
            World.Destroy(spawned.sceneObject);
        }

        equippedItems.RemoveAt(index);
        vacatedSlotId = slot.SlotId;
        vacatedIndex = index;
        if (slot == weaponSlot)
        {
            if (spawnedDefaultWeapon is not null)
            {
                // Left over from a weapon record without a definition.
                World.Destroy(spawnedDefaultWeapon.sceneObject);
                spawnedDefaultWeapon = null;
            }

            SpawnDefaultWeapon();
        }

        Save();
    }

    /// <summary>Unequips the record if it is equipped and returns its slot; null when it is not equipped.</summary>
    public EquipmentSlot? TryRemoveItem(InventoryItem item)
    {
        foreach (var (slotId, record) in equippedItems)
        {
            if (!ReferenceEquals(record, item))
            {
                continue;
            }

            var slot = FindSlot(slotId);
            if (slot is null)
            {
                return null;
            }

            UnequipItem(slot);
            return slot;
        }

        return null;
    }

    /// <summary>Writes the slots (slot id → record) and flushes the store.</summary>
    public void Save()
    {
        var store = EngineRuntime.Current?.settings;
        if (store is null)
        {
            return;
        }

        var saved = equippedItems;
        if (unplacedItems.Count > 0)
        {
            saved = [.. equippedItems];
            foreach (var pair in unplacedItems)
            {
                if (IndexOf(pair.Key) < 0)
                {
                    saved.Add(pair);
                }
            }
        }

        store.SetString(SaveKey, ItemRecords.WriteEquipment(saved));
        store.Flush();
    }

    /// <summary>The first of from and its active descendants (depth first, parents before children)
    /// whose name is exactly withName.</summary>
    public static SceneObject? GetChildObject(SceneObject from, string withName)
    {
        if (from.name == withName)
        {
            return from;
        }

        foreach (var child in from.transform.Children)
        {
            if (!child.sceneObject.activeInHierarchy)
            {
                continue;
            }

            var found = GetChildObject(child.sceneObject, withName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The transform a bone names on the king; null (with an error line) when the rig lacks it.</summary>
    public Transform? GetBoneTransform(Bone bone)
    {
        string? boneName = bone switch
        {
            Bone.RightHand => "mixamorig:RightHand",
            Bone.LeftHand => "mixamorig:LeftHand",
            Bone.BowPivot => "BowPivot",
            _ => null,
        };
        if (boneName is null)
        {
            return transform;
        }

        var found = GetChildObject(sceneObject, boneName);
        if (found is null)
        {
            Log.Error($"The king has no '{boneName}'; the item hangs on the king himself");
            return transform;
        }

        return found.transform;
    }

    protected override void Start()
    {
        var store = EngineRuntime.Current?.settings;
        string saved = store?.GetString(SaveKey, string.Empty) ?? string.Empty;
        SpawnDefaultWeapon();
        if (saved.Length == 0)
        {
            return;
        }

        var read = ItemRecords.ReadEquipment(saved);
        var entries = read.items;
        foreach (var line in read.clamped)
        {
            Log.Error(line);
        }

        bool resave = read.clamped.Count > 0;
        if (read.error.Length > 0 || read.setAside.Count > 0)
        {
            // Keep the unreadable value aside before the equips below rewrite the key.
            var error = read.error.Length > 0 ? read.error : string.Join("; ", read.setAside.Select(r => r.reason));
            var key = ItemRecords.KeepAside(store!, SaveKey, saved);
            Log.Error($"Saved equipment could not be read ({error}); kept under {key}, " +
                $"continuing with the {entries.Count} item(s) that could be read");
            resave = true;
        }

        foreach (var (slotId, record) in entries)
        {
            var slot = FindSlot(slotId);
            if (slot is null)
            {
                Log.Error($"Saved equipment names slot '{slotId}' that the king does not have; its item {record.prefabId} is kept as saved");
                unplacedItems.Add(new(slotId, record));
                continue;
            }

            if (GetItem(slotId) is not null)
            {
                Log.Error($"Saved equipment holds slot '{slotId}' twice; the later item {record.prefabId} is kept as saved");
                unplacedItems.Add(new(slotId, record));
                continue;
            }

            EquipItem(slot, record);
        }

        if (unplacedItems.Count > 0 || resave)
        {
            Save();
        }
    }

    private void SpawnDefaultWeapon(bool ignoreSavedWeapon = false)
    {
        if (!ignoreSavedWeapon && weaponSlot is not null && GetItem(weaponSlot.SlotId) is not null)
        {
            Log.Debug("Contains weapon, return");
            return;
        }

        if (defaultWeapon is null)
        {
            Log.Error("The king has no default weapon to hold");
            return;
        }

        var spawned = World.Spawn(defaultWeapon, GetBoneTransform(Bone.BowPivot));
        spawnedDefaultWeapon = spawned.GetComponent<RangedWeapon>();
        var item = spawned.GetComponent<WeaponItem>();
        if (spawnedDefaultWeapon is null || item is null)
        {
            Log.Error($"The default weapon '{defaultWeapon.name}' needs a ranged weapon and a weapon item on its root");
            return;
        }

        KingHands.HoldWeapon(sceneObject, spawnedDefaultWeapon);
        spawnedDefaultWeapon.Damage = item.BaseDamage;
        KingHands.SetAimAngleOffset(sceneObject, spawnedDefaultWeapon.AimAngleOffset);
        item.OnEquip(sceneObject, new InventoryItem(item.PrefabId, 0, 0));
        item.SetKingAnimations(sceneObject);
    }

    private Item? SpawnItem(InventoryItem item)
    {
        var definition = ItemManager.Instance?.GetItemPrefab(item.prefabId);
        if (definition is null)
        {
            Log.Error($"Equipped item {item.prefabId} has no definition in the catalogue; it stays saved but is not shown");
            return null;
        }

        if (definition is not IEquippable)
        {
            Log.Error($"Item {item.prefabId} cannot be equipped; it stays saved but is not worn");
            return null;
        }

        var template = ItemManager.Instance!.GetItemTemplate(item.prefabId);
        if (template is null)
        {
            return null;
        }

        var spawned = World.Spawn(template, GetBoneTransform(definition.AttachmentBone));
        return spawned.GetComponent<Item>();
    }

    private EquipmentSlot? FindSlot(string slotId)
    {
        foreach (var slot in slots)
        {
            if (slot.SlotId == slotId)
            {
                return slot;
            }
        }

        return null;
    }

    private int IndexOf(string slotId)
    {
        for (int i = 0; i < equippedItems.Count; i++)
        {
            if (equippedItems[i].Key == slotId)
            {
                return i;
            }
        }

        return -1;
    }
}
