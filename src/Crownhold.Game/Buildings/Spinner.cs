using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Game.Buildings;

/// <summary>Turns its object steadily about a local axis (the windmill's sails).</summary>
[ContentType]
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 degreesPerSecond = new(0f, 0f, 45f);

    protected override void Update() =>
        transform.localRotation *= Rotations.Euler(degreesPerSecond * Time.deltaTime);
}
