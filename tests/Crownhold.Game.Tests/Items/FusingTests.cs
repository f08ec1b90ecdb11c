/*
 * Checks the rules for fusing items on both sides: ItemUtils.MergeItems, which returns a merged
 * record or logs an error and returns null, and ItemManager's predicates, which only answer
 * whether a fusion is possible. Expected records use the text form of id, grade, level and count,
 * as in "bow g1 l2 x0".
 */
using Crownhold.Engine.Hosting;
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public class FusingTests
{
    [Fact]
    public void Merging_three_equal_records_gives_next_grade_at_highest_level()
    {
        // The highest level sits in the middle, so copying the first or last record's level would
        // give 0 or 1 instead of 2.
        var merged = ItemUtils.MergeItems([new("bow", 0, 0), new("bow", 0, 2), new("bow", 0, 1)], 4);
        Assert.NotNull(merged);
        Assert.Equal("bow g1 l2 x0", merged.ToString());
        Assert.Equal(0, merged.sortId);
    }

    [Theory]
    [InlineData("Failed to merge items, expected 3 items", 2, 0, 0, "bow", "bow")]
    [InlineData("Failed to merge items, items are different grades", 3, 0, 1, "bow", "bow")]
    [InlineData("Failed to merge items, items have different prefabId", 3, 0, 0, "bow", "axe")]
    [InlineData("Failed to merge items, items are max grade", 3, 4, 4, "bow", "bow")]
    public void Refused_merges_log_their_reason(string error, int count, int gradeA, int gradeB, string idA, string idB)
    {
        using var host = new GameHost();
        // The third record repeats the first, so a mismatch comes from the middle one; a count of
        // 2 cuts the third off.
        var items = new List<InventoryItem> { new(idA, gradeA, 0), new(idB, gradeB, 0), new(idA, gradeA, 0) };
        Assert.Null(ItemUtils.MergeItems(items.Take(count).ToList(), 4));
        Assert.Equal([error], host.log.Errors);
    }

    [Fact]
    public void Fusion_needs_three_partners_below_the_top_grade()
    {
        var a = new InventoryItem("bow", 0, 0);
        var twoOfOneAndOneOther = new List<InventoryItem> { a, new("bow", 0, 0), new("axe", 0, 0) };
        Assert.False(ItemManager.CanFuse(twoOfOneAndOneOther, a, true));

        // Outside the set, a counts itself: two partners are enough.
        Assert.True(ItemManager.CanFuse([new("bow", 0, 1), new("bow", 0, 2)], a, false));

        var topGrade = Enumerable.Range(0, 4).Select(_ => new InventoryItem("bow", 4, 0)).ToList();
        Assert.False(ItemManager.AnyFusionPossible(topGrade));
        // The three x records share a grade but differ in level and are split by a bow, so neither
        // level nor adjacency matters.
        Assert.True(ItemManager.AnyFusionPossible([new("x", 1, 0), a, new("x", 1, 0), new("x", 1, 3)]));
    }
}
