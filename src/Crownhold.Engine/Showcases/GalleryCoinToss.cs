using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

/// <summary>Throws its coin up on its first frame: an impulse of (u, 7 + v, 0) times the mass, (u, v) in the unit disc.</summary>
[ContentType]
public sealed class GalleryCoinToss : Component
{
    public float upward = 7f;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } rb)
        {
            var disc = Rng.Shared.InsideUnitCircle;
            rb.AddForce(new Vector3(disc.X, upward + disc.Y, 0) * rb.mass, ForceMode.Impulse);
        }
    }
}
