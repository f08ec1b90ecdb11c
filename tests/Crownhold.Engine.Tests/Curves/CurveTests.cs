/*
 * Checks BezierCurve, a component placed by its transform, and AnimationCurve, a plain value curve
 * over keys. The spatial tests assign points directly and then call MarkChanged before measuring,
 * whereas AddPoint reports the change itself. Expected values come from straight lines and chords
 * that can be worked out by hand, compared with small tolerances.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Curves;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Curves;

public class CurveTests
{
    [Fact]
    public void A_straight_curve_is_measured_and_sampled_by_length()
    {
        using var host = new GameHost();
        host.NewScene();
        var obj = new SceneObject("Lane");
        obj.transform.position = new Vector3(10, 0, 0);
        var curve = obj.AddComponent<BezierCurve>();
        curve.points = [new(0, 0, 0), new(0, 0, 4), new(0, 0, 10)];
        curve.MarkChanged();

        Assert.Equal(10f, curve.Length, 3);
        Assert.Equal(4f, curve.ApproximateLength(0, 1, 10), 3);
        // Half of the length is z = 5, not the middle anchor at z = 4, so sampling goes by
        // distance and not by anchor. The local point leaves out the object's x offset of 10,
        // which GetPoint below includes.
        Assert.Equal(new Vector3(0, 0, 5), curve.GetLocalPoint(0.5f), new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(10, 0, 10), curve.GetPoint(1f), new Vec3Comparer(1e-3f));
        Assert.True(curve.IsChanged);
        curve.ClearChanged();
        curve.AddPoint(new Vector3(0, 0, 12));
        Assert.True(curve.IsChanged);
        Assert.Equal(12f, curve.Length, 3);
    }

    [Fact]
    public void A_bent_curve_passes_through_its_anchors_and_is_longer_than_its_chords()
    {
        using var host = new GameHost();
        host.NewScene();
        var curve = new SceneObject("Bend").AddComponent<BezierCurve>();
        curve.points = [new(0, 0, 0), new(5, 0, 5), new(10, 0, 0)];
        curve.MarkChanged();
        Assert.Equal(new Vector3(5, 0, 5), curve.Evaluate(0, 1f), new Vec3Comparer(1e-4f));
        // Each chord is the square root of 5² + 5², about 7.07. The sum of about 14.14 is the
        // least possible length through the three anchors.
        float chords = 2f * MathF.Sqrt(50f);
        Assert.InRange(curve.Length, chords, chords * 1.2f);
    }

    [Fact]
    public void Value_curve_interpolates_its_keys_smoothly_and_holds_past_the_ends()
    {
        var curve = new AnimationCurve();
        curve.AddKey(0f, 1f);
        curve.AddKey(0.5f, 3f);
        curve.AddKey(1f, 1f);
        curve.SmoothAllTangents(1f);
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(2f));
        Assert.InRange(curve.Evaluate(0.25f), 1.5f, 3f);

        // The line runs from (0, 0) to (2, 4), so its value at 1 is 2.
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, line.Evaluate(1f), 5);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates; a constant
        /// keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
