using System.Numerics;
using Crownhold.Engine.Raylib;

namespace Crownhold.Engine.Tests.Rendering;

/// <summary>The quick test that picks the lit shader's fading variant must never miss a part the shader would thin out.</summary>
public sealed class FadeConeTests
{
    private static readonly Vector3 Camera = new(0f, 12f, -10f);
    private static readonly Vector3 Chest = new(0f, 2f, 2f);

    [Theory]
    [InlineData(0f, 7f, -4f, 0.5f, true)] // on the line of sight, halfway
    [InlineData(0f, 12f, -13f, 1f, false)] // behind the camera
    [InlineData(0f, 1f, 5f, 1f, false)] // behind the king
    [InlineData(6f, 7f, -4f, 1f, false)] // well off to the side
    [InlineData(3f, 7f, -4f, 2.5f, true)] // off to the side but big enough to reach in
    public void A_sphere_is_in_reach_of_the_cone_only_where_it_can_be(float x, float y, float z, float radius, bool expected)
    {
        var (dir, len) = Sight();
        Assert.Equal(expected, FadeCone.MayHold(Camera, dir, len, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void No_sphere_holding_a_thinned_out_point_is_missed()
    {
        var (dir, len) = Sight();
        var random = new Random(24);
        int inReach = 0;
        int missed = 0;
        for (int i = 0; i < 3000; i++)
        {
            var centre = new Vector3(Next(random, -5f, 5f), Next(random, 0f, 13f), Next(random, -12f, 5f));
            float radius = Next(random, 0.05f, 2f);
            bool mayHold = FadeCone.MayHold(Camera, dir, len, centre, radius);
            bool holds = false;
            for (int k = 0; k < 64 && !holds; k++)
            {
                var offset = new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
                if (offset.LengthSquared() <= 1f)
                {
                    holds = ShaderFade(centre + (offset * radius)) > 0f;
                }
            }

            inReach += mayHold ? 1 : 0;
            missed += holds && !mayHold ? 1 : 0;
        }

        Assert.Equal(0, missed);
        // Both answers occur, and most of the spheres are left out of the fading variant.
        Assert.InRange(inReach, 100, 1500);
    }

    private static (Vector3 dir, float len) Sight() => (Vector3.Normalize(Chest - Camera), Vector3.Distance(Chest, Camera));

    private static float Next(Random random, float from, float to) => from + ((to - from) * random.NextSingle());

    /// <summary>How much the lit shader thins out a point (its formula, without the dither).</summary>
    private static float ShaderFade(Vector3 point)
    {
        if (point.Y < FadeCone.Floor || Vector3.Distance(point, Chest) < 1.2f)
        {
            return 0f;
        }

        var (dir, len) = Sight();
        var rel = point - Camera;
        float t = Vector3.Dot(rel, dir);
        if (t <= 0f || t > len - 0.5f)
        {
            return 0f;
        }

        float r = (rel - (dir * t)).Length();
        float radius = float.Lerp(0.4f, 2f, t / len);
        return (1f - Smooth(radius * 0.55f, radius, r)) * Smooth(len - 0.5f, len - 1.4f, t);
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
