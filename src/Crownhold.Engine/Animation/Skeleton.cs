using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>
/// The bones an animator drives, found by path below its object, with their rest poses and a pose
/// buffer that blends several clips before it is written to the transforms. No allocation per frame.
/// </summary>
public sealed class Skeleton
{
    private readonly Transform root;
    private readonly List<Transform?> bones = [];
    private readonly List<BonePose> rest = [];
    private readonly Dictionary<string, int> indexByPath = new(StringComparer.Ordinal);
    // Clips bound so far and their bone maps: a unit plays a handful of clips, so a scan by reference
    // beats a dictionary's hashing on every sample.
    private AnimationClip[] boundClips = new AnimationClip[4];
    private int[][] boundMaps = new int[4][];
    private int boundCount;
    private BonePose[] pose = [];
    private float[] positionWeight = [];
    private float[] rotationWeight = [];
    private float[] scaleWeight = [];
    private bool[] keyedPosition = [];
    private bool[] keyedRotation = [];
    private bool[] keyedScale = [];

    public Skeleton(Transform root) => this.root = root;

    public int BoneCount => bones.Count;

    /// <summary>The bone indexes of a clip's tracks (-1 where the path has no bone).</summary>
    internal int[] Bind(AnimationClip clip)
    {
        for (int i = 0; i < boundCount; i++)
        {
            if (ReferenceEquals(boundClips[i], clip))
            {
                return boundMaps[i];
            }
        }

        var map = new int[clip.tracks.Count];
        for (int i = 0; i < map.Length; i++)
        {
            map[i] = IndexOf(clip.tracks[i].path);
        }

        EnsureCapacity();
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] >= 0)
            {
                var track = clip.tracks[i];
                keyedPosition[map[i]] |= track.HasPosition;
                keyedRotation[map[i]] |= track.HasRotation;
                keyedScale[map[i]] |= track.HasScale;
            }
        }

        if (boundCount == boundClips.Length)
        {
            Array.Resize(ref boundClips, boundCount * 2);
            Array.Resize(ref boundMaps, boundCount * 2);
        }

        boundClips[boundCount] = clip;
        boundMaps[boundCount++] = map;
        return map;
    }

    internal void BeginPose()
    {
        EnsureCapacity();
        Array.Clear(pose);
        Array.Clear(positionWeight);
        Array.Clear(rotationWeight);
        Array.Clear(scaleWeight);
    }

    /// <summary>Adds a clip's pose at a clip time with a weight.</summary>
    internal void Accumulate(AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var map = Bind(clip);
        EnsureCapacity();
        var tracks = clip.tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0)
            {
                continue;
            }

            var track = tracks[i];
            if (track.HasPosition)
            {
                pose[b].position += track.SamplePosition(clipTime) * weight;
                positionWeight[b] += weight;
            }

            if (track.HasRotation)
            {
                var q = track.SampleRotation(clipTime);
                if (rotationWeight[b] > 0f && Quaternion.Dot(pose[b].rotation, q) < 0f)
                {
                    q = -q;
                }

                pose[b].rotation += q * weight;
                rotationWeight[b] += weight;
            }

            if (track.HasScale)
            {
                pose[b].scale += track.SampleScale(clipTime) * weight;
                scaleWeight[b] += weight;
            }
        }
    }

    /// <summary>
    /// Writes the blended pose; bones with less than full weight are topped up with their rest pose,
    /// and what some clip keys but none played this frame goes back to rest (a finished attack lets go).
    /// </summary>
    internal void Apply()
    {
        // The whole pose is one change: one stamp, each bone's subtree marked at most once.
        long stamp = Transform.NextChangeStamp();
        for (int b = 0; b < bones.Count && b < pose.Length; b++)
        {
            var bone = bones[b];
            if (bone is null || bone.sceneObject.IsDestroyed)
            {
                continue;
            }

            var r = rest[b];
            if (positionWeight[b] > 0f)
            {
                var p = pose[b].position;
                if (positionWeight[b] < 1f)
                {
                    p += r.position * (1f - positionWeight[b]);
                }
                else
                {
                    p /= positionWeight[b];
                }

                bone.SetLocalPosition(p, stamp);
            }
            else if (keyedPosition[b])
            {
                bone.SetLocalPosition(r.position, stamp);
            }

            if (rotationWeight[b] > 0f)
            {
                var q = pose[b].rotation;
                if (rotationWeight[b] < 1f)
                {
                    var restQ = Quaternion.Dot(q, r.rotation) < 0f ? -r.rotation : r.rotation;
                    q += restQ * (1f - rotationWeight[b]);
                }

                bone.SetLocalRotation(Quaternion.Normalize(q), stamp);
            }
            else if (keyedRotation[b])
            {
                bone.SetLocalRotation(r.rotation, stamp);
            }

            if (scaleWeight[b] > 0f)
            {
                var s = pose[b].scale;
                s = scaleWeight[b] < 1f ? s + (r.scale * (1f - scaleWeight[b])) : s / scaleWeight[b];
                bone.SetLocalScale(s, stamp);
            }
            else if (keyedScale[b])
            {
                bone.SetLocalScale(r.scale, stamp);
            }
        }
    }

    /// <summary>
    /// Writes a layer's pose over what the bones hold now: only bones the layer keyed move, each
    /// towards the layer's pose by the layer weight (times the keyed weight when below one).
    /// </summary>
    internal void ApplyOver(float layerWeight)
    {
        // The whole pose is one change: one stamp, each bone's subtree marked at most once.
        long stamp = Transform.NextChangeStamp();
        for (int b = 0; b < bones.Count && b < pose.Length; b++)
        {
            var bone = bones[b];
            if (bone is null || bone.sceneObject.IsDestroyed)
            {
                continue;
            }

            if (positionWeight[b] > 0f)
            {
                float w = layerWeight * MathF.Min(1f, positionWeight[b]);
                bone.SetLocalPosition(Vector3.Lerp(bone.localPosition, pose[b].position / positionWeight[b], w), stamp);
            }

            if (rotationWeight[b] > 0f)
            {
                float w = layerWeight * MathF.Min(1f, rotationWeight[b]);
                bone.SetLocalRotation(Quaternion.Slerp(bone.localRotation, Quaternion.Normalize(pose[b].rotation), w), stamp);
            }

            if (scaleWeight[b] > 0f)
            {
                float w = layerWeight * MathF.Min(1f, scaleWeight[b]);
                bone.SetLocalScale(Vector3.Lerp(bone.localScale, pose[b].scale / scaleWeight[b], w), stamp);
            }
        }
    }

    /// <summary>Grows the pose buffers when new bones were bound (kept values stay).</summary>
    private void EnsureCapacity()
    {
        if (pose.Length < bones.Count)
        {
            Array.Resize(ref pose, bones.Count);
            Array.Resize(ref positionWeight, bones.Count);
            Array.Resize(ref rotationWeight, bones.Count);
            Array.Resize(ref scaleWeight, bones.Count);
            Array.Resize(ref keyedPosition, bones.Count);
            Array.Resize(ref keyedRotation, bones.Count);
            Array.Resize(ref keyedScale, bones.Count);
        }
    }

    /// <summary>The bone at a path ("" is the root), registered on first request; -1 if none.</summary>
    public int IndexOf(string path)
    {
        if (indexByPath.TryGetValue(path, out int index))
        {
            return index;
        }

        var bone = path.Length == 0 ? root : root.Find(path);
        if (bone is null)
        {
            indexByPath[path] = -1;
            return -1;
        }

        index = bones.Count;
        bones.Add(bone);
        rest.Add(new BonePose { position = bone.localPosition, rotation = bone.localRotation, scale = bone.localScale });
        indexByPath[path] = index;
        return index;
    }

    internal struct BonePose
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
    }
}
