using Crownhold.Engine.Raylib;
using Crownhold.Engine.Raylib.Gallery;
using Xunit.Abstractions;

namespace Crownhold.Engine.Tests.Rendering;

/// <summary>Opens a real window when a display is there (CI runs the tests under xvfb-run).</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void The_render_gallery_draws_120_frames_and_its_screenshot_is_not_blank()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (DISPLAY is not set); run under xvfb-run -a to open the window.");
            return;
        }

        string file = Path.Combine(Path.GetTempPath(), $"crownhold-gallery-{Environment.ProcessId}.png");
        File.Delete(file);
        var options = new WindowOptions { frames = 120, screenshotPath = file, vsync = false };
        using (var window = new WindowHost(options, RenderGallery.Source()))
        {
            Assert.Equal(0, window.Run(RenderGallery.SceneName));
            Assert.Equal(119, window.FrameTimes.Count);
            Assert.InRange(window.lastDrawCalls, 1, 300);
        }

        Assert.True(File.Exists(file));
        var image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 16)
            {
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            }

            Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours in the screenshot");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }
}
