using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Bench.Animation;

/// <summary>
/// 500 animated units, each a 16-bone humanoid driven by a graph: run and idle blended by speed
/// under a one-shot attack layer, as the enemies' animator builds it. One frame samples, blends and
/// writes every bone.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private static readonly string[] bonePaths =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Spine1", "Hips/Spine/Spine1/Spine2", "Hips/Spine/Spine1/Spine2/Head",
        "Hips/Spine/Spine1/Spine2/LeftArm", "Hips/Spine/Spine1/Spine2/LeftArm/LeftForeArm", "Hips/Spine/Spine1/Spine2/LeftArm/LeftForeArm/LeftHand",
        "Hips/Spine/Spine1/Spine2/RightArm", "Hips/Spine/Spine1/Spine2/RightArm/RightForeArm", "Hips/Spine/Spine1/Spine2/RightArm/RightForeArm/RightHand",
        "Hips/LeftUpLeg", "Hips/LeftUpLeg/LeftLeg", "Hips/RightUpLeg", "Hips/RightUpLeg/RightLeg", "Hips/RightUpLeg/RightLeg/RightFoot",
    ];

    private GameHost host = null!;
    private AnimationMixerNode[] locomotion = null!;
    private AnimationMixerNode[] oneShot = null!;
    private float[] speeds = null!;
    private int frame;

    [Params(500)]
    public int units;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        var run = Clip("run", 0.8f, 40f);
        var idle = Clip("idle", 2f, 6f);
        var attack = Clip("attack", 1f, 80f);
        attack.loop = false;
        var rng = new Rng(3);
        locomotion = new AnimationMixerNode[units];
        oneShot = new AnimationMixerNode[units];
        speeds = new float[units];
        for (int i = 0; i < units; i++)
        {
            var root = new SceneObject("Unit" + i);
            foreach (var path in bonePaths)
            {
                int slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
                _ = new SceneObject(path[(slash + 1)..], parent.sceneObject);
            }

            var animator = root.AddComponent<Animator>();
            var graph = AnimationGraph.Create(root.name);
            graph.SetOutput("Animation", animator);
            var runNode = graph.CreateClip(run);
            var idleNode = graph.CreateClip(idle);
            runNode.time = rng.Range(0f, 1f);
            idleNode.time = rng.Range(0f, 1f);
            var mixer = graph.CreateMixer(2);
            mixer.Connect(runNode, 0);
            mixer.Connect(idleNode, 1);
            var top = graph.CreateMixer(2);
            top.Connect(mixer, 0);
            top.Connect(graph.CreateClip(attack), 1);
            graph.source = top;
            graph.Play();
            locomotion[i] = mixer;
            oneShot[i] = top;
            speeds[i] = rng.Range(0f, 1.2f);
        }

        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: weights set as the animators do, then the animation phase.</summary>
    [Benchmark]
    public void Frame()
    {
        frame++;
        for (int i = 0; i < units; i++)
        {
            float w = MathF.Pow(Math.Clamp(speeds[i], 0f, 1f), 0.75f);
            locomotion[i].SetInputWeight(0, w);
            locomotion[i].SetInputWeight(1, 1f - w);
            float attackWeight = ((i + frame) % 90) < 30 ? 0.8f : 0f;
            oneShot[i].SetInputWeight(1, attackWeight);
            oneShot[i].SetInputWeight(0, 1f - attackWeight);
        }

        host.Step();
    }

    /// <summary>A looping clip that swings every bone about x by an amplitude, with five keys.</summary>
    private static AnimationClip Clip(string name, float length, float amplitude)
    {
        var clip = new AnimationClip { assetPath = name, length = length };
        for (int b = 0; b < bonePaths.Length; b++)
        {
            var track = new BoneTrack { path = bonePaths[b] };
            for (int k = 0; k <= 4; k++)
            {
                float t = length * k / 4f;
                float a = amplitude * MathF.Sin((k / 4f * MathF.Tau) + b);
                track.rotationKeys.Add(new Vector3Key(t, new Vector3(a, a * 0.3f, 0)));
            }

            if (b == 0)
            {
                track.positionKeys.Add(new Vector3Key(0f, new Vector3(0, 1f, 0)));
                track.positionKeys.Add(new Vector3Key(length / 2f, new Vector3(0, 1.05f, 0)));
                track.positionKeys.Add(new Vector3Key(length, new Vector3(0, 1f, 0)));
            }

            clip.tracks.Add(track);
        }

        return clip;
    }
}
