using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The king's owned items that are not equipped, saved as JSON under "G_Inventory".</summary>
[ContentType]
public sealed class Inventory : Component
{
    public const string SaveKey = "G_Inventory";

    /// <summary>Where the first saved value that could not be read is kept, so nothing is lost; later ones
    /// go under ".corrupt-2", ".corrupt-3"...</summary>
    public const string CorruptBackupKey = SaveKey + ".corrupt";

    private List<InventoryItem> items = [];

    /// <summary>The list itself; callers change it directly.</summary>
    public List<InventoryItem> Items => items;

    /// <summary>Writes the whole list and flushes the store.</summary>
    public void Save()
    {
        var store = EngineRuntime.Current?.settings;
        if (store is null)
        {
            return;
        }

        store.SetString(SaveKey, ItemRecords.WriteInventory(items));
        store.Flush();
    }

    public void AddItem(InventoryItem item) => items.Add(item);

    /// <summary>Adds to the first record of the definition, or appends a new one.</summary>
    public void AddConsumables(ConsumableItem itemPrefab, int count)
    {
        foreach (var record in items)
        {
            if (record.prefabId == itemPrefab.PrefabId)
            {
                record.itemInfo.count += count;
                return;
            }
        }

        items.Add(new InventoryItem(itemPrefab.PrefabId, 0, 0, count));
    }

    /// <summary>The summed count for countable definitions, else the number of records with the id.</summary>
    public int GetItemCount(string prefabId)
    {
        bool countable = ItemManager.Instance?.GetItemPrefab(prefabId) is ICountable;
        int total = 0;
        foreach (var record in items)
        {
            if (record.prefabId == prefabId)
            {
                total += countable ? record.itemInfo.count : 1;
            }
        }

        return total;
    }

    /// <summary>The highest-grade record of that type; the last one wins among equals.</summary>
    public InventoryItem? GetBestItemByType(ItemType? type)
    {
        var catalogue = ItemManager.Instance;
        InventoryItem? best = null;
        foreach (var record in items)
        {
            var definition = catalogue?.GetItemPrefab(record.prefabId);
            if (definition is null || definition.ItemType != type)
            {
                continue;
            }

            if (best is null || record.itemInfo.grade >= best.itemInfo.grade)
            {
                best = record;
            }
        }

        return best;
    }

    /// <summary>Whether <see cref="ConsumeItem"/> would take count from the first record with the id.</summary>
    public bool CanConsumeItem(string id, int count) => FirstRecord(id) is { } record && record.itemInfo.count >= count;

    /// <summary>Takes count from the first record with the id, then saves; refuses with an error line.</summary>
    public void ConsumeItem(string id, int count)
    {
        var record = FirstRecord(id);

        if (record is null)
        {
            Log.Error("Failed to consume item " + id + ", item is not in inventory");
            return;
        }

        if (record.itemInfo.count < count)
        {
            Log.Error("Failed to consume item " + id + ", trying to consume more items than available");
            return;
        }

        record.itemInfo.count -= count;
        Save();
    }

    private InventoryItem? FirstRecord(string id)
    {
        foreach (var r in items)
        {
            if (r.prefabId == id)
            {
                return r;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        var store = EngineRuntime.Current?.settings;
        string saved = store?.GetString(SaveKey, string.Empty) ?? string.Empty;
        if (saved.Length > 0)
        {
            var read = ItemRecords.ReadInventory(saved);
            items = read.items;
            foreach (var line in read.clamped)
            {
                Log.Error(line);
            }

            // Unreadable text or records are kept aside before any save rewrites the key.
            if (read.error.Length > 0)
            {
                var key = ItemRecords.KeepAside(store!, SaveKey, saved);
                Log.Error($"Saved inventory could not be read ({read.error}); kept under {key}, starting empty");
            }
            else if (read.setAside.Count > 0)
            {
                var key = ItemRecords.KeepAside(store!, SaveKey, "[" + string.Join(",", read.setAside.Select(r => r.json)) + "]");
                foreach (var (_, reason) in read.setAside)
                {
                    Log.Error($"Saved inventory {reason}; kept under {key}, the other {items.Count} item(s) load");
                }

                Save();
            }
            else if (read.clamped.Count > 0)
            {
                Save();
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            items[i].sortId = i;
        }
    }
}
