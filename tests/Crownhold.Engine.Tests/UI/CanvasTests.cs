/*
 * Checks how the UI canvas turns layout settings into screen pixels, when it lays out again, and
 * how it relates to points in the 3D world. Most tests build a UIFixture of a given screen size,
 * set up rects, run a layout and compare the result with pixels worked out by hand. ScreenRect is
 * the shared bridge from a rect's own space to the screen. Canvas positions grow upwards from the
 * pivot, while screen rectangles are measured downwards from the top left.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The wide rows have one ratio for both sides, such as 1280 / 1920 = 720 / 1080 = 0.6667. In
    /// the portrait row the ratios to 1920 by 1080 are 0.5625 and 1.778; their product is 1, and
    /// the expected scale 1.0 is neither the smaller nor the larger of them.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.6666667)]
    [InlineData(2560, 1440, 1.3333333)]
    [InlineData(1080, 1920, 1.0)]
    public void Scale_fits_the_reference_resolution_to_the_screen(float w, float h, float scale)
    {
        using var f = new UIFixture(w, h);
        f.Layout();
        Assert.Equal(scale, f.canvas.scale, 4);
        // The canvas measures the screen in its own units: 1280 / 0.6667 is 1920 again.
        Assert.Equal(w / scale, f.canvas.size.X, 2);
        Assert.Equal(h / scale, f.canvas.size.Y, 2);
    }

    // Anchors and pivot place a rect in its parent the same way at every canvas size: columns are
    // screen size, anchorMin, anchorMax, pivot, anchored position, size delta, then the expected screen
    // rectangle (left, top, width, height in pixels).
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 573.333f, 326.667f, 133.333f, 66.667f)]
    [InlineData(1920, 1080, 0f, 1f, 0f, 1f, 0f, 1f, 24f, -20f, 300f, 80f, 24f, 20f, 300f, 80f)]
    [InlineData(2560, 1440, 0f, 1f, 0f, 1f, 0f, 1f, 24f, -20f, 300f, 80f, 32f, 26.667f, 400f, 106.667f)]
    [InlineData(1920, 1080, 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 1810f, 1020f, 100f, 50f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1880f, 1040f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 90f, 0f, 660f, 1280f, 60f)]
    [InlineData(1080, 1920, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -20f, 320f, 84f, 380f, 20f, 320f, 84f)]
    [InlineData(1920, 1080, 0.25f, 0.5f, 0.25f, 0.5f, 1f, 0f, 0f, 0f, 100f, 100f, 380f, 440f, 100f, 100f)]
    public void Anchors_and_pivot_place_a_rect_at_any_canvas_size(
        float sw, float sh, float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h,
        float left, float top, float width, float height)
    {
        using var f = new UIFixture(sw, sh);
        var r = f.Rect("R");
        r.anchorMin = new Vector2(minX, minY);
        r.anchorMax = new Vector2(maxX, maxY);
        // The pivot is the point of the rect that sits on the anchor. In the last row the anchor
        // is 480 pixels from the left and pivot x is 1, so the rect spans 380 to 480; pivot y 0
        // puts its bottom on 540 and its top on 440.
        r.pivot = new Vector2(px, py);
        r.anchoredPosition = new Vector2(x, y);
        // The size delta is added to the span between the anchors. With both anchors on one point
        // it is the size itself; stretched over the full 1920, a delta of -40 leaves 1880.
        r.sizeDelta = new Vector2(w, h);
        f.Layout();
        var screen = ScreenRect(f, r);
        Assert.Equal(left, screen.x, 2);
        // Anchored y points up and screen y down, so -20 from a top anchor is 20 pixels below the
        // top edge, or 26.667 at scale 1.3333.
        Assert.Equal(top, screen.y, 2);
        Assert.Equal(width, screen.width, 2);
        Assert.Equal(height, screen.height, 2);
    }

    [Fact]
    public void Nested_rects_follow_their_parent_and_its_scale()
    {
        using var f = new UIFixture();
        var parent = f.Rect("P", size: new Vector2(400, 200));
        parent.anchoredPosition = new Vector2(100, 0);
        var child = f.Rect("C", parent.sceneObject);
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.pivot = new Vector2(1, 1);
        child.sizeDelta = new Vector2(50, 50);
        f.Layout();
        var s = ScreenRect(f, child);
        // The parent's centre is at x 960 + 100, so its right edge is 1260 and its top 540 - 100 =
        // 440. The child hangs in that corner, 50 wide, from 1210.
        Assert.Equal(new UIRectArea(1210, 440, 50, 50), Round(s));

        // Scaling the parent about its pivot (the centre) scales the child's place too.
        parent.scale = new Vector2(0.5f, 0.5f);
        s = ScreenRect(f, child);
        // At half scale the parent reaches 100 right and 50 up from its centre, to 1160 and 490,
        // and the child shrinks to 25.
        Assert.Equal(new UIRectArea(1135, 490, 25, 25), Round(s));
    }

    [Fact]
    public void Layout_is_skipped_while_nothing_changes_and_redone_after_a_change()
    {
        using var f = new UIFixture();
        var r = f.Rect("R");
        // The first frame does the layout that creating the rect calls for, so the count taken
        // next starts from a settled canvas.
        f.host.Step();
        int before = f.canvas.layoutRebuilds;
        f.host.Step(3);
        Assert.Equal(before, f.canvas.layoutRebuilds);

        r.sizeDelta = new Vector2(10, 10);
        f.host.Step();
        Assert.Equal(before + 1, f.canvas.layoutRebuilds);
        Assert.Equal(10, r.rect.width);

        // Structural changes count too: a new child, an activation.
        var child = f.Rect("Child", r.sceneObject);
        f.host.Step();
        Assert.Equal(before + 2, f.canvas.layoutRebuilds);
        child.sceneObject.SetActive(false);
        f.host.Step();
        Assert.Equal(before + 3, f.canvas.layoutRebuilds);

        // Settings read by layout groups: a layout element switched off, a text changed.
        var le = r.sceneObject.AddComponent<LayoutElement>();
        f.host.Step();
        le.enabled = false;
        f.host.Step();
        // Two more: one frame for the added component, one for switching it off.
        Assert.Equal(before + 5, f.canvas.layoutRebuilds);
        var text = child.sceneObject.AddComponent<UIText>();
        child.sceneObject.SetActive(true);
        f.host.Step();
        text.text = "changed";
        f.host.Step();
        // Adding the text and activating its object fall into one frame and cost one rebuild
        // together; the new text costs the second.
        Assert.Equal(before + 7, f.canvas.layoutRebuilds);
    }

    [Fact]
    public void World_points_map_to_canvas_positions_relative_to_the_pivot()
    {
        using var f = new UIFixture();
        f.Layout();
        var view = UIGalleryScene.DefaultView(new Vector2(1920, 1080));

        // The centre of the view lands on the canvas pivot.
        var centre = f.canvas.WorldToCanvasPosition(new Vector3(0, 2, 10), view);
        Assert.Equal(0, centre.X, 2);
        Assert.Equal(0, centre.Y, 2);

        // A point up and to the right lands up and to the right, and a lower-left pivot shifts the origin.
        var upRight = f.canvas.WorldToCanvasPosition(new Vector3(1, 3, 10), view);
        Assert.True(upRight.X > 0 && upRight.Y > 0);
        f.canvas.rect.pivot = Vector2.Zero;
        f.Layout();
        // The same world point as before, now measured from the lower-left corner, so it reads
        // half the canvas: 960 and 540.
        var shifted = f.canvas.WorldToCanvasPosition(new Vector3(0, 2, 10), view);
        Assert.Equal(960, shifted.X, 1);
        Assert.Equal(540, shifted.Y, 1);
    }

    [Fact]
    public void A_world_space_label_faces_the_camera_and_draws_where_it_projects()
    {
        using var f = new UIFixture();
        var label = new SceneObject("Label");
        label.transform.position = new Vector3(0, 2, 10);
        // This rotation is there to be overruled: if the label kept it, its width would be
        // squeezed and the ratio of 2 checked below would not hold.
        label.transform.rotation = Crownhold.Engine.Mathematics.Rotations.Euler(new Vector3(0, 70, 0));
        // Shrinks the 200 by 100 rect to 2 by 1 world units.
        label.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        label.AddComponent<UIRect>().sizeDelta = new Vector2(200, 100);
        var c = label.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.WorldSpace;
        label.AddComponent<UIImage>();
        f.host.ui.viewSource = new FixedView(UIGalleryScene.DefaultView(new Vector2(1920, 1080)));

        var list = f.host.ui.BuildDrawList();
        var quad = list.vertices;
        // One image is one quad, drawn as two triangles of three vertices.
        Assert.Equal(6, quad.Count);
        float minX = quad.Min(v => v.position.X);
        float maxX = quad.Max(v => v.position.X);
        float minY = quad.Min(v => v.position.Y);
        float maxY = quad.Max(v => v.position.Y);

        // Turned to the camera despite its own rotation: a centred, upright rectangle of twice its height in width.
        Assert.Equal(960, (minX + maxX) / 2, 1);
        Assert.Equal(540, (minY + maxY) / 2, 1);
        Assert.Equal(2f, (maxX - minX) / (maxY - minY), 2);

        // Without a camera view, world canvases draw nothing.
        f.host.ui.viewSource = null;
        Assert.Empty(f.host.ui.BuildDrawList().vertices);
    }

    /// <summary>
    /// Gives the rect's place in screen pixels. Building the draw list first brings the layout up
    /// to date, so callers may change a rect and ask again straight away. The rect must belong to
    /// the fixture's canvas and be unrotated, since only two opposite corners are mapped.
    /// </summary>
    internal static UIRectArea ScreenRect(UIFixture f, UIRect r)
    {
        f.host.ui.BuildDrawList();
        var rr = r.rect;
        var a = f.canvas.ToScreen(Vector2.Transform(rr.min, r.toRootMatrix));
        var b = f.canvas.ToScreen(Vector2.Transform(rr.max, r.toRootMatrix));
        // Screen y runs the other way, so the mapped min corner is not the top left; Min and Max
        // put the corners in order again.
        return UIRectArea.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Two decimals take out float noise, so whole rectangles can be compared for equality.
    /// </summary>
    private static UIRectArea Round(UIRectArea r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));

    /// <summary>
    /// Always reports that a view is available and hands out the one it was built with, so the
    /// projection does not depend on a scene camera.
    /// </summary>
    private sealed class FixedView(UIView view) : IUIViewSource
    {
        public bool TryGetView(out UIView v)
        {
            v = view;
            return true;
        }
    }
}
