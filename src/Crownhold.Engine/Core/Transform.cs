using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose cached
/// and recomputed on demand. Children are kept in sibling order (which is also UI draw order).
/// </summary>
public sealed partial class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // A process-wide change clock: a write stamps the transform with the next tick, and a transform's
    // version is the newest stamp on its chain of ancestors. The cached world pose remembers the version
    // it was computed at, so a write costs the same however large the subtree below it is (nothing below
    // is visited) and a read walks only its own chain. Interlocked because tests run hosts on several
    // threads at once.
    private static long changeClock;
    private long changeStamp;
    private long changedSeenAt;
    private long worldVersion = -1;

    // The change clock when the cached world pose was last confirmed current. While the clock stands
    // still nothing anywhere has changed, so a read confirmed at that tick needs no walk up the chain:
    // a frame's readers (drawing, physics) reach each shared ancestor once, not once per part below it.
    private long confirmedAt = -1;
    private Quaternion worldRotation = Quaternion.Identity;

    // The world rotation is worked out when read, not on every refresh: most transforms (bones, parts)
    // are only ever read as matrices. It is current for this version.
    private long rotationVersion = -1;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
    }

    public SceneObject sceneObject { get; }

    /// <summary>Grows with every change of this transform or any ancestor (and on re-parenting); renderers
    /// and physics compare it to skip work.</summary>
    public long version
    {
        get
        {
            if (confirmedAt == Volatile.Read(ref changeClock))
            {
                return worldVersion;
            }

            long v = changeStamp;
            for (var p = parent; p is not null; p = p.parent)
            {
                if (p.changeStamp > v)
                {
                    v = p.changeStamp;
                }
            }

            return v;
        }
    }

    /// <summary>Set on every change of this transform or an ancestor; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get => changedSeenAt < 0 || version > changedSeenAt;
        set => changedSeenAt = value ? -1 : version;
    }

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public string name => sceneObject.name;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order (read-only view).</summary>
    public TransformChildren Children => new(children);

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRotationValue);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        }
        set
        {
            localPositionValue = parent is null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion rotation
    {
        get
        {
            long v = Refresh();
            if (rotationVersion != v)
            {
                worldRotation = parent is null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
                rotationVersion = v;
            }

            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotationValue = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * q);
            Invalidate();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parent; p is not null; p = p.parent)
            {
                s *= p.localScaleValue;
            }

            return s;
        }
    }

    /// <summary>Row-vector matrix: world = local point × localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>The world matrix and the version it is current for, in one walk up the ancestors.</summary>
    public Matrix4x4 GetLocalToWorld(out long currentVersion)
    {
        currentVersion = Refresh();
        return localToWorld;
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    /// <summary>A world point in this transform's local space; the exact inverse of TransformPoint, also
    /// under rotated parents with uneven scale.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>A local vector to world space, affected by rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 worldPos, Quaternion worldRot)
    {
        rotation = worldRot;
        position = worldPos;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localPositionValue = localPos;
        localRotationValue = Quaternion.Normalize(localRot);
        Invalidate();
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = Rotations.LookRotation(dir, worldUp);
        }
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with keepWorld the world pose stays, otherwise the local values stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        ForgetTreeReach();

        if (keepWorld)
        {
            localRotationValue = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }

        Invalidate();
        sceneObject.OnParentChanged(oldParent?.sceneObject);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? sceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            sceneObject.SetRootIndex(index);
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.OnChildOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b/c"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant (depth first) with the given name, or null.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName)
            {
                return child;
            }

            var found = child.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The path of names from the root down to this transform ("root/a/b").</summary>
    public string GetPath()
    {
        return parent is null ? name : parent.GetPath() + "/" + name;
    }

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>The change clock now: nothing anywhere has changed while it reads the same.</summary>
    internal static long ChangeClock => Volatile.Read(ref changeClock);

    /// <summary>Whether the cached world pose was confirmed current at that tick (reading it then writes nothing).</summary>
    internal bool IsConfirmedAt(long clock) => confirmedAt == clock;

    /// <summary>
    /// How far a drawn part on this transform reaches from its origin, as the renderer last found it: 0
    /// where nothing is drawn, NaN while not yet known. The renderer uses it to leave whole trees out of
    /// sight unrefreshed.
    /// </summary>
    internal float partReach;

    /// <summary>The renderer's stamp of the last frame this transform's tree was left out as out of sight.</summary>
    internal long culledAt = -1;

    /// <summary>How far the tree reached from its root when last confirmed (NaN: not known).</summary>
    internal float subtreeReach = float.NaN;

    /// <summary>
    /// Brings the world poses of this transform and of its active subtree up to date, parents first, and
    /// returns how far the subtree's drawn parts reach from <paramref name="origin"/> (NaN if any part's
    /// reach is not known yet). Run on a root, it writes only that root's own tree, so separate roots can
    /// be done on separate threads.
    /// </summary>
    internal float ConfirmSubtree(Vector3 origin)
    {
        Refresh();
        float reach = Vector3.Distance(origin, localToWorld.Translation) + partReach;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.sceneObject.activeInHierarchy)
            {
                float below = child.ConfirmSubtree(origin);
                // NaN wins: a tree with a part not yet measured has no known reach.
                reach = float.IsNaN(below) || below > reach ? below : reach;
            }
        }

        return reach;
    }

    /// <summary>The tree this transform is in has a part more (or a new shape): how far it reaches is not known until it is next worked out.</summary>
    internal void ForgetTreeReach()
    {
        var top = this;
        while (top.parent is not null)
        {
            top = top.parent;
        }

        top.subtreeReach = float.NaN;
    }

    /// <summary>Stamps this transform and its active subtree as left out of this frame's drawing.</summary>
    internal void MarkSubtreeCulled(long stamp)
    {
        culledAt = stamp;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.sceneObject.activeInHierarchy)
            {
                child.MarkSubtreeCulled(stamp);
            }
        }
    }

    internal event Action? ChildOrderChanged;

    private void OnChildOrderChanged() => ChildOrderChanged?.Invoke();

    /// <summary>A fresh stamp for one change (or one batch of changes written together).</summary>
    internal static long NextChangeStamp() => Interlocked.Increment(ref changeClock);

    private void Invalidate() => changeStamp = NextChangeStamp();

    private void UpdateWorld() => Refresh();

    /// <summary>Scale, then rotation, then translation, written out rather than multiplied.</summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotationValue);
        var s = localScaleValue;
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = localPositionValue.X;
        m.M42 = localPositionValue.Y;
        m.M43 = localPositionValue.Z;
        return m;
    }

    /// <summary>Brings the cached world pose up to date (ancestors first) and returns the version.</summary>
    private long Refresh()
    {
        // Read before anything else: a write on another thread after this leaves a newer tick.
        long clock = Volatile.Read(ref changeClock);
        if (confirmedAt == clock)
        {
            return worldVersion;
        }

        long v = changeStamp;
        if (parent is not null)
        {
            long p = parent.Refresh();
            if (p > v)
            {
                v = p;
            }
        }

        if (v == worldVersion)
        {
            confirmedAt = clock;
            return v;
        }

        localToWorld = parent is null ? LocalMatrix() : LocalMatrix() * parent.localToWorld;

        worldVersion = v;
        confirmedAt = clock;
        return v;
    }
}
