using System.Collections.Concurrent;
using System.Reflection;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>Calls a clip event's method by name on the animated object's components.</summary>
internal static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    public static void Invoke(SceneObject target, AnimationEvent e)
    {
        foreach (var component in target.Components)
        {
            if (!component.isActiveAndEnabled)
            {
                continue;
            }

            var method = methods.GetOrAdd((component.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [e.stringParameter] : null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Animation event {e.functionName} on '{target.name}' failed: {ex.InnerException?.Message}");
            }
        }
    }

    private static MethodInfo? Find(Type type, string name)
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
                return m;
            }
        }

        return null;
    }
}
