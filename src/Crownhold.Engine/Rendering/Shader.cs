using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>Values every material can read, such as the king's position in "_PlayerPosition".</summary>
public static class Shader
{
    public const string PlayerPosition = "_PlayerPosition";

    /// <summary>How far the night has fallen (x: 0 by day, 1 at full night); night rims follow it.</summary>
    public const string NightAmount = "_NightAmount";

    private static RenderWorld? World => EngineRuntime.Current?.GetSystem<RenderWorld>();

    public static void SetGlobalVector(string name, Vector4 value)
    {
        if (World is { } w)
        {
            w.globalVectors[name] = value;
        }
    }

    public static Vector4 GetGlobalVector(string name) =>
        World is { } w && w.globalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));

    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(name, new Vector4(value, 0, 0, 0));

    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;
}
