/*
 * Provides the skeleton, clips and fake movement that animation tests build on. A test creates the
 * rig, adds and fills its components while the root is inactive, then activates the root and steps
 * the host. Disposing the rig disposes the host.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitAnimation;

/// <summary>A headless host with a small humanoid: root, model_pivot (the animator), hips and spine bones.</summary>
internal sealed class AnimationRig : IDisposable
{
    public AnimationRig(float frameTime = 1f / 60f)
    {
        host = new GameHost(frameTime: frameTime);
        host.NewScene("Animation");
        root = new SceneObject("Unit");
        // Stays inactive until the test activates it, so components can be given their clips
        // first.
        root.SetActive(false);
        var pivot = new SceneObject("model_pivot", root);
        hips = new SceneObject("mixamorig:Hips", pivot).transform;
        // The same height as the keys in Pose, so a clip changes the hips in x alone.
        hips.localPosition = new Vector3(0, 1, 0);
        spine = new SceneObject("mixamorig:Spine", hips.sceneObject).transform;
        spine1 = new SceneObject("mixamorig:Spine1", spine.sceneObject).transform;
        spine2 = new SceneObject("mixamorig:Spine2", spine1.sceneObject).transform;
        // The animator sits on the pivot, which is why track paths begin at the hips.
        animator = pivot.AddComponent<Animator>();
    }

    public GameHost host { get; }

    public SceneObject root { get; }

    public Animator animator { get; }

    public Transform hips { get; }

    public Transform spine { get; }

    public Transform spine1 { get; }

    public Transform spine2 { get; }

    /// <summary>A clip that holds the hips at x = value (a recognisable pose) for a length.</summary>
    public static AnimationClip Pose(string name, float x, float length = 1f, bool loop = true) => new()
    {
        assetPath = name,
        length = length,
        loop = loop,
        tracks = [new BoneTrack { path = "mixamorig:Hips", positionKeys = [new(0f, new Vector3(x, 1, 0)), new(length, new Vector3(x, 1, 0))] }],
    };

    public static AnimationInfo Info(AnimationClip clip, float speed = 1f) => new() { clip = clip, speed = speed };

    public void Dispose() => host.Dispose();
}

/// <summary>A movement component whose velocity the test sets.</summary>
internal sealed class FakeMovement : Component, IMovementComponent
{
    /// <summary>
    /// Written directly by a test and read through Velocity; Orientation follows the transform and
    /// does not depend on it.
    /// </summary>
    public Vector3 velocity = Vector3.Zero;

    public Vector3 Velocity => velocity;

    public Vector3 Orientation => transform.forward;
}
