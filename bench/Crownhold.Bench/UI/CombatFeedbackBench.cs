using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Bench.Buildings;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Bench.UI;

/// <summary>
/// A night's interface under load: 500 walking enemies with shown health bars and 100 damage numbers
/// in flight, on the game's bar and number templates. One frame of the whole runtime (bars and numbers
/// placed, tweens, the canvas laid out again since everything moved), and the draw list of that frame.
/// The draw calls of the list are printed once in setup. Without the interface the same units step
/// with both layers switched off: the difference is the interface's own work.
/// </summary>
[MemoryDiagnoser]
public class CombatFeedbackBench
{
    private const int Enemies = 500;
    private const int Numbers = 100;
    private GameHost host = null!;
    private UIDamageInfoNode numbers = null!;

    [Params(true, false)]
    public bool Interface { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene();
        var root = new SceneObject("Root");
        root.SetActive(false);
        var eye = new SceneObject("Camera", root) { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 30f, -30f);
        eye.transform.rotation = Rotations.Euler(45f, 0f, 0f);
        eye.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas", root);
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        var nodes = new SceneObject("Nodes", canvas);
        nodes.AddComponent<UIRect>().Stretch();
        var ui = canvas.AddComponent<UIController>();
        ui.nodesGroup = nodes.transform;
        var barsObject = new SceneObject("HealthBars", nodes);
        barsObject.AddComponent<UIRect>().Stretch();
        barsObject.AddComponent<UIHealthBarsNode>().barPrefab = KingdomBench.Content.Get<Template>("templates/ui/health-bar");
        var numbersObject = new SceneObject("DamageNumbers", nodes);
        numbersObject.AddComponent<UIRect>().Stretch();
        numbers = numbersObject.AddComponent<UIDamageInfoNode>();
        numbers.infoPrefab = KingdomBench.Content.Get<Template>("templates/ui/damage-number");
        numbers.worldOffset = new Vector3(0f, 1.6f, 0f);
        numbers.tweenHeight = 70f;
        numbers.tweenXSpeed = 90f;
        root.SetActive(true);

        for (int i = 0; i < Enemies; i++)
        {
            var enemy = new SceneObject("Enemy" + i);
            enemy.transform.position = new Vector3(((i % 25) - 12) * 1.6f, 0f, ((i / 25) - 10) * 1.6f);
            var health = enemy.AddComponent<UnitHealth>();
            var bar = enemy.AddComponent<HealthBar>();
            bar.color = Color.FromHex("#D8362F");
            bar.offset = new Vector2(0f, 100f);
            enemy.AddComponent<Walker>();
            bar.Setup();
            health.TakeDamage(new DamageInfo { damage = 1f + (i % 50) }, Vector3.Zero, false);
        }

        for (int i = 0; i < Numbers; i++)
        {
            numbers.SpawnDamageInfo(new Vector3((i % 10) - 5f, 0f, (i / 10) - 5f), new DamageInfo { damage = 7.5f + i });
        }

        // Bars popped in and trailing fills caught up: the steady state of a long fight.
        for (int i = 0; i < 72; i++)
        {
            KeepNumbersAlive();
            host.Step();
        }

        var list = host.ui.BuildDrawList();
        if (!Interface)
        {
            barsObject.SetActive(false);
            numbersObject.SetActive(false);
            host.Step(2);
        }

        Console.WriteLine($"// {Enemies} bars, {numbers.Instances.Count} numbers: {list.vertices.Count / 6} quads, {list.texts.Count} texts, {list.EstimatedDrawCalls} draw call(s)");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: every unit steps, every bar and number is placed, the canvas is laid out.</summary>
    [Benchmark]
    public void Frame()
    {
        KeepNumbersAlive();
        host.Step();
    }

    /// <summary>Writing that frame's draw list (what the window then draws).</summary>
    [Benchmark]
    public int DrawList() => host.ui.BuildDrawList().commands.Count;

    // Numbers live two thirds of a second; these are wound back so a hundred stay in flight.
    private void KeepNumbersAlive()
    {
        foreach (var instance in numbers.Instances)
        {
            if (instance.t > 0.8f)
            {
                instance.t = 0.35f;
            }
        }
    }

    private sealed class Walker : Component
    {
        private float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            transform.position += new Vector3(MathF.Sin(phase) * 0.02f, 0f, 0.01f);
        }
    }
}
