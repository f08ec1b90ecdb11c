/*
 * Implements the tree node that owns components and drives their awake, enable, disable and
 * destroy callbacks. An object's own flag and its parent's effective activity combine into
 * activeInHierarchy, which RefreshActive recomputes when an object is made, spawned, reparented or
 * switched. Prototype trees use the same code but only store flags, with no callbacks. Materialize
 * turns a cloned prototype live: it assigns the scene, links and places the object, and only then
 * refreshes with callbacks. DestroyNow takes a subtree down, children first. Parent and child
 * links live in Transform, so the walks here go through it.
 */
using System.Numerics;

namespace Crownhold.Engine.Core;

/// <summary>
/// A node of a scene: a name, a layer, an active flag, a transform and components. An object made
/// with a parent that is a template prototype is itself a prototype: it lives in no scene and no
/// callback of its components runs until a copy of it is spawned.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private int layerValue;
    private bool activeSelfValue = true;
    /// <summary>
    /// Cached result of this object's flag and those of its ancestors. Children read it from their
    /// parent, so it must be set on the parent first.
    /// </summary>
    private bool activeInHierarchyValue;
    /// <summary>
    /// Tells an object that was merely flagged active in silence from one whose components were
    /// really woken; it is not reset on deactivation.
    /// </summary>
    private bool awakened;

    /// <summary>Makes a root object in the active scene of the current runtime.</summary>
    public SceneObject(string name)
        : this(name, null)
    {
    }

    /// <summary>Makes an object under a parent (a prototype parent makes a prototype), or a root object.</summary>
    public SceneObject(string name, SceneObject? parent)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent is not null)
        {
            layer = parent.layer;
            scene = parent.scene;
            isPrototype = parent.isPrototype;
            // The parent must be linked before the refresh, which reads the parent's activity.
            transform.SetParentSilently(parent.transform);
            RefreshActive(runCallbacks: !isPrototype);
        }
        else
        {
            // Without a current runtime the object belongs to no scene. IsLive is then false, and
            // attached components are not woken.
            scene = EngineRuntime.Current?.scenes.activeScene;
            scene?.AddRoot(this);
            RefreshActive(runCallbacks: true);
        }
    }

    /// <summary>
    /// Runs no refresh, so a new prototype root reads as inactive in the hierarchy although its own
    /// flag is true.
    /// </summary>
    private SceneObject(string name, bool prototype)
    {
        this.name = name;
        transform = new Transform(this);
        isPrototype = prototype;
    }

    /// <summary>Makes a detached prototype root for a template.</summary>
    public static SceneObject CreatePrototype(string name) => new(name, prototype: true);

    public string name { get; set; }

    /// <summary>The layer number, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value)
            {
                return;
            }

            // Stored before the components are told, so that OnLayerChanged reads the new layer.
            layerValue = value;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].OnLayerChanged();
            }
        }
    }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for prototypes and destroyed objects.</summary>
    public Scene? scene { get; internal set; }

    public bool isPrototype { get; private set; }

    /// <summary>The template a <see cref="SpawnPool"/> copy was made from; null for everything else.</summary>
    internal Template? pooledFrom { get; set; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Decides whether Attach, SetActive and parent changes may run component callbacks.
    /// </summary>
    internal override bool IsLive => !isPrototype && scene is not null;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value)
        {
            return;
        }

        activeSelfValue = value;
        // Under an inactive parent this changes only the own flag: the effective activity stays
        // false, RefreshActive returns early, and the new flag counts once the parent becomes
        // active.
        RefreshActive(runCallbacks: IsLive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        // The type needs a public parameterless constructor, or CreateInstance throws.
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by content loading and cloning).</summary>
    public void Attach(Component component)
    {
        if (component.sceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.sceneObject.name}'.");
        }

        // Bound and listed before any callback, so that its Awake can already reach the object and
        // find the component through GetComponent.
        component.Bind(this);
        components.Add(component);
        // On an inactive object the component is only stored; the next activation wakes it.
        if (IsLive && activeInHierarchyValue)
        {
            component.RunAwake();
            // Read after RunAwake, since Awake may have changed it.
            if (component.enabled)
            {
                component.EnableInternal();
            }
        }
    }

    /// <summary>
    /// Returns the first match in the order of attachment. T may be a base class or an interface,
    /// and components already destroyed but still listed are passed over.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The out value is null when the result is false, despite its non-null type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>This object's or a descendant's component, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object hides its whole branch, as nothing below it can be active. Prototypes
        // are exempt because their flags may read inactive only for want of a refresh.
        if (!includeInactive && !activeInHierarchyValue && !isPrototype)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchyValue && !isPrototype)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transform.Children)
        {
            child.sceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This object's or an ancestor's component.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts with this object itself and, unlike the search downwards, ignores activity.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"SceneObject({name})";

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>
    /// Gives 0 for an object without a scene, but -1 for one in a scene that is not a root.
    /// </summary>
    internal int RootIndex() => scene?.IndexOfRoot(this) ?? 0;

    internal void SetRootIndex(int index) => scene?.MoveRoot(this, index);

    /// <summary>Places a freshly cloned prototype tree into a scene and runs its creation callbacks.</summary>
    internal void Materialize(Scene target, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        // Must come before the refresh: it clears isPrototype on the whole subtree, and
        // RefreshActive runs no callbacks for a prototype.
        AssignScene(target);
        if (parent is not null && !parent.sceneObject.IsLive)
        {
            throw new InvalidOperationException($"Cannot spawn '{name}' under '{parent.name}', which is not in a scene.");
        }

        if (parent is null)
        {
            target.AddRoot(this);
        }
        else
        {
            transform.SetParentSilently(parent);
        }

        // The pose is set before the refresh, so Awake and OnEnable see the final position.
        if (worldPose)
        {
            transform.SetPositionAndRotation(position, rotation);
        }

        RefreshActive(runCallbacks: true);
    }

    /// <summary>
    /// Keeps the scene's root list in step with the parent links: a first parent takes the object
    /// out, losing the parent puts it back, and a move between two parents leaves the list alone.
    /// Activity is refreshed each time, as the new parent may differ in it.
    /// </summary>
    internal void OnParentChanged(SceneObject? oldParent)
    {
        if (isPrototype)
        {
            return;
        }

        var newParent = transform.parent?.sceneObject;
        if (oldParent is null && newParent is not null)
        {
            scene?.RemoveRoot(this);
        }
        else if (oldParent is not null && newParent is null)
        {
            scene?.AddRoot(this);
        }

        RefreshActive(runCallbacks: IsLive);
    }

    /// <summary>
    /// Holds spare lists for RefreshActive. It is created on first use because an initializer on a
    /// thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<SceneObject>>? activationLists;

    /// <summary>Recomputes the effective activity of this subtree and runs awake/enable/disable as it changes.</summary>
    internal void RefreshActive(bool runCallbacks)
    {
        // A root counts as having an active parent.
        bool parentActive = transform.parent is null || transform.parent.sceneObject.activeInHierarchyValue;
        bool now = activeSelfValue && parentActive && !IsDestroyed;
        if (!runCallbacks || isPrototype)
        {
            SetActiveFlagsSilently(now);
            return;
        }

        // Nothing to do when the activity is unchanged, except for an object already flagged
        // active but never awakened: a spawned copy with now true and awakened false must go on.
        if (now == activeInHierarchyValue && (awakened || !now))
        {
            return;
        }

        if (now)
        {
            // Awake everything that becomes active first, then enable, so that OnEnable can rely on siblings.
            // Lists are reused (an OnEnable may activate more objects meanwhile, so one per depth).
            var lists = activationLists ??= new Stack<List<SceneObject>>();
            var newlyActive = lists.Count > 0 ? lists.Pop() : new List<SceneObject>();
            try
            {
                // Gathered in full before any callback, so callbacks that change the tree cannot
                // disturb the walk.
                CollectBecomingActive(this, parentActive, newlyActive);
                // All flags are set before the first Awake, so each one sees the whole group as
                // active.
                foreach (var obj in newlyActive)
                {
                    obj.activeInHierarchyValue = true;
                }

                foreach (var obj in newlyActive)
                {
                    // Components added while the object was inactive wake now; RunAwake runs once each.
                    obj.awakened = true;
                    // Counted, not foreach, since Awake may add components to this object and a
                    // foreach would then throw.
                    for (int i = 0; i < obj.components.Count; i++)
                    {
                        obj.components[i].RunAwake();
                    }
                }

                foreach (var obj in newlyActive)
                {
                    for (int i = 0; i < obj.components.Count; i++)
                    {
                        var c = obj.components[i];
                        // Asked again for each component, because an earlier callback may have
                        // disabled it or deactivated the object.
                        if (c.enabled && obj.activeInHierarchyValue)
                        {
                            c.EnableInternal();
                        }
                    }
                }
            }
            finally
            {
                // Runs even when a callback throws. The list is emptied before it goes back, so
                // the spare lists keep no objects alive.
                newlyActive.Clear();
                lists.Push(newlyActive);
            }
        }
        else
        {
            // Cleared before the callbacks, so that code run by them reads the object as inactive,
            // and before the children refresh, which take their parent's activity from it.
            activeInHierarchyValue = false;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].DisableInternal();
            }

            foreach (var child in transform.Children)
            {
                // A child that was already inactive returns early, so its components are not
                // disabled twice.
                child.sceneObject.RefreshActive(true);
            }
        }
    }

    /// <summary>
    /// Leaves awakened untouched, so that a later refresh with callbacks still wakes these objects.
    /// </summary>
    private void SetActiveFlagsSilently(bool now)
    {
        activeInHierarchyValue = now;
        foreach (var child in transform.Children)
        {
            var obj = child.sceneObject;
            obj.SetActiveFlagsSilently(now && obj.activeSelfValue && !obj.IsDestroyed);
        }
    }

    private static void CollectBecomingActive(SceneObject obj, bool parentActive, List<SceneObject> into)
    {
        // One inactive or destroyed object cuts off its whole branch; its children wait until it
        // is activated itself.
        if (!obj.activeSelfValue || !parentActive || obj.IsDestroyed)
        {
            return;
        }

        // An object already active and awakened is not listed again, but its children are still
        // visited, as one of them may be new to activity.
        if (!obj.activeInHierarchyValue || !obj.awakened)
        {
            into.Add(obj);
        }

        foreach (var child in obj.transform.Children)
        {
            CollectBecomingActive(child.sceneObject, true, into);
        }
    }

    private void AssignScene(Scene target)
    {
        scene = target;
        isPrototype = false;
        foreach (var child in transform.Children)
        {
            child.sceneObject.AssignScene(target);
        }
    }

    internal override void DestroyNow()
    {
        // An object already taken down with its parent is not destroyed a second time.
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so a parent's OnDestroy still sees a consistent (empty) subtree.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            // Goes backwards because each child detaches itself from this transform as it is
            // destroyed.
            transform.GetChild(i).sceneObject.DestroyNow();
        }

        // Components are disabled before they are destroyed. An inactive object skips this, and so
        // does a prototype, whose flag may be set without any callback having run.
        if (activeInHierarchyValue && IsLive)
        {
            activeInHierarchyValue = false;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].DisableInternal();
            }
        }

        // The component attached last is destroyed first.
        for (int i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyFromObject();
        }

        components.Clear();
        // Kept from before the detaching, because it decides below whether the object has to leave
        // the scene's root list.
        var parentTransform = transform.parent;
        parentTransform?.DetachChildForDestroy(transform);
        if (parentTransform is null)
        {
            scene?.RemoveRoot(this);
        }

        // Cleared only now: RemoveRoot needs the scene, and the component callbacks above can
        // still read it.
        scene = null;
        IsDestroyed = true;
        IsDestroyPending = false;
    }
}
