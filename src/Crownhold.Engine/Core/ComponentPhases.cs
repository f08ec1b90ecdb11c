/*
 * Reflects over a component type to find the callbacks it overrides, and caches the flags per type
 * for all threads. EngineRuntime reads them in Register to pick the phase lists a component joins,
 * and in Quit to pick who gets OnApplicationQuit. Slots sits on each component and holds its place
 * in those lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Crownhold.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, found once per type by reflection.</summary>
internal static class ComponentPhases
{
    [Flags]
    public enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        Start = 8,
        ApplicationQuit = 16,
    }

    /// <summary>Indexes of a component inside each phase list (-1 when absent).</summary>
    public struct Slots
    {
        public int update;
        public int lateUpdate;
        public int fixedUpdate;

        /// <summary>
        /// A default Slots would hold 0, a valid list index, so absence has to be written as -1.
        /// </summary>
        public static Slots Empty => new() { update = -1, lateUpdate = -1, fixedUpdate = -1 };
    }

    private static readonly ConcurrentDictionary<Type, Overrides> cache = new();

    public static Overrides Of(Type type) => cache.GetOrAdd(type, Find);

    private static Overrides Find(Type type)
    {
        var result = Overrides.None;
        if (IsOverridden(type, "Update"))
        {
            result |= Overrides.Update;
        }

        if (IsOverridden(type, "LateUpdate"))
        {
            result |= Overrides.LateUpdate;
        }

        if (IsOverridden(type, "FixedUpdate"))
        {
            result |= Overrides.FixedUpdate;
        }

        if (IsOverridden(type, "Start"))
        {
            result |= Overrides.Start;
        }

        if (IsOverridden(type, "OnApplicationQuit"))
        {
            result |= Overrides.ApplicationQuit;
        }

        return result;
    }

    private static bool IsOverridden(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition leads back to Component, even when an intermediate class
        // declares it; a method hiding Update with new is its own base definition, so it doesn't
        // count.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
