/*
 * Checks the geometry that UI images put into the draw list: filled shapes, batching and group
 * opacity. The fill tests make one 200 x 100 image through Filled, lay it out and measure the
 * resulting triangles, either by total area or by their outermost x positions. The other tests
 * read the estimated draw calls or the alpha of a vertex. Layout runs before the first draw list
 * is built, because the vertices depend on the laid out rects.
 */
using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>Area covered by the image's triangles, as a fraction of its screen rect.</summary>
    private static float CoveredFraction(UIFixture f, UIImage image)
    {
        // The sum takes in the whole draw list, so the fraction is right only while this image is
        // the only thing drawn and its triangles do not overlap.
        var list = f.host.ui.BuildDrawList();
        float area = 0;
        var v = list.vertices;
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].position;
            var b = v[i + 1].position;
            var c = v[i + 2].position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding irrelevant.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) * 0.5f;
        }

        // The rect is in canvas units and the vertices in screen pixels; the two compare directly
        // because one unit is one pixel here.
        var r = image.GetComponent<UIRect>()!.rect;
        return area / (r.width * r.height);
    }

    private static UIImage Filled(UIFixture f, UIFillMethod method, int origin = 0)
    {
        var img = f.Image("Fill", size: new Vector2(200, 100));
        img.imageType = UIImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        return img;
    }

    // Radial amounts are angles, so they match the covered area at the rect's corners (eighths of a turn).
    [Theory]
    [InlineData(UIFillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(UIFillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(UIFillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial360, 0.375f, 0.375f)]
    [InlineData(UIFillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(UIFillMethod.Horizontal, 1.7f, 1f)]
    [InlineData(UIFillMethod.Radial360, 2f, 1f)]
    [InlineData(UIFillMethod.Vertical, -0.5f, 0f)]
    [InlineData(UIFillMethod.Radial360, float.NaN, 0f)]
    public void Fill_covers_its_amount_clamped_to_zero_and_one(UIFillMethod method, float amount, float covered)
    {
        using var f = new UIFixture();
        var img = Filled(f, method);
        // The raw amount may lie out of range; Fill gives the usable one. So 1.7 reads as 1, -0.5
        // as 0 and NaN as 0.
        img.fillAmount = amount;
        f.Layout();
        Assert.Equal(covered, img.Fill, 4);
        // Two decimals are enough for an area summed from screen positions, while the amount
        // itself is held to four.
        Assert.Equal(covered, CoveredFraction(f, img), 2);
    }

    [Fact]
    public void Horizontal_fill_grows_from_its_origin_side()
    {
        using var f = new UIFixture();
        // For a horizontal fill origin 1 is the right side, so the image grows leftwards from
        // there.
        var img = Filled(f, UIFillMethod.Horizontal, origin: 1);
        img.fillAmount = 0.25f;
        f.Layout();
        var list = f.host.ui.BuildDrawList();
        float minX = list.vertices.Min(v => v.position.X);
        float maxX = list.vertices.Max(v => v.position.X);

        // The rect spans 860..1060 on screen; a right-origin quarter is 1010..1060.
        Assert.Equal(1010, minX, 2);
        Assert.Equal(1060, maxX, 2);
    }

    [Fact]
    public void Radial_fill_from_the_top_runs_clockwise_first_through_the_right_half()
    {
        using var f = new UIFixture();
        // For a radial fill origin 2 is the top. The image is centred on x = 960, which makes that
        // the border between the two halves.
        var img = Filled(f, UIFillMethod.Radial360, origin: 2);
        img.fillAmount = 0.5f;
        f.Layout();
        var list = f.host.ui.BuildDrawList();
        Assert.True(list.vertices.All(v => v.position.X >= 960 - 0.01f), "half a turn clockwise from the top covers the right half");
        img.fillClockwise = false;
        // Only the draw list is rebuilt: a change of fill direction needs no new layout.
        list = f.host.ui.BuildDrawList();
        Assert.True(list.vertices.All(v => v.position.X <= 960 + 0.01f));
    }

    [Fact]
    public void Five_hundred_images_on_one_atlas_draw_in_one_batch_and_a_clip_adds_one()
    {
        using var f = new UIFixture();
        Sprite[] sprites = [UISprites.Coin, UISprites.Crown, UISprites.Panel, UISprites.Scroll, UISprites.RoundButton];
        for (int i = 0; i < 500; i++)
        {
            var img = f.Image("I" + i, size: new Vector2(20, 20));
            img.sprite = sprites[i % sprites.Length];
            // Remainder 2 always meets the Panel sprite, so 100 of the 500 images are sliced.
            // Mixing sliced and simple images must not split the batch.
            img.imageType = i % 5 == 2 ? UIImageType.Sliced : UIImageType.Simple;
        }

        f.Layout();
        Assert.Equal(1, f.host.ui.BuildDrawList().EstimatedDrawCalls);

        var masked = f.Image("Masked", size: new Vector2(50, 50));
        // The mask clips its child, and a different clip cannot share a batch with the unclipped
        // images: one call becomes two.
        masked.sceneObject.AddComponent<RectMask>();
        f.Image("Inside", masked.sceneObject, new Vector2(20, 20));
        Assert.Equal(2, f.host.ui.BuildDrawList().EstimatedDrawCalls);
    }

    [Fact]
    public void Group_opacity_multiplies_through_nested_groups()
    {
        using var f = new UIFixture();
        var outer = f.Rect("Outer");
        outer.sceneObject.AddComponent<GroupOpacity>().opacity = 0.5f;
        var inner = f.Rect("Inner", outer.sceneObject);
        inner.sceneObject.AddComponent<GroupOpacity>().opacity = 0.5f;
        var img = f.Image("Image", inner.sceneObject);
        // The image's own alpha counts as well: 0.5 x 0.5 x 0.8 = 0.2, which is 51 as a byte.
        img.color = new Crownhold.Engine.Mathematics.Color(1, 1, 1, 0.8f);
        f.Layout();
        var list = f.host.ui.BuildDrawList();
        Assert.Equal((byte)MathF.Round(0.2f * 255), list.vertices[0].a);
    }
}
