using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;

namespace Crownhold.Game.Items;

/// <summary>The item catalogue: every definition by id, the reward pool, the grades, and the price rules.</summary>
[ContentType]
public sealed class ItemManager : SingletonComponent<ItemManager>
{
    /// <summary>Every item definition of the game (templates whose root carries an item).</summary>
    public List<Template> items = [];

    /// <summary>The definitions random rewards may give.</summary>
    public List<Template> rewardItems = [];

    /// <summary>Grades 0 to 4, then the look of countable items at entry 5.</summary>
    public List<ItemGrade> grades = [];

    public ItemType? weaponType;
    public Template? weaponScrolls;

    private readonly Dictionary<string, Item> itemsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templatesById = new(StringComparer.Ordinal);

    public ItemType? WeaponType => weaponType;

    public ConsumableItem? WeaponScrolls => weaponScrolls?.root.GetComponent<ConsumableItem>();

    public Item? GetItemPrefab(string prefabId)
    {
        EnsureIndex();
        return itemsById.GetValueOrDefault(prefabId);
    }

    /// <summary>The object template of the definition with that id, or null.</summary>
    public Template? GetItemTemplate(string prefabId)
    {
        EnsureIndex();
        return templatesById.GetValueOrDefault(prefabId);
    }

    /// <summary>A reward definition chosen uniformly; null when the reward list is empty.</summary>
    public Item? RandomRewardItem()
    {
        if (rewardItems.Count == 0)
        {
            Log.Error("No reward items to choose from");
            return null;
        }

        return DefinitionOf(rewardItems[Rng.Shared.Range(0, rewardItems.Count)]);
    }

    /// <summary>The id of a reward definition of that type chosen uniformly; null when none has it.</summary>
    public string? GetRandomItemByType(ItemType? type)
    {
        var matching = new List<Item>();
        foreach (var template in rewardItems)
        {
            var item = DefinitionOf(template);
            if (item is not null && item.ItemType == type)
            {
                matching.Add(item);
            }
        }

        if (matching.Count == 0)
        {
            Log.Error("No reward items of the asked type");
            return null;
        }

        return matching[Rng.Shared.Range(0, matching.Count)].PrefabId;
    }

    /// <summary>The look of a grade; the nearest entry for an index out of range.</summary>
    public ItemGrade? GetGrade(int grade)
    {
        if (grades.Count == 0)
        {
            return null;
        }

        return grades[Math.Clamp(grade, 0, grades.Count - 1)];
    }

    /// <summary>Scrolls needed to raise an item from that level: 2 × level + 2.</summary>
    public static int GetScrollsForLevel(int level) => (2 * level) + 2;

    /// <summary>Crowns needed to raise an item from that level: 2 × level + 5.</summary>
    public static int GetCrownsForLevel(int level) => (2 * level) + 5;

    /// <summary>Enough crowns, an equippable definition, and enough of its scrolls.</summary>
    public bool CanLevelUp(InventoryItem item, Inventory inventory, int crowns)
    {
        if (crowns < GetCrownsForLevel(item.itemInfo.level))
        {
            return false;
        }

        var definition = GetItemPrefab(item.prefabId);
        if (definition is not IEquippable || definition.ScrollsType is null)
        {
            return false;
        }

        return inventory.GetItemCount(definition.ScrollsType.PrefabId) >= GetScrollsForLevel(item.itemInfo.level);
    }

    /// <summary>Whether totalItems holds enough partners for a to be fused (a counts itself when included).</summary>
    public static bool CanFuse(IReadOnlyList<InventoryItem> totalItems, InventoryItem a, bool isIncludedInSet)
    {
        int n = isIncludedInSet ? 0 : 1;
        foreach (var b in totalItems)
        {
            if (ItemUtils.CanBeMerged(a, b, ItemUtils.MaxGrade))
            {
                n++;
                if (n >= 3)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>True when some owned record can be fused with the others.</summary>
    public static bool AnyFusionPossible(IReadOnlyList<InventoryItem> ownedItems)
    {
        foreach (var x in ownedItems)
        {
            if (CanFuse(ownedItems, x, true))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Awake() => BuildIndex();

    /// <summary>Definitions show their own models as icons where the window can draw them.</summary>
    protected override void Start() => ItemIcons.RenderMissing(items, IconRenderers.Of(EngineRuntime.Current));

    private void EnsureIndex()
    {
        if (itemsById.Count == 0 && items.Count > 0)
        {
            BuildIndex();
        }
    }

    private void BuildIndex()
    {
        itemsById.Clear();
        templatesById.Clear();
        foreach (var template in items)
        {
            var item = DefinitionOf(template);
            if (item is null)
            {
                Log.Error($"Item template '{template.name}' has no item on its root");
                continue;
            }

            // The first definition of an id wins; later duplicates are reported.
            if (itemsById.TryAdd(item.PrefabId, item))
            {
                templatesById[item.PrefabId] = template;
            }
            else
            {
                Log.Error($"Duplicate item id '{item.PrefabId}' in the catalogue");
            }
        }
    }

    private static Item? DefinitionOf(Template template) => template.root.GetComponent<Item>();
}
