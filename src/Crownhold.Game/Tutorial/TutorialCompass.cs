using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Game.Tutorial;

/// <summary>The ground arrow carried by the king, turned towards the spot the tutorial points at.</summary>
[ContentType]
public sealed class TutorialCompass : Component
{
    /// <summary>World position to face; set by the tutorial stage that points somewhere.</summary>
    public Vector3 Target { get; set; }

    protected override void Update()
    {
        var d = Target - transform.position;
        d.Y = 0f;

        // Standing on the spot keeps no direction rather than spinning on rounding noise.
        transform.rotation = d.Length() > 0.00001f ? Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity;
    }
}
