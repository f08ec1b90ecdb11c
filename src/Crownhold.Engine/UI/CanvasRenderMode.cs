/*
 * Chooses whether a canvas lives in screen space or world space.
 */
namespace Crownhold.Engine.UI;

[Core.ContentType]
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
