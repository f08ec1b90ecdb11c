using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;

namespace Crownhold.Testing;

/// <summary>
/// A complete unit built in code, the parts the unit templates carry: a capsule, a body mesh, health,
/// target detection, a path seeker, an avoidance agent, navigation, movement, an attack and the unit
/// itself, facing +z. The settings are a small soldier or enemy; set the ones a case needs.
/// </summary>
public sealed class UnitBuilder<TUnit>
    where TUnit : Unit, new()
{
    public const int EnemyLayer = 14;
    public const int SoldierLayer = 13;
    public const int BuildingsLayer = 9;

    public int layer = EnemyLayer;
    public float health = 50f;

    /// <summary>The health's aim point above the feet; null keeps the component's own.</summary>
    public Vector3? healthCenter = Vector3.Zero;

    public float detectionRadius = 6f;
    public LayerMask targets = new((1 << SoldierLayer) | (1 << BuildingsLayer));
    public float agentRadius = 0.4f;
    public float speed = 3f;
    public PrimitiveType body = PrimitiveType.Capsule;

    /// <summary>Shared by every unit built; null gives each its own plain purple body.</summary>
    public Material? material;

    /// <summary>Adds the animation player child that turns the unit's events into clips.</summary>
    public bool animator = true;

    /// <summary>Runs on the unit once every part is in place.</summary>
    public Action<TUnit>? setup;

    public SceneObject Build(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.layer = layer;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0, 0.8f, 0);
        var model = new SceneObject("model_pivot", obj);
        var mesh = model.AddComponent<MeshRenderer>();
        mesh.primitive = body;
        mesh.sharedMaterials = [material ?? new Material("body") { baseColor = new Color(0.36f, 0.23f, 0.48f, 1f) }];
        var h = obj.AddComponent<UnitHealth>();
        h.defaultHealth = health;
        if (healthCenter is { } center)
        {
            h.centerOffset = center;
        }

        var detection = obj.AddComponent<UnitTargetDetection>();
        detection.radius = detectionRadius;
        detection.mask = targets;
        obj.AddComponent<PathSeeker>();
        obj.AddComponent<AvoidanceAgent>().radius = agentRadius;
        obj.AddComponent<NavigationAgent>().speed = speed;
        obj.AddComponent<UnitMovement>();
        obj.AddComponent<UnitAttack>();
        var unit = obj.AddComponent<TUnit>();
        unit.col = capsule;
        unit.meshTransform = model.transform;
        if (animator)
        {
            new SceneObject("animator", obj).AddComponent<UnitAnimatorPlayer>();
        }

        setup?.Invoke(unit);
        return obj;
    }

    /// <summary>A template that builds the unit in each copy.</summary>
    public Template Template(string? name = null) => new(name ?? typeof(TUnit).Name, o => Build(o));
}
