using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Player;

/// <summary>Makes its camera render a depth texture for the materials that read it.</summary>
[ContentType]
public sealed class CameraRenderDepth : Component
{
    protected override void Awake()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.depthTextureMode = DepthTextureMode.Depth;
        }
    }
}
