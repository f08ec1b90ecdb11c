namespace Crownhold.Engine.Core;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when a deferred destroy was asked for, until it runs.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object (with its children) or the component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        if (runtime is null || !obj.IsLive)
        {
            obj.DestroyNow();
            return;
        }

        obj.IsDestroyPending = true;
        runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object or component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    internal abstract bool IsLive { get; }

    internal abstract void DestroyNow();
}
