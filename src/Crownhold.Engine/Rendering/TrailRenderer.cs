using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>A ribbon left behind a moving object; each point fades out over <see cref="time"/> seconds.</summary>
[ContentType]
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point stays.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;

    /// <summary>Colour along the trail, from the head (0) to the tail (1).</summary>
    public Gradient colorGradient = new();

    /// <summary>New points are added only while emitting; old ones still fade.</summary>
    public bool emitting = true;

    /// <summary>The trail adds a point once the object moved this far.</summary>
    public float minVertexDistance = 0.1f;

    public BlendMode blend = BlendMode.Additive;

    private const int MaxPoints = 256;
    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] births = new float[MaxPoints];
    private int first;
    private int count;

    /// <summary>Points currently in the trail (the head included).</summary>
    public int positionCount => count;

    /// <summary>Point i from the oldest (0) to the newest.</summary>
    public Vector3 GetPosition(int index) => points[(first + index) % MaxPoints];

    /// <summary>Age of point i in [0, 1] of the trail's time (0 newest).</summary>
    public float AgeAt(int index) => time <= 0f ? 1f : Mathx.Clamp01((Time.time - births[(first + index) % MaxPoints]) / time);

    public Color ColorAt(int index)
    {
        var c = colorGradient.Evaluate(AgeAt(index));
        return sharedMaterial is { } m ? c * m.baseColor : c;
    }

    public float WidthAt(int index) => Mathx.LerpUnclamped(startWidth, endWidth, AgeAt(index));

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        while (count > 0 && now - births[first] > time)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }

        if (!emitting)
        {
            return;
        }

        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(points[(first + count - 1) % MaxPoints], p) < minVertexDistance * minVertexDistance)
        {
            return;
        }

        if (count == MaxPoints)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }

        int slot = (first + count) % MaxPoints;
        points[slot] = p;
        births[slot] = now;
        count++;
    }
}
