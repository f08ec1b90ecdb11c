/*
 * Keeps the ordered top-level objects of one scene and answers searches by walking each root's
 * subtree in that order. SceneObject enters, leaves and reorders itself in the list as it is made,
 * reparented, moved or destroyed; deeper objects are reached only through their parents. When
 * several objects match, the order of the roots helps decide which is found first. DestroyAll
 * takes down the roots and marks the scene as no longer loaded.
 */
namespace Crownhold.Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The index in the build list, or -1 for a scene made in code.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>True while the scene's objects wake together at its start.</summary>
    internal bool isStarting { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The first component of the type in hierarchy order, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first live component of the type in hierarchy order, inactive objects included.</summary>
    internal Component? FindFirst(Type type)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], type);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches are appended and the list is not cleared first, so a caller that reuses a list must
    /// empty it.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first object with this name (depth first), or null.</summary>
    public SceneObject? FindObject(string objectName)
    {
        foreach (var root in roots)
        {
            if (root.name == objectName)
            {
                return root;
            }

            var t = root.transform.FindDeep(objectName);
            if (t is not null)
            {
                return t.sceneObject;
            }
        }

        return null;
    }

    /// <summary>An object by path from a root ("root/child/grandchild"), or null.</summary>
    public SceneObject? FindPath(string path)
    {
        // "a/b/c" splits into the root name "a" and the rest "b/c"; without a slash the whole path
        // is the root name.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            // Roots may share a name, so a failed lookup under one goes on to the next instead of
            // returning null.
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t is not null)
            {
                return t.sceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks an object's own components before its children. Derived types and implementations of
    /// an interface match too, and activity is not looked at.
    /// </summary>
    private static Component? FindIn(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        foreach (var child in obj.transform.Children)
        {
            var found = FindIn(child.sceneObject, type);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        // Adding a root again keeps its present position.
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// The index counts positions after the object was taken out: with A, B, C, moving A to 2 gives
    /// B, C, A. Larger values are clamped to the end, and an object that is not a root is not
    /// added.
    /// </summary>
    internal void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    internal void DestroyAll()
    {
        // Runs backwards because DestroyNow removes the root from this same list.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // Callbacks run by a destroy may remove further roots, which can leave i past the end.
            if (i < roots.Count)
            {
                roots[i].DestroyNow();
            }
        }

        roots.Clear();
        isLoaded = false;
    }
}
