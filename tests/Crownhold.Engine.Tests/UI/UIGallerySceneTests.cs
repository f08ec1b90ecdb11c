/*
 * Loads the gallery scene at three screen sizes and checks its layout as a whole. Box turns each
 * top-level element into a screen rectangle, and the test then looks for boxes that leave the
 * screen or overlap, text lines wider than their rects, and a scroll list that has nothing to
 * scroll. View supplies a fixed camera, which the label placed in the world needs to get a screen
 * position.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class UIGallerySceneTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Gallery_sections_stay_on_screen_apart_from_each_other_and_texts_fit_their_boxes(float w, float h)
    {
        using var host = new GameHost();
        host.WithScenes(UIGalleryScene.Register(new CodeSceneSource()));
        host.LoadScene(UIGalleryScene.SceneName);
        host.screenSize = new Vector2(w, h);
        // The view is computed from the screen size, so the size has to be set first.
        host.ui.viewSource = new View(UIGalleryScene.DefaultView(host.screenSize));
        host.Step(2);

        var canvasObj = host.activeScene.FindPath("Canvas")!;
        var boxes = new List<(string name, UIRectArea box)>();
        foreach (var child in canvasObj.transform.Children)
        {
            boxes.Add((child.name, Box(host, child.sceneObject.GetComponent<UIRect>()!)));
        }

        // The label is not a child of the canvas, so the loop above does not reach it.
        var label = host.activeScene.FindPath("WorldLabel")!.GetComponent<UIRect>()!;
        boxes.Add(("WorldLabel", Box(host, label)));

        foreach (var (name, box) in boxes)
        {
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= w + 0.5f && box.yMax <= h + 0.5f, $"{name} {box} leaves the {w}x{h} screen");
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 checks each pair once and never a box against itself.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var overlap = UIRectArea.Intersect(boxes[i].box, boxes[j].box);
                // Less than one square pixel is allowed, so boxes that merely touch do not fail
                // through rounding.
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
                // Allows 2 % plus one pixel, since the size is rounded to a whole number before
                // measuring.
                Assert.True(width <= r.width * 1.02f + 1f, $"'{line}' ({width}) is wider than its box ({r.width})");
            }
        }

        // The scroll list holds its 40 cells in rows of four, taller than its window.
        var content = host.activeScene.FindPath("Canvas/ScrollPanel/Viewport/Content")!.GetComponent<UIRect>()!;
        var viewport = host.activeScene.FindPath("Canvas/ScrollPanel/Viewport")!.GetComponent<UIRect>()!;
        Assert.Equal(40, content.transform.childCount);
        Assert.True(content.rect.height > viewport.rect.height);
    }

    private static UIRectArea Box(GameHost host, UIRect r)
    {
        // Building the draw list first brings the canvas mapping and matrices up to date before
        // they are read.
        host.ui.BuildDrawList();
        var canvas = r.Canvas!;
        var rr = r.rect;
        var a = canvas.ToScreen(Vector2.Transform(rr.min, r.toRootMatrix));
        var b = canvas.ToScreen(Vector2.Transform(rr.max, r.toRootMatrix));
        // Screen y runs opposite to canvas y, so the rect's minimum corner can end up with the
        // larger y. Taking the minimum and maximum per axis restores the order.
        return UIRectArea.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private sealed class View(UIView view) : IUIViewSource
    {
        public bool TryGetView(out UIView v)
        {
            v = view;
            return true;
        }
    }
}
