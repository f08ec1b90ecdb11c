using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Physics;

/// <summary>A pad of the physics gallery: lit (and coloured) while anything stands in its trigger.</summary>
[ContentType]
public sealed class GalleryLamp : Component
{
    public Color offColor = new(0.2f, 0.2f, 0.25f, 1f);
    public Color onColor = new(1f, 0.85f, 0.3f, 1f);

    private int occupants;

    public bool isLit => occupants > 0;

    public Color color => isLit ? onColor : offColor;

    protected internal override void OnTriggerEnter(Collider other) => occupants++;

    protected internal override void OnTriggerExit(Collider other) => occupants = Math.Max(0, occupants - 1);
}
