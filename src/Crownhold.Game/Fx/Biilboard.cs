using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Fx;

/// <summary>
/// Keeps a flat object (a label, an icon) facing along the camera's view, after everything has moved
/// this frame. It turns parallel to the screen, not towards the camera, so a label at the screen's side
/// is not skewed.
/// </summary>
[ContentType]
public sealed class Biilboard : Component
{
    public Camera? mainCamera;

    private Camera? viewCamera;

    // The main camera first: a scene may hold other cameras (icon shots) that the player never looks through.
    protected override void Start() => viewCamera = mainCamera ?? Camera.main ?? SceneQuery.FindFirst<Camera>();

    protected override void LateUpdate()
    {
        if (viewCamera is null)
        {
            return;
        }

        transform.LookAt(transform.position + viewCamera.transform.forward);
    }
}
