/*
 * Renders real icons through raylib and checks the resulting pixels. One test reads an icon
 * straight from its atlas page; the other draws a cell, an icon and text through UIRenderer into
 * an off-screen texture and compares each pixel with an expected colour. Both open a hidden window
 * first, since GPU work needs its context, and must release their GPU resources before closing it.
 * Without a display they return early and count as passed, leaving only a line in the test output.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Raylib;
using Crownhold.Engine.UI;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Scenarios;
using Xunit.Abstractions;

namespace Crownhold.Game.Tests.Items;

/// <summary>Draws real item icons on the GPU when a display is there (CI runs the tests under xvfb-run).</summary>
public sealed class ItemIconWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_drawn_icon_shows_the_model_on_a_transparent_background()
    {
        if (!OpenWindow(64, 64))
        {
            return;
        }

        var db = KingdomScenario.Content;
        var bow = db.Get<Template>("templates/items/longbow");
        var armour = db.Get<Template>("templates/items/plate-armor");
        try
        {
            // Declared inside the try, the backend is disposed before the finally block closes the
            // window its GPU resources depend on.
            using var backend = new RaylibRenderBackend();
            foreach (var template in (Template[])[bow, armour])
            {
                var sprite = backend.RenderIcon(template, ItemIcons.Size);
                Assert.NotNull(sprite);
                Assert.Equal("icon/" + template.name, sprite.assetPath);
                var r = sprite.pixelRect;
                Assert.Equal((ItemIcons.Size, ItemIcons.Size), ((int)r.width, (int)r.height));
                var pixels = sprite.texture.pixels!;
                int stride = sprite.texture.width * 4;
                // The icon is only a part of its page, so its offset is added to both coordinates,
                // and the + 3 picks alpha. With the icon at (2, 3) on a page 256 wide, Alpha(1, 0)
                // reads byte 3 × 1024 + 3 × 4 + 3 = 3087.
                byte Alpha(int x, int y) => pixels[((((int)r.y + y) * stride) + (((int)r.x + x) * 4)) + 3];

                int last = ItemIcons.Size - 1;
                // The four corners must be fully transparent, which a filled background would
                // break.
                Assert.Equal([0, 0, 0, 0], (int[])[Alpha(0, 0), Alpha(last, 0), Alpha(0, last), Alpha(last, last)]);
                var colours = new HashSet<int>();
                int opaque = 0;
                for (int y = 0; y < ItemIcons.Size; y++)
                {
                    for (int x = 0; x < ItemIcons.Size; x++)
                    {
                        int i = (((int)r.y + y) * stride) + (((int)r.x + x) * 4);
                        if (pixels[i + 3] == 255)
                        {
                            opaque++;
                            // Red, green and blue are packed into one number so the set counts
                            // distinct colours. Only solid pixels take part, which keeps
                            // half-transparent edges from raising the count.
                            colours.Add((pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2]);
                        }
                    }
                }

                output.WriteLine($"{template.name}: {opaque} solid pixels in {colours.Count} colours");
                // The model must cover between a fiftieth and nine tenths of the icon; for a side
                // of 100 that would be 200 to 9000 pixels. This catches both an almost empty icon
                // and a filled square.
                Assert.InRange(opaque, ItemIcons.Size * ItemIcons.Size / 50, ItemIcons.Size * ItemIcons.Size * 9 / 10);
                // A flat silhouette would have a single colour, so more than eight points to
                // shading or materials being drawn.
                Assert.True(colours.Count > 8, $"{template.name}'s icon has only {colours.Count} colours");
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// An icon's page is another texture than the UI images around it: its triangles once started a
    /// draw in quad mode, which dropped half the icon and shifted the glyphs of the text after it.
    /// </summary>
    [Fact]
    public void An_icon_cell_draws_its_icon_inside_its_rect_and_leaves_the_text_after_it_untouched()
    {
        const int width = 320;
        const int height = 160;
        if (!OpenWindow(width, height))
        {
            return;
        }

        var cellColour = new Raylib_cs.Color(90, 60, 30, 255);
        var background = new Raylib_cs.Color(20, 40, 60, 255);
        // The cell ends at x = 152 and the text starts at 176, so the two can be judged
        // separately.
        var cell = new UIRectArea(8, 8, 144, 144);
        var iconAt = new Vector2(16, 16);
        var text = new UITextRun
        {
            font = UIFont.Default,
            text = "LVL 3",
            position = new Vector2(176, 60),
            pixelSize = 28,
            color = Color.white,
        };

        try
        {
            using var backend = new RaylibRenderBackend();
            var icon = backend.RenderIcon(KingdomScenario.Content.Get<Template>("templates/items/longbow"), ItemIcons.Size);
            Assert.NotNull(icon);
            // The test depends on this: with one shared texture, drawing the list would involve no
            // switch between the cell and its icon.
            Assert.NotSame(UISprites.White.texture, icon.texture);

            var textOnly = new UIDrawList();
            textOnly.AddText(text);
            // Text drawn alone serves as the reference for the text area, so the test needn't
            // predict how glyphs are rasterised.
            var alone = Draw(textOnly, width, height, background);

            var list = new UIDrawList();
            // The order counts: the icon blends over the cell, and the text comes last so that it
            // follows the icon's change of texture.
            AddRect(list, UISprites.White, cell, ToEngine(cellColour));
            AddRect(list, icon, new UIRectArea(iconAt.X, iconAt.Y, ItemIcons.Size, ItemIcons.Size), Color.white);
            list.AddText(text);
            var drawn = Draw(list, width, height, background);

            // Mismatches are gathered instead of failing on the first, so the message can tell how
            // many there are and where they begin.
            var wrong = new List<string>();
            var r = icon.pixelRect;
            var page = icon.texture;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var got = drawn[(y * width) + x];
                    Raylib_cs.Color want;
                    string part;
                    // The branches run from the outside in and rely on their order. (160, 4) is
                    // judged as text, (100, 4) as outside the cell, (10, 80) as the cell's border
                    // and (16, 16) as the icon's first pixel.
                    if (x >= cell.x + cell.width)
                    {
                        (want, part) = (alone[(y * width) + x], "text");
                    }
                    else if (x < cell.x || y < cell.y || y >= cell.y + cell.height)
                    {
                        (want, part) = (background, "outside the cell");
                    }
                    else if (x < iconAt.X || y < iconAt.Y || x >= iconAt.X + ItemIcons.Size || y >= iconAt.Y + ItemIcons.Size)
                    {
                        (want, part) = (cellColour, "cell");
                    }
                    else
                    {
                        // Maps the screen pixel back to the icon's place on its page; (16, 16)
                        // lands on the top left pixel of its rect.
                        int i = (((int)r.y + y - (int)iconAt.Y) * page.width * 4) + (((int)r.x + x - (int)iconAt.X) * 4);
                        (want, part) = (Over(page.pixels!.AsSpan(i, 4), cellColour), "icon");
                    }

                    // Up to 3 steps of difference in a channel are allowed, for rounding between
                    // GPU blending and the sum done here. Alpha isn't compared.
                    if (Math.Abs(got.R - want.R) > 3 || Math.Abs(got.G - want.G) > 3 || Math.Abs(got.B - want.B) > 3)
                    {
                        wrong.Add($"{part} ({x}, {y}): {got.R},{got.G},{got.B} instead of {want.R},{want.G},{want.B}");
                    }
                }
            }

            Assert.True(wrong.Count == 0, $"{wrong.Count} pixels drawn wrong, first: {string.Join("; ", wrong.Take(5))}");
        }
        finally
        {
            // UIRenderer is static and outlives the test, so what it holds on the GPU is released
            // while this window's context still exists.
            UIRenderer.Unload();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private bool OpenWindow(int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (DISPLAY is not set); run under xvfb-run -a to open the window.");
            return false;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(width, height, "icons");
        Assert.True(Raylib_cs.Raylib.IsWindowReady());
        return true;
    }

    /// <summary>Draws a list off screen as the UI pass does and reads it back, rows from the top.</summary>
    private static Raylib_cs.Color[] Draw(UIDrawList list, int width, int height, Raylib_cs.Color background)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(background);
            UIRenderer.Draw(list);
            // Ending texture mode flushes the batched drawing into the target, so the read-back
            // has to come after it.
            Raylib_cs.Raylib.EndTextureMode();
            // The image is a separate copy in main memory, hence its own finally block beside the
            // one for the target.
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Filled row by row, so callers index it with y × width + x; at a height of 160,
                // row 0 comes from image row 159.
                var result = new Raylib_cs.Color[width * height];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        // The GPU's row 0 is the bottom one.
                        result[(y * width) + x] = Raylib_cs.Raylib.GetImageColor(image, x, height - 1 - y);
                    }
                }

                return result;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    private static void AddRect(UIDrawList list, Sprite sprite, UIRectArea at, Color tint)
    {
        // Corners run bottom left, top left, top right, bottom right. Screen y grows downwards
        // while the sprite's v grows upwards, so the rect's lower edge takes v = 0; swapping them
        // would turn the icon upside down.
        list.AddQuad(
            sprite.texture,
            UIDrawList.Vertex(new Vector2(at.x, at.y + at.height), sprite.UvAt(0, 0), tint),
            UIDrawList.Vertex(new Vector2(at.x, at.y), sprite.UvAt(0, 1), tint),
            UIDrawList.Vertex(new Vector2(at.x + at.width, at.y), sprite.UvAt(1, 1), tint),
            UIDrawList.Vertex(new Vector2(at.x + at.width, at.y + at.height), sprite.UvAt(1, 0), tint));
    }

    /// <summary>
    /// Blends a pixel with straight alpha over an opaque colour: 200 at alpha 128 over 90 gives
    /// 100.4 + 44.8, rounded to 145. The result is opaque.
    /// </summary>
    private static Raylib_cs.Color Over(ReadOnlySpan<byte> rgba, Raylib_cs.Color under)
    {
        float a = rgba[3] / 255f;
        byte Mix(byte top, byte bottom) => (byte)MathF.Round((top * a) + (bottom * (1f - a)));
        return new Raylib_cs.Color(Mix(rgba[0], under.R), Mix(rgba[1], under.G), Mix(rgba[2], under.B), (byte)255);
    }

    private static Color ToEngine(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
