/*
 * Copies an object tree in two passes that share one map from each original to its copy. CloneTree
 * first builds all objects, transforms and freshly constructed components, filling the map as it
 * goes. Collect then pairs the components of both trees by position, and CopyFields fills each
 * pair, with CloneValue choosing for every value whether to share, remap or copy it. Fields must
 * wait for the second pass, because a component may refer to one that stands later in the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crownhold.Engine.Core;

/// <summary>
/// Copies an object tree for spawning. Components are made with their constructors (run-time state
/// starts fresh) and get the public fields of the original: references into the copied tree are
/// remapped to the copies, assets stay shared, lists and plain records are copied deeply.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection results kept per type for the life of the process; the arrays are shared between
    /// calls, so callers must only read them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> publicFields = new();

    public static SceneObject Clone(SceneObject original, bool asPrototype)
    {
        // Keys compare by identity, so two separate records that happen to be equal still get a
        // copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, asPrototype, map);
        var pending = new List<(Component source, Component target)>();
        Collect(original, copy, pending);
        foreach (var (source, target) in pending)
        {
            CopyFields(source, target, map);
        }

        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, SceneObject? parent, bool asPrototype, Dictionary<object, object> map)
    {
        SceneObject copy;
        if (parent is null)
        {
            copy = SceneObject.CreatePrototype(source.name);
        }
        else
        {
            copy = new SceneObject(source.name, parent);
        }

        copy.layer = source.layer;
        copy.tag = source.tag;
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }

        var t = copy.transform;
        t.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        t.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;
        CloneComponents(source, copy, map);
        foreach (var child in source.transform.Children)
        {
            CloneTree(child.sceneObject, copy, asPrototype, map);
        }

        return copy;
    }

    /// <summary>
    /// Walks both trees in step and matches by index alone, so it relies on CloneTree having kept
    /// the order of components and children.
    /// </summary>
    private static void Collect(SceneObject source, SceneObject copy, List<(Component, Component)> pending)
    {
        for (int i = 0; i < source.Components.Count; i++)
        {
            pending.Add((source.Components[i], copy.Components[i]));
        }

        for (int i = 0; i < source.transform.childCount; i++)
        {
            Collect(source.transform.GetChild(i).sceneObject, copy.transform.GetChild(i).sceneObject, pending);
        }
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, CloneValue(field.GetValue(source), map));
        }

        // Copied by hand because FieldsOf stops before Component and so never returns what that
        // class declares.
        target.enabled = source.enabled;
    }

    /// <summary>Public instance fields, base classes first.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => publicFields.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        // The walk runs from the derived type upwards and the stack reverses it, so base fields
        // come first. Stopping at Component and EngineObject keeps the engine's own state out of
        // the copy.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(Component) && c != typeof(EngineObject); c = c.BaseType)
        {
            chain.Push(c);
        }

        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Readonly and delegate fields keep what the copy's constructor gave them, so
                // callbacks hooked to the original are not carried over.
                if (!f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Delegate or Type:
                return value;
            case SceneObject or Transform or Component:
                // A reference into the copied tree becomes its copy; one to an object outside the
                // tree is not in the map and stays pointed at the same object.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            return value;
        }

        // Two fields that share one list share one copy too. Each branch below enters its copy in
        // the map before filling it, so a record that refers back to itself ends here instead of
        // recursing forever.
        if (map.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            // The shallow clone supplies the right element type and length; the loop then replaces
            // each element with its own cloned value.
            var copy = (Array)array.Clone();
            map[value] = copy;
            for (int i = 0; i < copy.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CloneValue(item, map));
            }

            return copy;
        }

        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict)
            {
                // Only values are cloned; keys go into the new dictionary as they are.
                copy[e.Key] = CloneValue(e.Value, map);
            }

            return copy;
        }

        // A plain record: a fresh instance with its public fields copied.
        object record = type.GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        foreach (var field in FieldsOf(type))
        {
            field.SetValue(record, CloneValue(field.GetValue(value), map));
        }

        return record;
    }

    /// <summary>Components are cloned when their object is; this copies the list in order.</summary>
    internal static void CloneComponents(SceneObject source, SceneObject copy, Dictionary<object, object> map)
    {
        // Components are only constructed and attached here, in source order, which Collect
        // depends on; their fields are still at constructor values until CopyFields runs.
        foreach (var c in source.Components)
        {
            var target = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = target;
            copy.Attach(target);
        }
    }
}
