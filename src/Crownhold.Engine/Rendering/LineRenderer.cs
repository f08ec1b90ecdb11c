using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// A ribbon through points, turned to face the camera. Its colour is the gradient at each point's
/// place along the line (by index) times the material's base colour, so fading the material fades it.
/// </summary>
[ContentType]
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = [];

    /// <summary>Positions are world positions; otherwise relative to the object.</summary>
    public bool useWorldSpace = true;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Gradient colorGradient = new();

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public BlendMode blend = BlendMode.Alpha;

    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value != positions.Length)
            {
                Array.Resize(ref positions, Math.Max(0, value));
            }
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Sets a gradient of one colour and alpha at the start and another at the end.</summary>
    public void SetColors(Color start, Color end) => colorGradient = new Gradient(start, end);

    /// <summary>The point's world position.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);

    /// <summary>The drawn colour at point index: gradient by place along the line, times the material colour.</summary>
    public Color ColorAt(int index)
    {
        int segments = loop ? positions.Length : positions.Length - 1;
        float t = segments <= 0 ? 0f : Math.Min(index, segments) / (float)segments;
        var c = colorGradient.Evaluate(t);
        return sharedMaterial is { } m ? c * m.baseColor : c;
    }

    public float WidthAt(int index)
    {
        int segments = loop ? positions.Length : positions.Length - 1;
        float t = segments <= 0 ? 0f : Math.Min(index, segments) / (float)segments;
        return Mathx.LerpUnclamped(startWidth, endWidth, t);
    }
}
