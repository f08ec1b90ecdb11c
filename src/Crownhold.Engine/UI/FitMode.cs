/*
 * Chooses which content size, if any, a ContentSizeFitter applies per axis.
 */
namespace Crownhold.Engine.UI;

[Core.ContentType]
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
