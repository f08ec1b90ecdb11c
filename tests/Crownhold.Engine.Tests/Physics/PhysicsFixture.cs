/*
 * Builds a headless world for the physics tests and records the trigger callbacks raised in it.
 * The constructor starts a host with 0.02 s frames, opens an empty scene and takes the physics
 * world from the runtime. Tests then place objects through the shape helpers, let time pass with
 * Steps and read the outcome from the returned components or from a TriggerProbe.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

/// <summary>A headless host with an empty scene and helpers to put colliders and bodies in it.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        host = new GameHost(frameTime: 0.02f);
        host.NewScene("Physics");
        world = host.runtime.GetSystem<PhysicsWorld>();
    }

    public GameHost host { get; }

    public PhysicsWorld world { get; }

    public T Add<T>(string name, Vector3 position, int layer = 0, Action<T>? setup = null)
        where T : Component, new()
    {
        // The object is created without being told its scene, so this fixture's runtime has to be
        // the current one first.
        host.runtime.MakeCurrent();
        var obj = new SceneObject(name) { layer = layer };
        // Stays inactive until position and setup are done, so that activation sees the final size
        // and trigger flag instead of the defaults.
        obj.SetActive(false);
        obj.transform.position = position;
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false) =>
        Add<SphereCollider>(name, position, layer, s =>
        {
            s.radius = radius;
            s.isTrigger = trigger;
        });

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false) =>
        Add<BoxCollider>(name, position, layer, b =>
        {
            b.size = size;
            b.isTrigger = trigger;
        });

    /// <summary>A flat square of ground made of two triangles, its top at y = 0.</summary>
    public MeshCollider Ground(float halfSize = 50f, int layer = 8)
    {
        // Both triangles are wound so that their right-hand normal points up: for 0, 2, 1 the
        // edges (2h, 0, 2h) and (2h, 0, 0) cross to (0, 4h², 0).
        return Add<MeshCollider>("Ground", Vector3.Zero, layer, m => m.SetMesh(
            [new(-halfSize, 0, -halfSize), new(halfSize, 0, -halfSize), new(halfSize, 0, halfSize), new(-halfSize, 0, halfSize)],
            [0, 2, 1, 0, 3, 2]));
    }

    /// <summary>A dynamic body with a sphere collider.</summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0)
    {
        // Repeats the steps of Add, which activates after a single component; here collider, body
        // and mass are all in place before activation.
        host.runtime.MakeCurrent();
        var obj = new SceneObject(name) { layer = layer };
        obj.SetActive(false);
        obj.transform.position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        obj.SetActive(true);
        return rb;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
        }
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Counts and orders the trigger callbacks its object receives.</summary>
internal sealed class TriggerProbe : Component
{
    public readonly List<string> events = [];

    protected internal override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);

    protected internal override void OnTriggerStay(Collider other)
    {
        // Folds a run of stays into one entry, so enter, stay, stay, stay, exit is recorded as
        // three events however many steps the overlap lasts. Only the last entry is compared.
        if (events.Count == 0 || events[^1] != "stay " + other.name)
        {
            events.Add("stay " + other.name);
        }
    }

    protected internal override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
}
