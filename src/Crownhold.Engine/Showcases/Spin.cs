/*
 * Turns the object by degreesPerSecond times the frame's delta time, so the speed does not depend
 * on frame rate.
 */
using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering.Gallery;

/// <summary>Turns its object about y.</summary>
[ContentType]
public sealed class Spin : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
