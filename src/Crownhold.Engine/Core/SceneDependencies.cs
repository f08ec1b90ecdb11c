using System.Collections.Concurrent;
using System.Reflection;

namespace Crownhold.Engine.Core;

/// <summary>
/// The declared dependencies (<see cref="DependsOnAttribute"/>) of a scene's components: checked once
/// when the scene starts, and honoured in the order its components wake.
/// </summary>
internal static class SceneDependencies
{
    private static readonly ConcurrentDictionary<Type, Type[]> cache = new();

    public static Type[] Of(Type type) => cache.GetOrAdd(type, static t => t.GetCustomAttribute<DependsOnAttribute>(inherit: true)?.types.ToArray() ?? []);

    /// <summary>Every dependency of a component under these roots that the scene does not hold, and every
    /// circle among the declared types, one line each with the component it concerns; empty when the
    /// scene can start.</summary>
    public static List<(Component at, string message)> Problems(IReadOnlyList<SceneObject> roots)
    {
        var components = new List<Component>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(components, includeInactive: true);
        }

        var held = new Dictionary<Type, Component>();
        foreach (var c in components)
        {
            held.TryAdd(c.GetType(), c);
        }

        var problems = new List<(Component, string)>();
        var reported = new HashSet<(Type, Type)>();
        foreach (var c in components)
        {
            foreach (var needed in Of(c.GetType()))
            {
                if (!held.Keys.Any(needed.IsAssignableFrom) && reported.Add((c.GetType(), needed)))
                {
                    problems.Add((c, $"{c.GetType().Name} on '{ObjectPath.Of(c.transform)}' depends on {needed.Name}, and no object of the scene has one"));
                }
            }
        }

        var cycles = new HashSet<string>();
        foreach (var (type, first) in held)
        {
            if (FindCycle(type, [], out var cycle) && cycles.Add(cycle))
            {
                problems.Add((first, $"Components depend on each other in a circle: {cycle}"));
            }
        }

        return problems;
    }

    /// <summary>While a scene starts, wakes the first component of each type the given one depends on,
    /// so that it can use them from its own Awake.</summary>
    public static void WakeFirst(Component component)
    {
        var scene = component.sceneObject.scene;
        if (scene is null || !scene.isStarting)
        {
            return;
        }

        foreach (var needed in Of(component.GetType()))
        {
            if (scene.FindFirst(needed) is { } provider && provider.sceneObject.activeInHierarchy)
            {
                provider.RunAwake();
            }
        }
    }

    private static bool FindCycle(Type type, List<Type> path, out string cycle)
    {
        int at = path.IndexOf(type);
        if (at >= 0)
        {
            // Told from its first name on, so that one circle reads the same from whichever type it was found.
            var names = path.Skip(at).Select(t => t.Name).ToList();
            int first = names.IndexOf(names.Min(StringComparer.Ordinal)!);
            var ordered = names.Skip(first).Concat(names.Take(first)).ToList();
            cycle = string.Join(" -> ", ordered.Append(ordered[0]));
            return true;
        }

        path.Add(type);
        foreach (var needed in Of(type))
        {
            if (FindCycle(needed, path, out cycle))
            {
                return true;
            }
        }

        path.RemoveAt(path.Count - 1);
        cycle = string.Empty;
        return false;
    }
}
