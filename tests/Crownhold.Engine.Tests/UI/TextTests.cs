/*
 * Checks how text is measured, sized and placed. Measuring tests ask UIFont directly, while the
 * others lay out a UIText in a fixture and read either its ResolvedSize or the text run in the
 * draw list, which holds final screen pixels.
 */
using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_bundled_font_is_read_and_bold_glyphs_measure_wider_than_narrow_ones()
    {
        var font = UIFont.Default;
        Assert.NotNull(font.filePath);
        Assert.EndsWith("OpenSans-ExtraBold.ttf", font.filePath, StringComparison.Ordinal);
        Assert.True(font.MeasureWidth("WWWW", 32) > font.MeasureWidth("iiii", 32) * 2);
        // Spacing goes between letters: two letters have one gap, so the width grows by 6 and not
        // 12.
        Assert.Equal(font.MeasureWidth("ab", 32) + 6, font.MeasureWidth("ab", 32, spacing: 6));
    }

    [Theory]
    [InlineData(1920, 1080, 36)]
    [InlineData(1280, 720, 24)]
    [InlineData(2560, 1440, 48)]
    public void Text_draws_at_the_pixel_size_of_the_canvas_scale(float w, float h, float pixels)
    {
        using var f = new UIFixture(w, h);
        var t = f.Rect("T", size: new Vector2(600, 60)).sceneObject.AddComponent<UIText>();
        t.text = "NIGHT 3/10";
        t.fontSize = 36;
        f.Layout();
        var run = Assert.Single(f.host.ui.BuildDrawList().texts);
        // The canvas scales with the screen against 1920 x 1080: at 1280 x 720 the factor is 2/3,
        // so size 36 draws at 24.
        Assert.Equal(pixels, run.pixelSize);
        // Text must start on a whole pixel horizontally.
        Assert.Equal(MathF.Round(run.position.X), run.position.X);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_never_below_the_minimum()
    {
        using var f = new UIFixture();
        var t = f.Rect("T", size: new Vector2(300, 60)).sceneObject.AddComponent<UIText>();
        t.text = "A sentence much too long for this box at its authored size";
        t.fontSize = 60;
        t.wrap = false;
        t.bestFit = true;
        t.minSize = 10;
        t.maxSize = 60;
        f.Layout();
        float fitted = t.ResolvedSize;
        Assert.InRange(fitted, 10, 20);
        // The outline adds its width on both sides, so it counts twice against the 300 px box.
        Assert.True(t.Font.MeasureWidth(t.text, (int)fitted) + (2 * t.outlineWidth) <= 300);

        // The text needed 20 or less to fit, so the new minimum wins even though the line is then
        // too wide.
        t.minSize = 30;
        f.Layout();
        Assert.Equal(30, t.ResolvedSize);
    }

    [Fact]
    public void Alignment_places_lines_inside_the_rect()
    {
        using var f = new UIFixture();
        var r = f.Rect("T", size: new Vector2(400, 200));
        var t = r.sceneObject.AddComponent<UIText>();
        t.text = "Left";
        t.fontSize = 40;
        t.alignment = UIAlignment.UpperLeft;
        f.Layout();
        var run = Assert.Single(f.host.ui.BuildDrawList().texts);
        // The 400 x 200 rect centred on the screen spans 760 to 1160 across and 440 to 640 down.
        Assert.Equal(760, run.position.X, 0);
        Assert.True(run.position.Y - 440 < 5);

        t.alignment = UIAlignment.LowerRight;
        // No Layout call comes in between, so building the draw list has to pick up the new
        // alignment itself.
        run = Assert.Single(f.host.ui.BuildDrawList().texts);
        float width = t.Font.MeasureWidth("Left", 40, MathF.Round(t.outlineWidth * 0.5f));
        Assert.Equal(1160 - width, run.position.X, 0);
        Assert.True(640 - (run.position.Y + 40) < 5);
    }
}
