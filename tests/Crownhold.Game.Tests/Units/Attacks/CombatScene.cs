/*
 * Builds the small worlds in which the attack tests run: victims, walls, arrow templates and
 * shots, all on one game host. The helpers that create objects or fire first make that host's
 * runtime current, because scene objects are created without naming a host. Victims and walls end
 * with a physics sync, so a query finds them before the next frame. Simulated time moves only when
 * a test steps the host or calls Seconds.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

/// <summary>A headless scene with helpers for fighters, victims and arrows built in code.</summary>
public sealed class CombatScene : IDisposable
{
    /// <summary>
    /// Layer numbers are bit positions in the masks below: 1 &lt;&lt; 14 selects the enemies.
    /// </summary>
    public const int EnemiesLayer = 14;
    public const int RagdollLayer = 16;
    public const int FlyingLayer = 11;

    public readonly GameHost host;

    public CombatScene(GameHost? host = null)
    {
        // A host passed in must already have a scene, since one is opened only for a host created
        // here. Either way this object disposes the host in the end.
        this.host = host ?? new GameHost(seed: 3);
        if (host is null)
        {
            this.host.NewScene("Combat");
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>A live body with a capsule (radius 0.4, height 1.6) and the given health.</summary>
    public UnitHealth Victim(string name, Vector3 position, float health = 100f, int layer = EnemiesLayer, Action<SceneObject>? more = null)
    {
        host.runtime.MakeCurrent();
        var obj = new SceneObject(name) { layer = layer };
        // The body stays inactive while it is assembled, so its health value and whatever the
        // callback adds are in place before it wakes.
        obj.SetActive(false);
        obj.transform.position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        // Half the height, so the capsule stands on the object's position and covers y 0 to 1.6.
        capsule.center = new Vector3(0f, 0.8f, 0f);
        var hp = obj.AddComponent<UnitHealth>();
        hp.defaultHealth = health;
        new SceneObject("Body", obj);
        more?.Invoke(obj);
        obj.SetActive(true);
        Physics.SyncTransforms();
        return hp;
    }

    /// <summary>A box that blocks nothing but the physics queries: it has no damage receiver.</summary>
    public BoxCollider Wall(Vector3 position, Vector3 size, int layer = EnemiesLayer)
    {
        host.runtime.MakeCurrent();
        var obj = new SceneObject("Wall") { layer = layer };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        Physics.SyncTransforms();
        return box;
    }

    /// <summary>
    /// The callback runs last and may therefore override the layer and the masks. Enemies and
    /// flyers can be hit, while ragdoll bones are only in the mask for sticking.
    /// </summary>
    public static Template ArrowTemplate(Action<Arrow> setup) => new("TestArrow", root =>
    {
        root.layer = 7;
        var arrow = root.AddComponent<Arrow>();
        arrow.collisionMask = new LayerMask(1 << EnemiesLayer | 1 << FlyingLayer);
        arrow.areaDamageMask = new LayerMask(1 << EnemiesLayer | 1 << FlyingLayer);
        arrow.ragdollMask = new LayerMask(1 << RagdollLayer);
        setup(arrow);
    });

    public Arrow Fire(Template template, Vector3 from, ITargetable target, SceneObject? owner = null)
    {
        host.runtime.MakeCurrent();
        return Arrow.Launch(template, from, Quaternion.Identity, owner, target, 15f)!;
    }

    public void Seconds(float seconds) => host.StepSeconds(seconds);
}
