using Crownhold.Engine.Core;
using Crownhold.Engine.Raylib;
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
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (DISPLAY is not set); run under xvfb-run -a to open the window.");
            return;
        }

        var db = KingdomScenario.Content;
        var bow = db.Get<Template>("templates/items/longbow");
        var armour = db.Get<Template>("templates/items/plate-armor");

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "icons");
        Assert.True(Raylib_cs.Raylib.IsWindowReady());
        try
        {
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
                byte Alpha(int x, int y) => pixels[((((int)r.y + y) * stride) + (((int)r.x + x) * 4)) + 3];

                int last = ItemIcons.Size - 1;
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
                            colours.Add((pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2]);
                        }
                    }
                }

                output.WriteLine($"{template.name}: {opaque} solid pixels in {colours.Count} colours");
                Assert.InRange(opaque, ItemIcons.Size * ItemIcons.Size / 50, ItemIcons.Size * ItemIcons.Size * 9 / 10);
                Assert.True(colours.Count > 8, $"{template.name}'s icon has only {colours.Count} colours");
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
