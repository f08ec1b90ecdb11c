using System.Numerics;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.UI;

/// <summary>Gives the UI the main camera's view, so world-space labels and projections follow it.</summary>
public sealed class CameraViewSource : IUIViewSource
{
    public bool TryGetView(out UIView view)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            view = default;
            return false;
        }

        view = new UIView(ViewProjection(camera), camera.transform.position, camera.transform.rotation);
        return true;
    }

    /// <summary>World to clip space for row vectors, normalised device y up, w = depth in front of the camera.</summary>
    public static Matrix4x4 ViewProjection(Camera camera)
    {
        float f = 1f / MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad);
        float near = camera.nearClipPlane;
        float far = camera.farClipPlane;
        var projection = new Matrix4x4(
            f / camera.aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, far / (far - near), 1,
            0, 0, -near * far / (far - near), 0);
        return camera.worldToCameraMatrix * projection;
    }
}
