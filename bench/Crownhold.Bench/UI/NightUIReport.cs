using System.Globalization;
using System.Numerics;
using Crownhold.Bench.Night;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Bench.UI;

/// <summary>
/// The interface's share of a crowded night on the real templates (<see cref="NightRun"/>, headless):
/// per frame, the CPU time and bytes of the layout phase (every canvas checked and laid out) and of
/// building the frame's draw list at 1280x720 with the main camera's view (what the window does after
/// the 3D pass). Usage: <c>ui-night [counts=500,2000] [frames=600]</c>. Each count runs twice: as the
/// night goes (the king does not shoot, so the enemies' bars stay hidden) and with every enemy struck
/// once first, so that every bar shows and follows its enemy. A comment line per run says how many
/// elements the canvases hold and how many bars show.
/// </summary>
internal static class NightUIReport
{
    public static void Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [500, 2000];
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var rows = new List<string>();
        foreach (int count in counts)
        {
            rows.Add(Measure(count, frames, struck: false));
            rows.Add(Measure(count, frames, struck: true));
        }

        Console.WriteLine("| enemies | bars | layout ms | draw list ms | UI ms | layout bytes/frame | draw list bytes/frame | quads |");
        Console.WriteLine("|--------:|-----:|----------:|-------------:|------:|-------------------:|----------------------:|------:|");
        foreach (var row in rows)
        {
            Console.WriteLine(row);
        }
    }

    private static string Measure(int count, int frames, bool struck)
    {
        using var run = NightRun.Start(count);
        var runtime = run.host.runtime;
        var ui = runtime.GetSystem<UISystem>();
        ui.screenSize = new Vector2(1280, 720);
        ui.viewSource = new CameraViewSource();

        // Stamps around the layout phase, whose only work is the interface's.
        double layoutStart = 0;
        double layoutMs = 0;
        long layoutBytesStart = 0;
        long layoutBytes = 0;
        runtime.AddPhaseCallback(
            FramePhase.Layout,
            () =>
            {
                layoutBytesStart = GC.GetAllocatedBytesForCurrentThread();
                layoutStart = ThreadClock.Milliseconds();
            },
            int.MinValue);
        runtime.AddPhaseCallback(
            FramePhase.Layout,
            () =>
            {
                layoutMs = ThreadClock.Milliseconds() - layoutStart;
                layoutBytes = GC.GetAllocatedBytesForCurrentThread() - layoutBytesStart;
            },
            int.MaxValue);

        // Headless, the adviser's popup stays up over the night; the window run shows the night's HUD
        // (health bars, damage numbers) as a player sees it, so this does too.
        if (UIController.Instance is { } controller && controller.GetCurrentScreen() is not UIGameScreen)
        {
            controller.SwitchScreen<UIGameScreen>();
        }

        // Struck once each, every enemy's bar shows (and follows it) for the rest of the run.
        if (struck && EnemyController.Instance is { } enemies)
        {
            foreach (var enemy in enemies.GetAliveEnemies())
            {
                if (enemy.GetComponent<IDamagable>() is { IsAlive: true } target)
                {
                    target.TakeDamage(new DamageInfo { damage = target.MaxHealth * 0.01f }, Vector3.UnitZ, isGetColorImpact: false);
                }
            }
        }

        // Settle the first frames (jitting, the bars' first pop-ins) before measuring.
        for (int f = 0; f < 120; f++)
        {
            run.Frame();
            ui.BuildDrawList();
        }

        var layout = new List<double>(frames);
        var draw = new List<double>(frames);
        var total = new List<double>(frames);
        var layoutAlloc = new List<long>(frames);
        var drawAlloc = new List<long>(frames);
        int quads = 0;
        for (int f = 0; f < frames; f++)
        {
            run.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double start = ThreadClock.Milliseconds();
            var list = ui.BuildDrawList();
            double ms = ThreadClock.Milliseconds() - start;
            drawAlloc.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            layout.Add(layoutMs);
            layoutAlloc.Add(layoutBytes);
            draw.Add(ms);
            total.Add(ms + layoutMs);
            quads = list.vertices.Count / 6;
        }

        int elements = 0;
        foreach (var canvas in ui.Canvases)
        {
            elements += canvas.sceneObject.GetComponentsInChildren<UIRect>().Length;
        }

        int bars = 0;
        int shown = 0;
        foreach (var bar in SceneQuery.FindAll<UIHealthBar>())
        {
            bars++;
            shown += bar.transform.localScale.Y != 0f ? 1 : 0;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {count} enemies: {ui.Canvases.Count} canvases, {elements} live elements, {bars} health bars ({shown} shown), {NightRun.Alive} enemies alive at the end"));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"| {count} | {(struck ? "shown" : "hidden")} | {Median(layout):F3} | {Median(draw):F3} | {Median(total):F3} | {Median(layoutAlloc)} | {Median(drawAlloc)} | {quads} |");
    }

    private static T Median<T>(List<T> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
