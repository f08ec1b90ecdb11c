/*
 * Pins how colours are blended along a gradient and along a line. The first test evaluates a
 * gradient whose colour and alpha keys sit at different times; the second reads a line's colour
 * point by point, with the material's opacity multiplied in.
 */
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class GradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Evaluate_blends_colour_and_alpha_keys_separately(float t, float r, float g, float b, float a)
    {
        var gradient = new Gradient();
        // The colour keys are given out of time order on purpose. At 0.25 the result is halfway
        // from red (0) to green (0.5), while alpha runs from 1 to 0 over the whole range and gives
        // 0.75.
        gradient.SetKeys(
            [new(Color.blue, 1f), new(Color.red, 0f), new(Color.green, 0.5f)],
            [new(1f, 0f), new(0f, 1f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void A_line_colours_its_points_by_place_along_it_times_the_material_opacity()
    {
        using var host = new Crownhold.Engine.Hosting.GameHost();
        host.NewScene();
        var line = new Crownhold.Engine.Core.SceneObject("Lane").AddComponent<LineRenderer>();
        line.positionCount = 5;
        line.SetColors(Color.red, Color.blue.WithAlpha(0f));
        line.sharedMaterial = new Material("lane") { baseColor = Color.white.WithAlpha(0.5f) };

        Assert.Equal(Color.red.WithAlpha(0.5f), line.ColorAt(0));
        // Point 2 of 5 lies at 2 / 4 = 0.5, where alpha is 0.5, and the material halves it to
        // 0.25.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.25f), line.ColorAt(2));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), line.ColorAt(4));
        // A gradient without keys set gives white.
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}
