using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>
/// A dead unit's limp body: the pre-built physics bones switch from kinematic to simulated, the
/// animation stops, and the killing blow knocks and spins them. Loose gear (everything on the gear
/// layer) rides its bone while the unit lives and drops off as free bodies at death.
/// </summary>
[ContentType]
public sealed class RagdollController : Component
{
    /// <summary>The layer of loose gear on units.</summary>
    public const int GearLayer = 10;

    /// <summary>Radians per second a limp body may spin after the killing blow.</summary>
    public const float MaxSpin = 7f;

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Attachment> attachments;
    private readonly List<RagdollBone> links = [];
    private Animator? animator;
    private bool ragdoll;

    public RagdollController() => attachments = [];

    /// <summary>The ragdoll is on.</summary>
    public bool IsRagdollEnabled => ragdoll;

    /// <summary>The physics bones, and the gear's bodies once the ragdoll has been on.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public IReadOnlyList<Attachment> Attachments => attachments;

    public void EnableRagdoll(bool enable, bool ignoreAnimator)
    {
        ragdoll = enable;
        foreach (var attachment in attachments)
        {
            var gear = attachment.transform.sceneObject;
            if (enable)
            {
                // Off its bone and onto the unit, where it lies as a free body.
                attachment.transform.SetParent(transform, true);
                FitCollider(gear);
                var body = gear.AddComponent<Rigidbody>();
                bodies.Add(body);
                attachment.mass = 1f;
            }
            else
            {
                if (gear.GetComponent<Rigidbody>() is { } body)
                {
                    World.Destroy(body);
                }

                Carry(attachment);
            }
        }

        if (!ignoreAnimator && animator is not null)
        {
            animator.enabled = !enable;
        }

        if (enable)
        {
            // The physics bones wake up where the animation left the bones.
            foreach (var link in links)
            {
                if (link.bone is { } bone)
                {
                    link.transform.SetPositionAndRotation(bone.position, bone.rotation);
                }
            }
        }

        foreach (var body in bodies)
        {
            if (body.sceneObject.IsDestroyed)
            {
                continue;
            }

            // Flags first: a body entering the world takes them at once, so the killing blow lands this frame.
            if (!body.IsDestroyed)
            {
                body.isKinematic = !enable;
                body.detectCollisions = enable;
            }

            body.sceneObject.SetActive(enable);
        }
    }

    /// <summary>Every body gets the force at the point, for one physics step.</summary>
    public void AddForce(Vector3 force, Vector3 point)
    {
        foreach (var body in bodies)
        {
            if (World.Exists(body))
            {
                body.AddForceAtPosition(force, point, ForceMode.Force);
            }
        }
    }

    /// <summary>Spins every body about the vertical axis (or not, at random) and lifts it a little.</summary>
    public void AddKillTorque(float torque)
    {
        foreach (var body in bodies)
        {
            if (!World.Exists(body))
            {
                continue;
            }

            float c = MathF.Ceiling(Rng.Shared.Range(-1f, 1f));
            body.AddTorque(new Vector3(0f, 2f * torque * c, 0f), ForceMode.Impulse);
            LimitSpin(body);
            body.AddForce(new Vector3(0f, torque / 3f, 0f), ForceMode.Force);
        }
    }

    /// <summary>
    /// A light bone or a helmet takes the same spin as the hips; unchecked, it whirls at thousands of
    /// radians a second and its contacts fling the body into the sky. Bodies spin at most this fast.
    /// </summary>
    private static void LimitSpin(Rigidbody body)
    {
        var spin = body.angularVelocity;
        float rate = spin.Length();
        if (rate > MaxSpin)
        {
            body.angularVelocity = spin * (MaxSpin / rate);
        }
    }

    protected override void Start()
    {
        bodies.Clear();
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (body.sceneObject != sceneObject)
            {
                bodies.Add(body);
            }
        }

        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (bodies[i].sceneObject.layer == GearLayer)
            {
                World.DestroyImmediate(bodies[i]);
                bodies.RemoveAt(i);
            }
        }

        var gear = new List<Transform>();
        CollectGear(transform, gear);
        foreach (var item in gear)
        {
            attachments.Add(new Attachment(item.parent!, item));
        }

        foreach (var body in bodies)
        {
            if (body.GetComponent<RagdollBone>() is { bone: { } bone } link)
            {
                link.depth = Depth(bone);
                links.Add(link);
            }
        }

        // Parents first, so a child bone's pose is set after the bone that carries it.
        links.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        EnableRagdoll(false, false);
    }

    /// <summary>While the ragdoll is on, the bones follow their physics bodies. While the unit lives its gear
    /// rides the bone that carries it as its child, so nothing is placed here.</summary>
    protected override void LateUpdate()
    {
        if (!ragdoll)
        {
            return;
        }

        foreach (var link in links)
        {
            if (link.bone is { } bone && link.sceneObject.activeInHierarchy)
            {
                bone.SetPositionAndRotation(link.transform.position, link.transform.rotation);
            }
        }
    }

    /// <summary>
    /// The outermost objects on the gear layer: a bow's limbs or a sword's blade inherit the layer, but
    /// they are parts of their piece of gear, which comes off whole.
    /// </summary>
    private static void CollectGear(Transform node, List<Transform> gear)
    {
        foreach (var child in node.Children)
        {
            if (child.sceneObject.layer == GearLayer)
            {
                gear.Add(child);
                continue;
            }

            CollectGear(child, gear);
        }
    }

    /// <summary>A box around the gear's meshes, so that gear authored without a collider still lands on the ground.</summary>
    private static void FitCollider(SceneObject gear)
    {
        if (gear.GetComponent<Collider>() is not null)
        {
            return;
        }

        var toGear = gear.transform.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in gear.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.drawnMesh is not { } mesh)
            {
                continue;
            }

            var local = mesh.bounds.Transformed(renderer.transform.localToWorldMatrix * toGear);
            min = Vector3.Min(min, local.min);
            max = Vector3.Max(max, local.max);
        }

        var box = gear.AddComponent<BoxCollider>();
        if (min.X > max.X || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            // Nothing drawn (or the gear shrunk to nothing): a small block keeps the body out of the ground.
            box.size = new Vector3(0.1f);
            return;
        }

        box.center = (min + max) * 0.5f;
        box.size = Vector3.Max(max - min, new Vector3(0.02f));
    }

    /// <summary>Puts a piece of gear back on the bone that carried it, in its carried pose.</summary>
    private static void Carry(Attachment attachment)
    {
        var parent = attachment.parentTransform;
        if (parent.sceneObject.IsDestroyed || attachment.transform.sceneObject.IsDestroyed)
        {
            return;
        }

        attachment.transform.SetParent(parent, false);
        attachment.transform.SetLocalPositionAndRotation(attachment.localPosition, attachment.localRotation);
        attachment.transform.localScale = attachment.localScale;
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>A piece of loose gear and its pose on the bone that carried it.</summary>
    public sealed class Attachment
    {
        public Transform parentTransform;
        public Transform transform;
        public Vector3 localPosition;
        public Quaternion localRotation;
        public Vector3 localScale;

        /// <summary>Set when the gear becomes a body of its own.</summary>
        public float mass;

        public Attachment(Transform parentTransform, Transform transform)
        {
            this.parentTransform = parentTransform;
            this.transform = transform;
            localPosition = transform.localPosition;
            localRotation = transform.localRotation;
            localScale = transform.localScale;
        }
    }
}
