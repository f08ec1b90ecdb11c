using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Clips the drawing and hit testing of its descendants to its rectangle.</summary>
[ContentType]
public sealed class RectMask : Component
{
}
