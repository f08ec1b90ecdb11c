using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Physics;

/// <summary>A pad of the physics gallery: lit (and coloured) while anything stands in its trigger.</summary>
[ContentType]
public sealed class GalleryLamp : Component
{
    public Color offColor = new(0.2f, 0.2f, 0.25f, 1f);
    public Color onColor = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>The renderer tinted with the lamp's colour, if any.</summary>
    public MeshRenderer? lamp;

    private int occupants;

    public bool isLit => occupants > 0;

    public Color color => isLit ? onColor : offColor;

    protected override void OnEnable() => Show();

    protected internal override void OnTriggerEnter(Collider other)
    {
        occupants++;
        Show();
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        occupants = Math.Max(0, occupants - 1);
        Show();
    }

    private void Show()
    {
        if (lamp is not null)
        {
            lamp.tint = color;
        }
    }
}
