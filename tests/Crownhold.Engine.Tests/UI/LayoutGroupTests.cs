/*
 * Checks the horizontal, vertical and grid layout groups against child rectangles worked out by
 * hand. Each test builds a small tree through UIFixture, sets fields on the group, calls Layout
 * and reads the result with ChildBoxes, which turns engine positions into top-left boxes.
 * ChildBoxes has to come after Layout, because it reads the positions and sizes that the layout
 * pass leaves on the children. Several tests then change a field and lay out again, so they also
 * cover a group that is rearranged after its first pass.
 */
using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Child rectangles as (left, top, width, height) inside the group's rect, top-left origin.</summary>
    private static List<UIRectArea> ChildBoxes(UIRect group)
    {
        // Inactive children are left out below, so an index into this list counts active children
        // only, in sibling order.
        var list = new List<UIRectArea>();
        var g = group.rect;
        foreach (var t in group.transform.Children)
        {
            var r = t.sceneObject.GetComponent<UIRect>()!;
            if (!t.sceneObject.activeSelf)
            {
                continue;
            }

            // The position is the child's pivot measured from the group's pivot with y pointing
            // up, and each rect is relative to its own pivot. Measuring from the group's left and
            // top edges turns that into a top-left origin with y pointing down.
            var p = t.localPosition;
            float left = p.X + r.rect.xMin - g.xMin;
            float top = g.yMax - (p.Y + r.rect.yMax);
            // Rounding to two decimals removes float noise, so tests can compare whole rectangles
            // for equality.
            list.Add(new UIRectArea(MathF.Round(left, 2), MathF.Round(top, 2), MathF.Round(r.rect.width, 2), MathF.Round(r.rect.height, 2)));
        }

        return list;
    }

    [Fact]
    public void Horizontal_group_places_children_after_padding_with_spacing_and_keeps_their_sizes()
    {
        using var f = new UIFixture();
        var row = f.Rect("Row", size: new Vector2(500, 100));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new UIPadding(10, 10, 5, 5);
        h.spacing = 20;
        // With control off on both axes the group only positions the children, and their own sizes
        // stand.
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childAlignment = UIAlignment.MiddleLeft;
        f.Rect("A", row.sceneObject, new Vector2(100, 40));
        f.Rect("B", row.sceneObject, new Vector2(50, 90));
        f.Layout();
        // A is centred in the 90 px between the paddings: 5 + (90 - 40) / 2 = 30. B starts at 10 +
        // 100 + 20 = 130 and fills that height.
        Assert.Equal([new(10, 30, 100, 40), new(130, 5, 50, 90)], ChildBoxes(row));

        h.childAlignment = UIAlignment.LowerRight;
        f.Layout();
        // The children and the gap take 100 + 20 + 50 = 170 and end at the right padding, 490, so
        // A starts at 320. A's bottom rests at 95, which puts its top at 55.
        Assert.Equal([new(320, 55, 100, 40), new(440, 5, 50, 90)], ChildBoxes(row));
    }

    [Fact]
    public void Controlled_sizes_use_preferred_sizes_then_share_spare_room_by_flexible_weight()
    {
        using var f = new UIFixture();
        var row = f.Rect("Row", size: new Vector2(600, 80));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        var a = f.Rect("A", row.sceneObject);
        var ae = a.sceneObject.AddComponent<LayoutElement>();
        ae.preferredWidth = 100;
        ae.preferredHeight = 30;
        var b = f.Rect("B", row.sceneObject);
        var be = b.sceneObject.AddComponent<LayoutElement>();
        be.preferredWidth = 100;
        be.flexibleWidth = 1;
        be.flexibleHeight = 1;
        // C gets neither a preferred nor a flexible height, which is why its expected height is 0.
        var c = f.Rect("C", row.sceneObject);
        var ce = c.sceneObject.AddComponent<LayoutElement>();
        ce.preferredWidth = 80;
        ce.flexibleWidth = 3;
        f.Layout();

        // Spare 600 - 280 - 20 = 300 goes 1:3 to B and C; heights: preferred, or the full height when flexible.
        Assert.Equal([new(0, 0, 100, 30), new(110, 0, 175, 80), new(295, 0, 305, 0)], ChildBoxes(row));

        // Too little room: sizes shrink from preferred toward minimum.
        row.sizeDelta = new Vector2(150, 80);
        // The two gaps leave 150 - 20 = 130 for the widths. That lies between the minimum total of
        // 60 and the preferred total of 280, so the row must shrink but can still respect the
        // minimums.
        ae.minWidth = 20;
        be.minWidth = 20;
        ce.minWidth = 20;
        f.Layout();
        var boxes = ChildBoxes(row);
        Assert.Equal(130f, boxes.Sum(x => x.width), 1);
        Assert.True(boxes.All(x => x.width >= 20));
    }

    [Fact]
    public void Vertical_group_skips_inactive_children_and_those_that_ignore_layout()
    {
        using var f = new UIFixture();
        var col = f.Rect("Column", size: new Vector2(200, 400));
        var v = col.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        f.Rect("A", col.sceneObject, new Vector2(50, 60));
        var hidden = f.Rect("Hidden", col.sceneObject, new Vector2(50, 60));
        hidden.sceneObject.SetActive(false);
        var free = f.Rect("Free", col.sceneObject, new Vector2(30, 30));
        free.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The column's centre is (100, 200) from its top left. Going 70 right and 150 up puts this
        // child's centre at (170, 50), so its 30 px box starts at (155, 35).
        free.anchoredPosition = new Vector2(70, 150);
        f.Rect("B", col.sceneObject, new Vector2(50, 40));
        f.Layout();

        // ChildBoxes drops Hidden, so indexes 0, 1 and 2 are A, Free and B.
        var boxes = ChildBoxes(col);
        Assert.Equal(new UIRectArea(0, 0, 200, 60), boxes[0]);
        // B starts at 60 + 8 = 68, so neither Hidden nor Free takes a slot or adds a second gap.
        Assert.Equal(new UIRectArea(0, 68, 200, 40), boxes[2]);

        // The ignoring child keeps its own anchors and position (centre + 70, 150).
        Assert.Equal(new UIRectArea(155, 35, 30, 30), boxes[1]);
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_a_fitter_sizes_the_content_to_it()
    {
        using var f = new UIFixture();
        var content = f.Rect("Content", size: new Vector2(400, 0));
        // Anchor and pivot at the top centre hold the top edge in place while the fitter grows the
        // height from 0.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        var g = content.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(80, 50);
        g.spacing = new Vector2(10, 5);
        g.padding = UIPadding.All(4);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 4;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 10; i++)
        {
            f.Rect("Cell" + i, content.sceneObject);
        }

        f.Layout();
        var boxes = ChildBoxes(content);
        Assert.Equal(new UIRectArea(4, 4, 80, 50), boxes[0]);
        Assert.Equal(new UIRectArea(274, 4, 80, 50), boxes[3]);
        Assert.Equal(new UIRectArea(4, 59, 80, 50), boxes[4]);
        // Cell 9 is in row 2, column 1, counting from 0: x = 4 + 90 = 94 and y = 4 + 2 x 55 = 114.
        Assert.Equal(new UIRectArea(94, 114, 80, 50), boxes[9]);

        // Three rows: 4 + 3 x 50 + 2 x 5 + 4.
        Assert.Equal(168, content.rect.height, 2);

        // Flexible takes the column count from the width. The 392 px inside the padding hold four
        // columns (350) but not five (440), so cell 3 stays where it was.
        g.constraint = GridConstraint.Flexible;
        f.Layout();
        Assert.Equal(new UIRectArea(274, 4, 80, 50), ChildBoxes(content)[3]);
    }

    [Fact]
    public void Text_preferred_size_drives_a_group_and_wraps_at_the_given_width()
    {
        using var f = new UIFixture();
        var col = f.Rect("Column", size: new Vector2(300, 600));
        var v = col.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandWidth = true;
        var shortText = f.Rect("Short", col.sceneObject).sceneObject.AddComponent<UIText>();
        shortText.text = "Hi";
        shortText.fontSize = 30;
        var longText = f.Rect("Long", col.sceneObject).sceneObject.AddComponent<UIText>();
        longText.text = "A longer sentence that needs more than one line at this width";
        longText.fontSize = 30;
        f.Layout();
        Assert.Single(shortText.Lines);
        Assert.True(longText.Lines.Count >= 2, "the long text wraps");
        var boxes = ChildBoxes(col);
        // The factor is a little under 2 so that two lines pass even if line heights do not add up
        // exactly.
        Assert.True(boxes[1].height > boxes[0].height * 1.9f);
        // The test sets no spacing or padding, so the second text begins exactly where the first
        // one ends.
        Assert.Equal(boxes[0].height, boxes[1].y, 2);
    }
}
