using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Fades a whole subtree (opacity multiplies through children) and switches its controls off.</summary>
[ContentType]
public sealed class GroupOpacity : Component
{
    /// <summary>0 to 1; a fully transparent group lets the pointer through.</summary>
    public float opacity = 1f;

    /// <summary>Controls inside respond to the pointer.</summary>
    public bool interactable = true;

    /// <summary>Elements inside can be hit at all; off lets the pointer through to what lies below.</summary>
    public bool blocksRaycasts = true;
}
