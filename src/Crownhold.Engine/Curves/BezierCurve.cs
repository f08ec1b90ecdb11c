using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Curves;

/// <summary>
/// A cubic Bezier path through anchor points in the object's local space. Without authored handles
/// the handles are made smooth automatically. Points are looked up by the fraction of the curve's
/// length (0 at the first anchor, 1 at the last), from a table rebuilt when the curve changes.
/// </summary>
[ContentType]
public sealed class BezierCurve : Component
{
    /// <summary>Anchor positions in local space.</summary>
    public List<Vector3> points = [];

    /// <summary>Optional handles, two per anchor (in, then out), relative to their anchor; empty for smooth ones.</summary>
    public List<Vector3> handles = [];

    /// <summary>How far automatic handles reach, as a share of the distance to the neighbours.</summary>
    public float autoSmoothing = 0.3f;

    /// <summary>Samples per segment of the length table.</summary>
    public int samplesPerSegment = 24;

    private readonly List<float> cumulative = [];
    private readonly List<Vector3> samples = [];
    private bool changed = true;
    private bool tableDirty = true;

    /// <summary>True after an edit until <see cref="ClearChanged"/>; watchers rebuild on it.</summary>
    public bool IsChanged => changed;

    public int PointCount => points.Count;

    public int SegmentCount => Math.Max(0, points.Count - 1);

    /// <summary>The total length in local units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return cumulative.Count == 0 ? 0f : cumulative[^1];
        }
    }

    /// <summary>Marks the curve edited, so its length is recomputed and watchers rebuild.</summary>
    public void MarkChanged()
    {
        changed = true;
        tableDirty = true;
    }

    public void ClearChanged() => changed = false;

    public void AddPoint(Vector3 localPoint)
    {
        points.Add(localPoint);
        MarkChanged();
    }

    public void RemoveLastPoint()
    {
        if (points.Count > 0)
        {
            points.RemoveAt(points.Count - 1);
            MarkChanged();
        }
    }

    /// <summary>The point at a fraction of the length, in local space (clamped to [0, 1]).</summary>
    public Vector3 GetLocalPoint(float fraction)
    {
        EnsureTable();
        if (points.Count == 0)
        {
            return Vector3.Zero;
        }

        if (points.Count == 1 || samples.Count < 2)
        {
            return points[0];
        }

        float total = cumulative[^1];
        float target = Math.Clamp(fraction, 0f, 1f) * total;
        int lo = 0;
        int hi = cumulative.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= target)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = cumulative[hi] - cumulative[lo];
        float t = span <= 0f ? 0f : (target - cumulative[lo]) / span;
        return Vector3.Lerp(samples[lo], samples[hi], t);
    }

    /// <summary>The point at a fraction of the length, in world space.</summary>
    public Vector3 GetPoint(float fraction) => transform.TransformPoint(GetLocalPoint(fraction));

    /// <summary>The length between two anchors, measured with the given samples per segment.</summary>
    public float ApproximateLength(int fromAnchor, int toAnchor, int resolution)
    {
        if (points.Count < 2)
        {
            return 0f;
        }

        int a = Math.Clamp(Math.Min(fromAnchor, toAnchor), 0, points.Count - 1);
        int b = Math.Clamp(Math.Max(fromAnchor, toAnchor), 0, points.Count - 1);
        int steps = Math.Max(1, resolution);
        float length = 0f;
        for (int segment = a; segment < b; segment++)
        {
            var previous = Evaluate(segment, 0f);
            for (int i = 1; i <= steps; i++)
            {
                var p = Evaluate(segment, i / (float)steps);
                length += Vector3.Distance(previous, p);
                previous = p;
            }
        }

        return length;
    }

    /// <summary>A point on one segment at its own parameter t in [0, 1], in local space.</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var p0 = points[segment];
        var p3 = points[segment + 1];
        var p1 = p0 + OutHandle(segment);
        var p2 = p3 + InHandle(segment + 1);
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    private Vector3 OutHandle(int anchor)
    {
        if (handles.Count >= points.Count * 2)
        {
            return handles[(anchor * 2) + 1];
        }

        return AutoTangent(anchor) * (autoSmoothing * Vector3.Distance(points[anchor], points[Math.Min(anchor + 1, points.Count - 1)]));
    }

    private Vector3 InHandle(int anchor)
    {
        if (handles.Count >= points.Count * 2)
        {
            return handles[anchor * 2];
        }

        return -AutoTangent(anchor) * (autoSmoothing * Vector3.Distance(points[anchor], points[Math.Max(anchor - 1, 0)]));
    }

    /// <summary>The unit direction through an anchor's neighbours.</summary>
    private Vector3 AutoTangent(int anchor)
    {
        var before = points[Math.Max(anchor - 1, 0)];
        var after = points[Math.Min(anchor + 1, points.Count - 1)];
        var d = after - before;
        return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private void EnsureTable()
    {
        if (!tableDirty)
        {
            return;
        }

        tableDirty = false;
        samples.Clear();
        cumulative.Clear();
        if (points.Count < 2)
        {
            return;
        }

        int steps = Math.Max(1, samplesPerSegment);
        samples.Add(points[0]);
        cumulative.Add(0f);
        for (int segment = 0; segment < points.Count - 1; segment++)
        {
            for (int i = 1; i <= steps; i++)
            {
                var p = Evaluate(segment, i / (float)steps);
                cumulative.Add(cumulative[^1] + Vector3.Distance(samples[^1], p));
                samples.Add(p);
            }
        }
    }
}
