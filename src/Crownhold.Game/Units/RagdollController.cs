using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>
/// A dead unit's limp body: the rigid bodies in the unit's children switch from kinematic to
/// simulated and take the killing blow. Bones, joints and loose gear come with the ragdolls.
/// </summary>
[ContentType]
public sealed class RagdollController : Component
{
    private Rigidbody[] bodies = [];

    public bool IsRagdollEnabled { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public void EnableRagdoll(bool enable, bool ignoreAnimator)
    {
        _ = ignoreAnimator;
        IsRagdollEnabled = enable;
        foreach (var body in bodies)
        {
            body.isKinematic = !enable;
        }
    }

    /// <summary>Every body gets the force at the point, for one physics step.</summary>
    public void AddForce(Vector3 force, Vector3 point)
    {
        foreach (var body in bodies)
        {
            body.AddForceAtPosition(force, point, ForceMode.Force);
        }
    }

    /// <summary>Spins every body about the vertical axis (or not, at random) and lifts it a little.</summary>
    public void AddKillTorque(float torque)
    {
        foreach (var body in bodies)
        {
            float c = MathF.Ceiling(Rng.Shared.Range(-1f, 1f));
            body.AddTorque(new Vector3(0f, 2f * torque * c, 0f), ForceMode.Impulse);
            body.AddForce(new Vector3(0f, torque / 3f, 0f), ForceMode.Force);
        }
    }

    protected override void Start()
    {
        bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        EnableRagdoll(false, false);
    }
}

/// <summary>Scene-wide effects that units ask for: the fire trail of a burning body.</summary>
[ContentType]
public sealed class EffectsManager : Crownhold.Game.Core.SingletonComponent<EffectsManager>
{
    public Template? fireTrail;

    public void SpawnFireTrail(Transform parent)
    {
        if (fireTrail is null)
        {
            return;
        }

        var trail = World.Spawn(fireTrail, parent);
        trail.transform.localPosition = Vector3.Zero;
        trail.GetComponent<ParticleEffect>()?.Play();
    }
}
