using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;

namespace Crownhold.Bench.UI;

/// <summary>
/// A canvas of 500 elements (panels in grids, icons, bars, a few texts): the per-frame layout check
/// when nothing changed, a full rebuild, and building the draw list. The draw-call count of the list
/// is printed once in setup.
/// </summary>
[MemoryDiagnoser]
public class CanvasLayoutBench
{
    private GameHost host = null!;
    private Canvas canvas = null!;
    private UIRect moving = null!;
    private UISystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene();
        ui = host.ui;
        var root = new SceneObject("Canvas");
        root.AddComponent<UIRect>();
        canvas = root.AddComponent<Canvas>();
        Sprite[] sprites = [UISprites.Coin, UISprites.Crown, UISprites.Scroll, UISprites.Panel];
        int count = 0;
        for (int g = 0; g < 10; g++)
        {
            var group = new SceneObject("Group" + g, root);
            var gr = group.AddComponent<UIRect>();
            gr.sizeDelta = new Vector2(600, 600);
            var grid = group.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(48, 48);
            grid.spacing = new Vector2(4, 4);
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = 10;
            count++;
            for (int i = 0; i < 50; i++)
            {
                var cell = new SceneObject("Cell" + i, group);
                cell.AddComponent<UIRect>();
                var img = cell.AddComponent<UIImage>();
                img.sprite = sprites[i % sprites.Length];
                img.imageType = i % 4 == 3 ? UIImageType.Sliced : UIImageType.Simple;
                count++;
            }
        }

        moving = root.transform.GetChild(0).sceneObject.GetComponent<UIRect>()!;
        ui.RebuildLayoutNow();
        var list = ui.BuildDrawList();
        Console.WriteLine($"// {count} elements, {list.vertices.Count / 6} quads, {list.EstimatedDrawCalls} draw call(s) for 500 images on one atlas");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The layout phase of a frame in which nothing changed.</summary>
    [Benchmark]
    public void LayoutUnchanged() => canvas.UpdateLayout(ui.screenSize);

    /// <summary>A change that forces the whole canvas to be laid out again.</summary>
    [Benchmark]
    public void LayoutFullRebuild()
    {
        moving.anchoredPosition = new Vector2(moving.anchoredPosition.X + 1f, 0);
        canvas.UpdateLayout(ui.screenSize);
    }

    /// <summary>Placing every element and writing the frame's draw list.</summary>
    [Benchmark]
    public int BuildDrawList() => ui.BuildDrawList().commands.Count;
}
