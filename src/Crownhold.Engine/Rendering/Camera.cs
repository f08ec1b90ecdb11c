using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward. Viewport coordinates run from (0, 0) at
/// the bottom left to (1, 1) at the top right; screen coordinates are pixels from the bottom left.
/// The camera tagged "MainCamera" (or else the first enabled one) is <see cref="main"/>.
/// </summary>
[ContentType]
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.55f, 0.74f, 0.9f);
    public DepthTextureMode depthTextureMode = DepthTextureMode.None;

    /// <summary>The main camera of the current runtime, or null.</summary>
    public static Camera? main => EngineRuntime.Current?.FindSystem<RenderWorld>()?.mainCamera;

    public int pixelWidth => RenderWorld.Of()?.screenWidth ?? RenderWorld.DefaultWidth;

    public int pixelHeight => RenderWorld.Of()?.screenHeight ?? RenderWorld.DefaultHeight;

    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 16f / 9f;

    /// <summary>World to camera space (x right, y up, z forward), row-vector.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point in viewport coordinates; z is the distance in front of the camera along its
    /// forward, negative for points behind it (their x and y are then not meaningful).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, worldToCameraMatrix);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float z = p.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = 0.5f + (0.5f * p.X / (safeZ * tanHalf * aspect));
        float y = 0.5f + (0.5f * p.Y / (safeZ * tanHalf));
        return new Vector3(x, y, z);
    }

    /// <summary>Like <see cref="WorldToViewportPoint"/>, in pixels.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point and a distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) =>
        transform.position + Vector3.Transform(CameraDirection(viewportPoint.X, viewportPoint.Y) * viewportPoint.Z, transform.rotation);

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) =>
        ViewportPointToRay(new Vector3(screenPoint.X / pixelWidth, screenPoint.Y / pixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var local = CameraDirection(viewportPoint.X, viewportPoint.Y);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        var origin = transform.position + (Vector3.Transform(local, transform.rotation) * nearClipPlane);
        return new Ray(origin, dir);
    }

    protected override void OnEnable() => RenderWorld.Of()?.cameras.Add(this);

    protected override void OnDisable() => RenderWorld.Of()?.cameras.Remove(this);

    /// <summary>The camera-space direction through a viewport point, with z = 1.</summary>
    private Vector3 CameraDirection(float vx, float vy)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector3(((vx * 2f) - 1f) * tanHalf * aspect, ((vy * 2f) - 1f) * tanHalf, 1f);
    }
}
