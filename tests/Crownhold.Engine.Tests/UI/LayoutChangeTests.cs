using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

/// <summary>
/// A canvas lays out only what changed and leaves collapsed elements (y scale 0, like a health bar
/// not yet shown) out, yet everything shown, hit and read comes out as after a full layout.
/// </summary>
public class LayoutChangeTests
{
    // A bar as the night draws them: a frame over its owner and a fill inside, collapsed until shown.
    private static UIRect Bar(UIFixture f, string name, SceneObject parent, Vector2 position)
    {
        var bar = f.Rect(name, parent, new Vector2(100, 12));
        bar.anchoredPosition = position;
        var fill = f.Image(name + "Fill", bar.sceneObject);
        var fr = fill.GetComponent<UIRect>()!;
        fr.anchorMin = Vector2.Zero;
        fr.anchorMax = Vector2.One;
        fr.sizeDelta = Vector2.Zero;
        fill.raycastTarget = true;
        return bar;
    }

    private static int Quads(UIFixture f) => f.host.ui.BuildDrawList().vertices.Count / 6;

    [Fact]
    public void A_bar_shown_again_after_being_hidden_is_drawn_and_hit_at_its_new_place()
    {
        using var f = new UIFixture();
        var layer = f.Rect("Bars").Stretch();
        var bar = Bar(f, "Bar", layer.sceneObject, new Vector2(-300, 0));
        Bar(f, "Other", layer.sceneObject, new Vector2(300, 0));
        f.host.Step();
        Assert.Equal(2, Quads(f));

        bar.scale = Vector2.Zero;
        f.host.Step();
        Assert.Equal(1, Quads(f));

        // It follows its owner while hidden, and is neither drawn nor hit anywhere.
        bar.anchoredPosition = new Vector2(0, 200);
        f.host.Step();
        Assert.Equal(1, Quads(f));
        Assert.False(f.host.ui.IsOverUI(new Vector2(960, 340)));
        Assert.False(f.host.ui.IsOverUI(new Vector2(0, 0)));

        bar.scale = Vector2.One;
        f.host.Step();
        Assert.Equal(2, Quads(f));
        var fill = bar.transform.GetChild(0).sceneObject.GetComponent<UIRect>()!;
        Assert.Equal(new UIRectArea(910, 334, 100, 12), CanvasTests.ScreenRect(f, fill));
        Assert.True(f.host.ui.IsOverUI(new Vector2(960, 340)));
        Assert.False(f.host.ui.IsOverUI(new Vector2(660, 540)));
    }

    [Fact]
    public void A_collapsed_element_read_while_hidden_is_where_its_rect_places_it()
    {
        using var f = new UIFixture();
        var layer = f.Rect("Bars").Stretch();
        f.host.Step();

        // Created collapsed and never laid out whole: its own rect, place and canvas are still known.
        var bar = Bar(f, "Bar", layer.sceneObject, new Vector2(40, 20));
        bar.scale = Vector2.Zero;
        f.host.Step();
        bar.anchoredPosition = new Vector2(-50, 30);
        f.host.Step();
        Assert.Equal(new UIRectArea(-50, -6, 100, 12), bar.rect);
        Assert.Equal(new Vector3(-50, 30, 0), bar.transform.localPosition);
        Assert.Same(f.canvas, bar.Canvas);
        Assert.Equal(new Vector2(910, 510), f.host.ui.ScreenCenterOf(bar));
    }

    [Fact]
    public void A_changed_text_lays_out_its_parent_and_leaves_unchanged_siblings_as_they_are()
    {
        using var f = new UIFixture();
        var row = f.Rect("Row");
        row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        var fitter = row.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        var label = f.Rect("Label", row.sceneObject).sceneObject.AddComponent<UIText>();
        label.text = "AB";
        label.fontSize = 20;
        label.wrap = false;
        var aside = f.Rect("Aside");
        var asideChild = f.Rect("AsideChild", aside.sceneObject);
        f.host.Step();
        float narrow = row.rect.width;
        int asideLaid = asideChild.laidUpdate;

        label.text = "ABCDEFGH";
        f.host.Step();
        Assert.True(row.rect.width > narrow * 2, $"the row is {row.rect.width} wide, was {narrow}");
        Assert.Equal(asideLaid, asideChild.laidUpdate);
    }

    [Fact]
    public void An_element_moved_by_hand_is_put_back_when_the_canvas_is_laid_out_again()
    {
        using var f = new UIFixture();
        var panel = f.Rect("Panel");
        var icon = f.Rect("Icon", panel.sceneObject);
        icon.anchoredPosition = new Vector2(10, 10);
        var other = f.Rect("Other");
        f.host.Step();

        // Nothing the layout reads changed: the hand's place stands, as it always has.
        icon.transform.localPosition = new Vector3(200, 0, 0);
        f.host.Step();
        Assert.Equal(new Vector3(200, 0, 0), icon.transform.localPosition);

        // Something elsewhere changed: the canvas is laid out again, and the rect places the icon.
        other.sizeDelta = new Vector2(50, 50);
        f.host.Step();
        Assert.Equal(new Vector3(10, 10, 0), icon.transform.localPosition);
    }

    [Fact]
    public void A_collapsed_child_of_a_layout_group_keeps_its_room()
    {
        using var f = new UIFixture();
        var row = f.Rect("Row", size: new Vector2(400, 50));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = false;
        h.childAlignment = UIAlignment.MiddleLeft;
        var first = f.Rect("First", row.sceneObject, new Vector2(100, 50));
        var second = f.Rect("Second", row.sceneObject, new Vector2(100, 50));
        first.scale = Vector2.Zero;
        f.host.Step();
        first.sizeDelta = new Vector2(150, 50);
        f.host.Step();
        Assert.Equal(-200 + 150 + 50, second.transform.localPosition.X);
    }

    // A raycast target with no area: scaled to nothing in both axes, in one axis, or of no size.
    [Theory]
    [InlineData(0f, 0f, 100f, 100f)]
    [InlineData(1f, 0f, 100f, 100f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void An_element_with_no_area_takes_no_pointer_and_lets_it_through(float sx, float sy, float w, float h)
    {
        using var f = new UIFixture();
        var below = f.Button("Below", Vector2.Zero, new Vector2(400, 400));
        var flat = f.Button("Flat", Vector2.Zero, new Vector2(w, h));
        flat.GetComponent<UIRect>()!.scale = new Vector2(sx, sy);
        int clicks = 0;
        below.OnClick += () => clicks++;
        flat.OnClick += () => Assert.Fail("a button of no area was clicked");
        f.host.Step();
        Assert.False(f.host.ui.IsOverUI(new Vector2(100, 100)));
        f.host.PointerDown(new Vector2(960, 540));
        f.host.PointerUp(new Vector2(960, 540));
        f.host.Step();
        Assert.Equal(1, clicks);
    }
}
