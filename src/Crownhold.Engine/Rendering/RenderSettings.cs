/*
 * Forwards each property to the environment of the current runtime's RenderWorld, looked up anew
 * on every access, or to a shared fallback when there is no current runtime.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>The ambient light and fog of the current runtime.</summary>
public static class RenderSettings
{
    private static RenderWorld.Environment Env => EngineRuntime.Current?.GetSystem<RenderWorld>().environment ?? Fallback;

    /// <summary>
    /// Values set without a current runtime stay here; a RenderWorld starts from its own defaults
    /// instead.
    /// </summary>
    private static readonly RenderWorld.Environment Fallback = new();

    public static Color ambientLight
    {
        get => Env.ambientLight;
        set => Env.ambientLight = value;
    }

    public static bool fog
    {
        get => Env.fog;
        set => Env.fog = value;
    }

    public static Color fogColor
    {
        get => Env.fogColor;
        set => Env.fogColor = value;
    }

    public static float fogStartDistance
    {
        get => Env.fogStartDistance;
        set => Env.fogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => Env.fogEndDistance;
        set => Env.fogEndDistance = value;
    }
}
