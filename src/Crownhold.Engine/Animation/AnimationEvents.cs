using System.Collections.Concurrent;
using System.Reflection;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>
/// Calls a clip event's method by name on the animated object's components. The method is looked up
/// once per component type and name and bound to a delegate, so a call allocates nothing.
/// </summary>
internal static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> handlers = new();
    private static readonly MethodInfo bindMethod = typeof(AnimationEvents).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static void Invoke(SceneObject target, AnimationEvent e)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.isActiveAndEnabled)
            {
                continue;
            }

            var handler = handlers.GetOrAdd((component.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
            if (handler is null)
            {
                continue;
            }

            try
            {
                handler(component, e.stringParameter);
            }
#pragma warning disable CA1031 // an event handler's fault is logged and the animation goes on, as before
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"Animation event {e.functionName} on '{target.name}' failed: {ex.Message}");
            }
        }
    }

    private static Action<Component, string>? Find(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
            {
                return (Action<Component, string>)bindMethod.MakeGenericMethod(type).Invoke(null, [m])!;
            }
        }

        return null;
    }

    /// <summary>An open delegate on the method for components of type T (a returned value is dropped).</summary>
    private static Action<Component, string> Bind<T>(MethodInfo m)
        where T : Component
    {
        bool takesText = m.GetParameters().Length == 1;
        if (m.ReturnType == typeof(void))
        {
            if (takesText)
            {
                var call = m.CreateDelegate<Action<T, string>>();
                return (c, text) => call((T)c, text);
            }

            var plain = m.CreateDelegate<Action<T>>();
            return (c, _) => plain((T)c);
        }

        // Rare: a method with a result goes through reflection.
        return (c, text) =>
        {
            try
            {
                m.Invoke(c, takesText ? [text] : null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            }
        };
    }
}
