using System.Numerics;

namespace Crownhold.Engine.Core;

/// <summary>
/// Keeps finished copies of short-lived templates (hit effects and the like) switched off, and spawns
/// them again instead of cloning the template each time. A copy goes back with <see cref="Release"/>;
/// copies die with their scene like any object. Only templates whose every component knows how to
/// start afresh (<see cref="IPooledComponent"/>) are pooled; others are spawned and destroyed as usual.
/// </summary>
public sealed class SpawnPool : IEngineSystem
{
    private readonly Dictionary<Template, Stack<SceneObject>> free = [];
    private readonly List<IPooledComponent> scratch = [];
    private readonly Dictionary<Template, bool> poolable = [];

    public void Attach(EngineRuntime runtime)
    {
    }

    /// <summary>A switched-off copy of the template brought back to the pose, or a new copy.</summary>
    public static SceneObject Spawn(Template template, Vector3 position, Quaternion rotation)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Spawning needs a running engine.");
        return runtime.GetSystem<SpawnPool>().Take(template, position, rotation, runtime.scenes.activeScene);
    }

    /// <summary>Switches a pooled copy off and keeps it for the next spawn; anything else is destroyed.</summary>
    public static void Release(SceneObject obj)
    {
        var pool = EngineRuntime.Current?.GetSystem<SpawnPool>();
        if (pool is null || obj.pooledFrom is not { } template || obj.IsDestroyed || obj.transform.parent is not null)
        {
            World.Destroy(obj);
            return;
        }

        if (!obj.activeSelf)
        {
            return; // already back in the pool
        }

        obj.SetActive(false);
        if (!pool.free.TryGetValue(template, out var stack))
        {
            pool.free[template] = stack = new Stack<SceneObject>();
        }

        stack.Push(obj);
    }

    private SceneObject Take(Template template, Vector3 position, Quaternion rotation, Scene? scene)
    {
        if (!poolable.TryGetValue(template, out bool reusable))
        {
            poolable[template] = reusable = AllReusable(template.root);
        }

        if (!reusable)
        {
            return World.Spawn(template, position, rotation);
        }

        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed || copy.scene != scene)
                {
                    continue;
                }

                scratch.Clear();
                Collect(copy, scratch);
                foreach (var c in scratch)
                {
                    c.OnSpawnAgain();
                }

                scratch.Clear();
                copy.transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                return copy;
            }
        }

        var spawned = World.Spawn(template, position, rotation);
        spawned.pooledFrom = template;
        return spawned;
    }

    private static bool AllReusable(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is not IPooledComponent)
            {
                return false;
            }
        }

        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!AllReusable(t.GetChild(i).sceneObject))
            {
                return false;
            }
        }

        return true;
    }

    private static void Collect(SceneObject obj, List<IPooledComponent> into)
    {
        obj.GetComponents(into);
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i).sceneObject, into);
        }
    }
}
