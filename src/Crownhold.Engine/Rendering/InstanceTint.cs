using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// How an instance's colour travels with its transform: a row-vector affine matrix leaves its fourth
/// column (M14, M24, M34, M44) unused, so the colour is put there and the lit shader reads it back.
/// </summary>
public static class InstanceTint
{
    /// <summary>The local-to-world matrix with the colour multiplying the material (renderer tint times base colour) packed in.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 localToWorld, Color color)
    {
        var m = localToWorld;
        m.M14 = color.r;
        m.M24 = color.g;
        m.M34 = color.b;
        m.M44 = color.a;
        return m;
    }

    /// <summary>The colour a packed matrix carries.</summary>
    public static Color Unpack(in Matrix4x4 packed) => new(packed.M14, packed.M24, packed.M34, packed.M44);
}
