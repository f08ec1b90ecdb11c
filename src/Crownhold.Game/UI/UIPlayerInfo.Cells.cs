using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>The cell operations the inventory screens share: spawning a record's cell and dressing it.</summary>
public sealed partial class UIPlayerInfo
{
    /// <summary>The look of countable items, whatever their grade.</summary>
    public const int CountableGrade = 5;

    /// <summary>
    /// Spawns the cell of the definition's grade (the countable look for countables) under parent; the
    /// definition's icon comes with it. A missing definition is reported and gets the grade's cell.
    /// </summary>
    public static (SceneObject? cell, Sprite? icon) CreateCellFromPrefab(string prefabId, int grade, Transform? parent)
    {
        var catalogue = ItemManager.Instance;
        var definition = catalogue?.GetItemPrefab(prefabId);
        if (definition is null)
        {
            Log.Error("Failed to load prefab: " + prefabId);
        }

        var look = catalogue?.GetGrade(definition is ICountable ? CountableGrade : grade);
        if (look?.InventoryCell is not { } template)
        {
            Log.Error($"No inventory cell for grade {grade} of {prefabId}");
            return (null, definition?.Icon);
        }

        return (World.Spawn(template, parent), definition?.Icon);
    }

    public static (SceneObject? cell, Sprite? icon) CreateCellFromPrefab(InventoryItem item, Transform? parent) =>
        CreateCellFromPrefab(item.prefabId, item.itemInfo.grade, parent);

    /// <summary>Fills a cell with a record: icon, type, level or count, and its lock, check and status badges.</summary>
    public static void SetupCellVisual(InventoryItem item, SceneObject cell, bool resetPosition, bool locked, bool selected, bool canBeFused, bool canBeUpgraded, bool updateStatusIcons)
    {
        var definition = ItemManager.Instance?.GetItemPrefab(item.prefabId);
        var t = cell.transform;
        if (resetPosition && cell.GetComponent<UIRect>() is { } rect)
        {
            rect.anchoredPosition = Vector2.Zero;
        }

        if (definition is not null && Image(t, "item_icon") is { } icon)
        {
            icon.sprite = definition.Icon;
        }

        var level = t.Find("level")?.sceneObject;
        var count = t.Find("count")?.sceneObject;
        if (definition is not null)
        {
            // Countables read their count, equippables their level; the other text stays empty.
            bool countable = definition is ICountable;
            level?.SetActive(true);
            SetText(level, countable ? string.Empty : "LVL " + (item.itemInfo.level + 1).ToString(CultureInfo.InvariantCulture));
            if (Image(t, "type/type_icon") is { } typeIcon)
            {
                typeIcon.sprite = definition.ItemType?.Icon;
            }

            count?.SetActive(true);
            SetText(count, countable ? item.itemInfo.count.ToString(CultureInfo.InvariantCulture) : string.Empty);
        }
        else
        {
            level?.SetActive(false);
            count?.SetActive(false);
        }

        t.Find("lock")?.sceneObject.SetActive(locked);
        t.Find("check")?.sceneObject.SetActive(selected);
        if (updateStatusIcons)
        {
            var fuseIcon = t.Find("FuseIcon")?.sceneObject;
            var upgradeArrow = t.Find("UpgradeArrowCell/UpgradeArrow")?.sceneObject;
            fuseIcon?.SetActive(false);
            upgradeArrow?.SetActive(false);
            if (canBeFused)
            {
                fuseIcon?.SetActive(true);
            }
            else if (canBeUpgraded)
            {
                upgradeArrow?.SetActive(true);
            }
        }

        if (cell.GetComponent<UIInventoryCell>() is { } inventoryCell)
        {
            inventoryCell.Item = item;
            inventoryCell.enabled = definition is not null && !locked;
        }

        if (cell.GetComponent<UIButton>() is { } button)
        {
            button.interactable = !selected && !locked;
        }
    }

    /// <summary>A grid cell for the record under parent; null when no cell could be made.</summary>
    public UIInventoryCell? CreateCell(InventoryItem item, Transform parent)
    {
        var (cell, _) = CreateCellFromPrefab(item, parent);
        if (cell is null)
        {
            return null;
        }

        SetupCellVisual(item, cell, true, false, false, false, false, true);
        var inventoryCell = cell.GetComponent<UIInventoryCell>();
        if (inventoryCell is not null)
        {
            inventoryCell.inventoryGrid = inventoryUI.gridContainer;
            inventoryCell.Scroll = inventoryUI.gridContainer?.sceneObject.GetComponentInParent<ScrollView>();
        }

        return inventoryCell;
    }

    private static UIImage? Image(Transform cell, string path) => cell.Find(path)?.sceneObject.GetComponent<UIImage>();

    private static void SetText(SceneObject? obj, string text)
    {
        if (obj?.GetComponent<UIText>() is { } label)
        {
            label.text = text;
        }
    }
}
