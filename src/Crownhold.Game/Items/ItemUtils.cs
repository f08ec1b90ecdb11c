using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The fusing rules: three records of one definition and grade make one of the next grade.</summary>
public static class ItemUtils
{
    /// <summary>The highest grade; every caller passes it as maxGrade.</summary>
    public const int MaxGrade = 4;

    /// <summary>True when a is below maxGrade and shares b's grade and definition (a matches itself).</summary>
    public static bool CanBeMerged(InventoryItem a, InventoryItem b, int maxGrade) =>
        a.itemInfo.grade < maxGrade && a.itemInfo.grade == b.itemInfo.grade && a.prefabId == b.prefabId;

    /// <summary>The fused record of exactly three mergeable records, or null with an error line.</summary>
    public static InventoryItem? MergeItems(IReadOnlyCollection<InventoryItem> items, int maxGrade)
    {
        if (items.Count != 3)
        {
            Log.Error("Failed to merge items, expected 3 items");
            return null;
        }

        int grade = 0;
        string prefabId = string.Empty;
        int highestLevel = 0;
        bool first = true;
        foreach (var item in items)
        {
            if (first)
            {
                grade = item.itemInfo.grade;
                prefabId = item.prefabId;
                first = false;
            }
            else if (item.itemInfo.grade != grade)
            {
                Log.Error("Failed to merge items, items are different grades");
                return null;
            }
            else if (item.prefabId != prefabId)
            {
                Log.Error("Failed to merge items, items have different prefabId");
                return null;
            }

            highestLevel = Math.Max(highestLevel, item.itemInfo.level);
        }

        if (grade >= maxGrade)
        {
            Log.Error("Failed to merge items, items are max grade");
            return null;
        }

        return new InventoryItem(prefabId, grade + 1, highestLevel, 0);
    }
}
