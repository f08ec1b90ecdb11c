/*
 * Checks the gallery scene loaded from content, first by itself and then against the scene built
 * in code. The first test measures screen bounds at three resolutions for sections that leave the
 * screen, overlap or hold text too wide for its box. The second runs two hosts side by side and
 * looks up each code-built element in the content scene by its path. Both tests measure through
 * Box, which asks the host's UI for screen bounds.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class UIGalleryContentTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Content_gallery_sections_stay_on_screen_apart_from_each_other_and_texts_fit_their_boxes(float w, float h)
    {
        using var host = UIGalleryContent.Open(new Vector2(w, h));

        var canvasObj = host.activeScene.FindPath("Canvas")!;
        var boxes = new List<(string name, UIRectArea box)>();
        foreach (var child in canvasObj.transform.Children)
        {
            // The settings panel covers the screen when open and is closed at the start.
            if (child.name != "SettingsPanel")
            {
                boxes.Add((child.name, Box(host, child.sceneObject.GetComponent<UIRect>()!)));
            }
        }

        // The world label lies outside the canvas, so the loop above does not reach it; with the
        // seven canvas sections it makes the expected 8 boxes.
        boxes.Add(("WorldLabel", Box(host, host.activeScene.FindPath("WorldLabel")!.GetComponent<UIRect>()!)));
        Assert.Equal(8, boxes.Count);
        foreach (var (name, box) in boxes)
        {
            // The far edges get half a unit of slack for rounding, while the near edges must not
            // go below zero.
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= w + 0.5f && box.yMax <= h + 0.5f, $"{name} {box} leaves the {w}x{h} screen");
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a box with itself: 8 boxes give
            // 28 pairs.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var overlap = UIRectArea.Intersect(boxes[i].box, boxes[j].box);
                // An overlap area below 1 passes, so sections may share an edge.
                Assert.True(overlap.width * overlap.height < 1f, $"{boxes[i].name} overlaps {boxes[j].name}");
            }
        }

        var texts = new List<UIText>();
        host.activeScene.FindAll(texts);
        // Guards the loop below, which would pass without checking anything if no texts were
        // found.
        Assert.True(texts.Count > 40);
        foreach (var t in texts)
        {
            var r = t.GetComponent<UIRect>()!.rect;
            foreach (var line in t.Lines)
            {
                float width = t.Font.MeasureWidth(line, (int)MathF.Round(t.ResolvedSize));
                // Allows 2 percent plus one unit: a box 100 wide accepts a line up to 103.
                Assert.True(width <= (r.width * 1.02f) + 1f, $"'{line}' ({width}) is wider than its box ({r.width})");
            }
        }

        var content = host.activeScene.FindPath("Canvas/ScrollPanel/Viewport/Content")!.GetComponent<UIRect>()!;
        var viewport = host.activeScene.FindPath("Canvas/ScrollPanel/Viewport")!.GetComponent<UIRect>()!;
        Assert.Equal(40, content.transform.childCount);
        // The content has to be taller than its viewport, or the scroll view would have nothing to
        // scroll.
        Assert.True(content.rect.height > viewport.rect.height);
        Assert.Same(content, viewport.GetComponent<ScrollView>()!.content);
        // Cell names count from zero, so Cell39 is the last of the 40 and shows "40".
        Assert.Equal("40", host.activeScene.FindPath("Canvas/ScrollPanel/Viewport/Content/Cell39/count")!.GetComponent<UIText>()!.text);
        Assert.Same(UISprites.Scroll, host.activeScene.FindPath("Canvas/ScrollPanel/Viewport/Content/Cell38/icon")!.GetComponent<UIImage>()!.sprite);
    }

    /// <summary>The content gallery puts every element where the code-built one does.</summary>
    [Fact]
    public void Content_gallery_lays_out_like_the_code_gallery()
    {
        var screen = new Vector2(1920, 1080);
        using var content = UIGalleryContent.Open(screen);
        using var code = new GameHost();
        code.WithScenes(UIGalleryScene.Register(new CodeSceneSource()));
        code.LoadScene(UIGalleryScene.SceneName);
        code.screenSize = screen;
        code.ui.viewSource = new UIGalleryContent.FixedView(UIGalleryScene.DefaultView(screen));
        code.Step(2);

        var fromCode = new List<UIRect>();
        code.activeScene.FindAll(fromCode);
        // A minimum count keeps the comparison from passing on an empty or half-built code scene.
        Assert.True(fromCode.Count > 150, $"{fromCode.Count} rects");
        foreach (var r in fromCode)
        {
            var path = PathOf(r.transform);
            // Two hosts are alive at once, so the matching runtime is made current before each one
            // is queried. Keep this order when adding checks: code first for a, then content for
            // the lookup and b.
            code.runtime.MakeCurrent();
            var a = Box(code, r);
            content.runtime.MakeCurrent();
            var other = content.activeScene.FindPath(path)?.GetComponent<UIRect>();
            Assert.True(other is not null, $"the content gallery has no '{path}'");
            var b = Box(content, other);
            // Compares the min and max corners, so a difference in size fails as well as one in
            // position.
            Assert.True(Vector2.Distance(a.min, b.min) < 0.5f && Vector2.Distance(a.max, b.max) < 0.5f, $"{path}: {b} in content, {a} in code");
            if (r.GetComponent<UIImage>() is { } image)
            {
                var twin = other.GetComponent<UIImage>()!;
                Assert.Equal((image.sprite, image.imageType, image.fillMethod, image.fillAmount, image.color), (twin.sprite, twin.imageType, twin.fillMethod, twin.fillAmount, twin.color));
            }
        }
    }

    /// <summary>
    /// Joins the names from the topmost parent down, giving paths such as
    /// Canvas/ScrollPanel/Viewport, the form FindPath takes.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;

    private static UIRectArea Box(GameHost host, UIRect r) => host.ui.ScreenBoundsOf(r);
}
