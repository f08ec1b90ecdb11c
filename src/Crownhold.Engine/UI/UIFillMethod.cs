/*
 * Selects whether a fill runs along one axis or around.
 */
namespace Crownhold.Engine.UI;

[Core.ContentType]
public enum UIFillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
