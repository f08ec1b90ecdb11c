using System.Numerics;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Which triangles of merged parts are worth sending: all of them, or those that may face the viewer
/// (the pass culls the others anyway). The software renderer sets up and bins a culled triangle at
/// nearly the cost of a drawn one, on the main thread, so leaving out the half of a box that faces away
/// halves that work. The test is on world-space (GL frame) corners in upload winding: anticlockwise seen
/// from the viewer is a front face. Faces within a hair of edge-on are kept, so that no face the
/// driver would draw is ever left out.
/// </summary>
internal readonly struct FaceKeep
{
    // sin² of the margin past edge-on (about 0.06°) within which a face is kept.
    private const float EdgeOnMargin = 1e-6f;

    private readonly Vector3 viewer;
    private readonly byte mode;

    private FaceKeep(Vector3 viewer, byte mode)
    {
        this.viewer = viewer;
        this.mode = mode;
    }

    /// <summary>Every triangle is kept.</summary>
    public static FaceKeep All => default;

    /// <summary>Keeps what faces a viewer that looks along a direction (an orthographic view such as the light's; GL frame).</summary>
    public static FaceKeep Along(Vector3 lookDirection) => new(-Vector3.Normalize(lookDirection), 1);

    /// <summary>Keeps what faces a viewer at a point (a perspective camera; GL frame).</summary>
    public static FaceKeep From(Vector3 eye) => new(eye, 2);

    /// <summary>Whether the triangle (corners in upload winding) may face the viewer.</summary>
    public bool Keeps(Vector3 a, Vector3 b, Vector3 c)
    {
        if (mode == 0)
        {
            return true;
        }

        var normal = Vector3.Cross(b - a, c - a);
        var toViewer = mode == 1 ? viewer : viewer - a;
        float d = Vector3.Dot(normal, toViewer);
        return d >= 0f || d * d <= EdgeOnMargin * normal.LengthSquared() * toViewer.LengthSquared();
    }
}
