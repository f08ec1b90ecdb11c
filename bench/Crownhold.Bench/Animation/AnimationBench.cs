using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Audio;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Bench.Animation;

/// <summary>
/// 500 bodies of the real rigs (grunt, raider, brute: bones, body parts, gear, ragdoll, footsteps)
/// with their own animators, walking round circles: each frame every body moves and turns, its speed
/// (between a stand and a run, changing over time) goes to its animator, a rolling share of them swing
/// their attack, and the hand that holds the weapon is read in the world, as the gear does. One frame
/// is this and the whole engine frame: the animation graphs, the bone writes and what follows them.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private static readonly string[] rigs = ["grunt", "raider", "brute"];
    private GameHost host = null!;
    private UnitAnimator[] animators = null!;
    private Transform[] hands = null!;
    private float[] radius = null!;
    private float[] phase = null!;
    private int frame;

    [Params(500)]
    public int units;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 3);
        host.NewScene("Bench");
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        var templates = rigs.Select(r => TestGame.Content.Get<Template>("templates/rigs/" + r)).ToArray();
        var rng = new Rng(3);
        animators = new UnitAnimator[units];
        hands = new Transform[units];
        radius = new float[units];
        phase = new float[units];
        for (int i = 0; i < units; i++)
        {
            radius[i] = rng.Range(3f, 40f);
            phase[i] = rng.Range(0f, MathF.Tau);
            var body = World.Spawn(templates[i % templates.Length], Place(i, 0f), Quaternion.Identity);
            animators[i] = body.GetComponent<UnitAnimator>() ?? throw new InvalidOperationException($"'{body.name}' has no unit animator");
            hands[i] = body.transform.FindDeep("mixamorig:RightHand") ?? throw new InvalidOperationException($"'{body.name}' has no right hand");
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float Frame()
    {
        frame++;
        float t = frame * host.frameTime;
        float reach = 0f;
        for (int i = 0; i < units; i++)
        {
            // Speed in units of a full run: standing, walking and running in turn, each body at its own time.
            float speed = 0.5f + (0.6f * MathF.Sin((0.4f * t) + phase[i]));
            float angle = phase[i] + (t * speed * 2f / radius[i]);
            var body = animators[i].transform;
            body.SetPositionAndRotation(Place(i, angle), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
            animators[i].Speed = Math.Clamp(speed, 0f, 1f);
            if ((i + frame) % 150 == 0)
            {
                animators[i].Attack();
            }
        }

        host.Step();
        for (int i = 0; i < units; i++)
        {
            reach += hands[i].position.Y;
        }

        return reach;
    }

    private Vector3 Place(int i, float angle) => new(radius[i] * MathF.Cos(angle), 0f, radius[i] * MathF.Sin(angle));
}
