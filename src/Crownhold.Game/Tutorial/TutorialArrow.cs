using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Tutorial;

/// <summary>Bobs an arrow above a building site up and down.</summary>
[ContentType]
public sealed class TutorialArrow : Component
{
    /// <summary>Bob amplitude in world units.</summary>
    public float movementDistance = 0.4f;

    /// <summary>Bob frequency in half-cycles per second.</summary>
    public float movementSpeed = 1.2f;

    protected override void Update() =>
        transform.localPosition = new Vector3(0f, movementDistance * MathF.Sin(Time.time * movementSpeed * MathF.PI), 0f);
}
