using System.Numerics;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// The one place where the left-handed world (y up, z forward) meets OpenGL's right-handed frame:
/// z is mirrored, and because a mirror turns clockwise triangles anticlockwise on screen the mesh
/// upload reverses each triangle's winding. Nothing else in the game knows about it. Results are in
/// raylib's matrix layout (the transpose of System.Numerics' row-vector matrices).
/// </summary>
internal static class GlSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// A row-vector local-to-world matrix (with a tint packed in its fourth column) as an instance
    /// matrix: world z mirrored, transposed for raylib. The fourth column becomes the bottom row,
    /// where the shader reads the tint back.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31, m.M41,
        m.M12, m.M22, m.M32, m.M42,
        -m.M13, -m.M23, -m.M33, -m.M43,
        m.M14, m.M24, m.M34, m.M44);

    /// <summary>A row-vector world-to-camera matrix (camera looking along +z) as a GL view matrix (looking along -z).</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToCamera)
    {
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(mirror * worldToCamera * mirror);
    }

    /// <summary>The upload order of a triangle's corners (reversed winding).</summary>
    public static (int, int, int) Winding(int a, int b, int c) => (a, c, b);
}
