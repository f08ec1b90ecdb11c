using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Sizes its own rect to the preferred or minimum size of its content.</summary>
[ContentType]
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void AddToHash(ref LayoutHash h)
    {
        h.Add(enabled);
        h.Add((int)horizontalFit);
        h.Add((int)verticalFit);
    }
}
