/*
 * Runs the render gallery scene in a real window for 120 frames, then loads the screenshot it
 * saved and checks its size and variety of colours. GalleryContent first copies the scene and its
 * materials to a temporary folder, which the window's scenes are loaded from. Without a DISPLAY
 * variable the test returns early and counts as passed.
 */
using Crownhold.Engine.Content;
using Crownhold.Engine.Raylib;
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
        // Removes a leftover from an earlier run, so the file found later must come from this one.
        // Deleting a missing file does not throw.
        File.Delete(file);
        var content = GalleryContent();
        var options = new WindowOptions { frames = 120, screenshotPath = file, vsync = false };
        using (var window = new WindowHost(options, content.scenes))
        {
            Assert.Equal(0, window.Run("dev/render-gallery"));
            // Times are taken between frames, and 120 frames have 119 gaps.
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
            // Sampling every 16th pixel both ways gives 80 by 45, or 3600 samples, enough to tell
            // a drawn scene from a blank one.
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

    /// <summary>The gallery scene and its materials on their own (the rest of the content needs the game's types).</summary>
    private static ContentDatabase GalleryContent()
    {
        string source = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");
        string root = Path.Combine(Path.GetTempPath(), $"crownhold-gallery-content-{Environment.ProcessId}");
        // File.Copy throws when the target exists, so an old copy has to go first.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }

        foreach (var relative in (string[])["scenes/dev/render-gallery.yaml", "templates/dev/materials"])
        {
            string from = Path.Combine(source, relative);
            string to = Path.Combine(root, relative);
            // An entry may be a folder, whose yaml files are copied without subfolders, or a
            // single file, whose parent folder must be created first.
            if (Directory.Exists(from))
            {
                Directory.CreateDirectory(to);
                foreach (var f in Directory.GetFiles(from, "*.yaml"))
                {
                    File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
                }
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(from, to);
            }
        }

        return ContentDatabase.Open(root);
    }
}
