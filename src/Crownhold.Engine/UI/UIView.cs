using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>
/// What world-space canvases need of the camera: its view-projection matrix in System.Numerics'
/// row-vector convention (clip = worldPoint × viewProjection, normalised device y up) and its pose.
/// </summary>
public readonly struct UIView
{
    public UIView(Matrix4x4 viewProjection, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        this.viewProjection = viewProjection;
        this.cameraPosition = cameraPosition;
        this.cameraRotation = cameraRotation;
    }

    public Matrix4x4 viewProjection { get; }

    public Vector3 cameraPosition { get; }

    public Quaternion cameraRotation { get; }

    /// <summary>The camera's right and up axes in the world (for labels that face it).</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, cameraRotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, cameraRotation);

    /// <summary>A world point to viewport coordinates (0..1, y up); false when it is behind the camera.</summary>
    public bool WorldToViewport(Vector3 world, out Vector2 viewport)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-8f)
        {
            viewport = new Vector2(0.5f, 0.5f);
            return false;
        }

        viewport = new Vector2(((clip.X / clip.W) + 1f) * 0.5f, ((clip.Y / clip.W) + 1f) * 0.5f);
        return clip.W > 0f;
    }
}
