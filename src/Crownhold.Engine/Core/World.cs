using System.Numerics;

namespace Crownhold.Engine.Core;

/// <summary>Spawning and destroying objects in the current runtime.</summary>
public static class World
{
    /// <summary>Spawns a copy of the template at its authored pose (under a parent, in local space).</summary>
    public static SceneObject Spawn(Template template, Transform? parent = null)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Spawning needs a running engine.");
        var copy = ObjectCloner.Clone(template.root, asPrototype: false);
        copy.Materialize(runtime.scenes.activeScene, parent, default, default, worldPose: false);
        return copy;
    }

    /// <summary>Spawns a copy of the template at a world position and rotation.</summary>
    public static SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Spawning needs a running engine.");
        var copy = ObjectCloner.Clone(template.root, asPrototype: false);
        copy.Materialize(runtime.scenes.activeScene, parent, position, rotation, worldPose: true);
        return copy;
    }

    /// <summary>Spawns a copy of a live object (its current public settings), at a world pose.</summary>
    public static SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Spawning needs a running engine.");
        var copy = ObjectCloner.Clone(original, asPrototype: false);
        copy.Materialize(runtime.scenes.activeScene, parent, position, rotation, worldPose: true);
        return copy;
    }

    public static void Destroy(EngineObject? obj) => EngineObject.Destroy(obj);

    public static void DestroyImmediate(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    public static bool Exists(EngineObject? obj) => EngineObject.Exists(obj);
}
