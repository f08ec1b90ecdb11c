namespace Crownhold.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Places built prototype roots into a scene together: all roots join the scene first, then every
    /// object that is active runs Awake (roots in order, each tree depth first, but a component's declared
    /// dependencies before it), then OnEnable in the same order. So every creation callback of a scene sees
    /// the whole scene with its fields set, and every Awake the dependencies it declares awake.
    /// </summary>
    /// <exception cref="SceneDependencyException">A declared dependency is missing from the scene, or
    /// dependencies form a circle; no callback has run.</exception>
    internal static void MaterializeScene(Scene target, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            root.AssignScene(target);
            target.AddRoot(root);
        }

        var problems = SceneDependencies.Problems(roots);
        if (problems.Count > 0)
        {
            throw new SceneDependencyException(problems.ConvertAll(p => $"Scene '{target.name}': {p.message}."));
        }

        var newlyActive = new List<SceneObject>();
        foreach (var root in roots)
        {
            CollectBecomingActive(root, true, newlyActive);
        }

        foreach (var obj in newlyActive)
        {
            obj.activeInHierarchyValue = true;
        }

        target.isStarting = true;
        try
        {
            foreach (var obj in newlyActive)
            {
                if (!obj.awakened)
                {
                    obj.awakened = true;
                    for (int i = 0; i < obj.components.Count; i++)
                    {
                        obj.components[i].RunAwake();
                    }
                }
            }
        }
        finally
        {
            target.isStarting = false;
        }

        foreach (var obj in newlyActive)
        {
            for (int i = 0; i < obj.components.Count; i++)
            {
                var c = obj.components[i];
                if (c.enabled && obj.activeInHierarchyValue && !c.IsDestroyed)
                {
                    c.EnableInternal();
                }
            }
        }
    }
}
