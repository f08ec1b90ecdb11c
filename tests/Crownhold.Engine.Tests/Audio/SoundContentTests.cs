using Crownhold.Engine.Audio;

namespace Crownhold.Engine.Tests.Audio;

public class SoundContentTests
{
    private static readonly string ContentRoot = AudioContentReader.FindContentRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content folder not found");

    private static readonly Lazy<SoundLibrary> Library = new(() => SoundLibrary.Load(ContentRoot));

    [Fact]
    public void Every_sound_in_content_loads_and_stays_below_full_scale()
    {
        var library = Library.Value;
        Assert.Empty(library.Errors);
        string[] expected =
        [
            "coin-tick", "coin-burst", "building-rise", "building-destroyed", "bow-draw", "bow-release",
            "arrow-hit-flesh", "arrow-hit-wood", "sword-swing", "sword-hit", "enemy-death", "enemy-death-freeze",
            "enemy-death-electrified", "freeze", "footstep-1", "flag-pick", "flag-place", "ui-click", "popup",
            "reward-pop", "night-start", "castle-alert", "victory", "defeat", "music-day", "music-night",
        ];
        foreach (var name in expected)
        {
            var clip = library.Get("@sounds/" + name);
            Assert.True(clip is not null, $"missing sounds/{name}");
            Assert.InRange(clip.Peak(), 0.05f, Synthesizer.Ceiling + 1e-4f);
        }

        foreach (var (id, clip) in library.Clips)
        {
            Assert.True(clip.Peak() <= Synthesizer.Ceiling + 1e-4f, $"{id} clips");
            if (id.StartsWith("sounds/music-", StringComparison.Ordinal))
            {
                Assert.InRange(clip.length, 10f, 30f);
            }
            else
            {
                Assert.InRange(clip.length, 0.02f, 3f);
            }
        }
    }

    [Theory]
    [InlineData("type: SynthSound\nlayers:\n  - wave: Sine\n    frequncy: 440\n", "bad.yaml(4,5): error: SynthLayer has no field 'frequncy'")]
    [InlineData("type: SynthSound\nlayers:\n  - wave: Hum\n", "bad.yaml(3,11)")]
    [InlineData("type: SynthSound\nvolume: [1, 2\n", "bad.yaml(")]
    public void A_broken_file_names_its_line_and_column(string text, string expected)
    {
        var e = Assert.Throws<ContentFileException>(() => new AudioContentReader().Read<SynthSound>(text, "bad.yaml"));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_is_reported_and_the_others_still_load()
    {
        string root = Path.Combine(Path.GetTempPath(), "crownhold-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        try
        {
            File.WriteAllText(Path.Combine(root, "sounds", "good.yaml"), "type: SynthSound\nlayers:\n  - { wave: Sine, note: D5, decay: 0.1 }\n");
            File.WriteAllText(Path.Combine(root, "sounds", "bad.yaml"), "type: SynthSound\nlayers:\n  - { wave: Sine, note: H5 }\n");
            File.WriteAllText(Path.Combine(root, "sounds", "other.yaml"), "type: Template\n");
            var library = SoundLibrary.Load(root, useCache: false);
            Assert.NotNull(library.Get("@sounds/good"));
            Assert.Equal(2, library.Errors.Count);
            Assert.Contains(library.Errors, e => e.StartsWith("content/sounds/bad.yaml", StringComparison.Ordinal) && e.Contains("'H5' is not a note name", StringComparison.Ordinal));
            Assert.Contains(library.Errors, e => e.StartsWith("content/sounds/other.yaml", StringComparison.Ordinal) && e.Contains("not a sound type", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_disk_cache_keeps_rendered_clips_between_runs_and_survives_a_broken_cache_file()
    {
        string cache = Path.Combine(Path.GetTempPath(), "crownhold-sound-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = SoundLibrary.Load(ContentRoot, useCache: false, diskCache: cache);
            var files = Directory.GetFiles(cache, "*.wav");
            Assert.Equal(first.Clips.Count, files.Length);

            File.WriteAllText(files[0], "not a wave file");
            var second = SoundLibrary.Load(ContentRoot, useCache: false, diskCache: cache);
            Assert.Empty(second.Errors);
            foreach (var (id, clip) in first.Clips)
            {
                var again = second.Get(id)!;
                Assert.Equal(clip.frames, again.frames);
                Assert.Equal(clip.sampleRate, again.sampleRate);
            }

            Assert.True(new FileInfo(files[0]).Length > 44, "the broken cache file is rendered and written again");
        }
        finally
        {
            if (Directory.Exists(cache))
            {
                Directory.Delete(cache, recursive: true);
            }
        }
    }
}
