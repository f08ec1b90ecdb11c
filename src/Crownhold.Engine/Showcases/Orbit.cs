/*
 * Advances an angle each frame by elapsed time and overwrites the object's world position from it.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering.Gallery;

/// <summary>Moves its object round a circle (for showing trails).</summary>
[ContentType]
public sealed class Orbit : Component
{
    public Vector3 center;
    public float radius = 3f;
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.5f;

    private float angle;

    protected override void Update()
    {
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * Rotations.Deg2Rad;
        // The doubled angle gives two bobs per lap: at 45 degrees the height is already at its
        // peak, bobHeight above center.
        transform.position = center + new Vector3(MathF.Sin(a) * radius, MathF.Sin(a * 2f) * bobHeight, MathF.Cos(a) * radius);
    }
}
