/*
 * Checks that sound files turn into clips through SoundLibrary.Load. One test loads the real
 * content folder and checks loudness and length; others write small folders with TempContent and
 * check which errors come out. The last loads the real content twice through a disk cache in a
 * temporary folder and breaks a cached file in between. A bad file is expected to show up in
 * library.Errors while the load itself goes on.
 */
using Crownhold.Engine.Audio;
using Crownhold.Engine.Content;
using Crownhold.Engine.Tests.Content;

namespace Crownhold.Engine.Tests.Audio;

public class SoundContentTests
{
    /// <summary>
    /// Looked up when the class is initialised, so a missing content folder fails the whole class,
    /// including tests that only use temporary folders.
    /// </summary>
    private static readonly string ContentRoot = ContentFolder.Find()
        ?? throw new InvalidOperationException("content folder not found");

    /// <summary>
    /// Loaded on first use, so tests that bring their own folder do not pay for rendering the real
    /// sounds.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() => SoundLibrary.Load(ContentRoot));

    [Fact]
    public void Every_sound_in_content_loads_and_stays_below_full_scale()
    {
        var library = Library.Value;
        // Comes first, so a file that fails to load is reported with its own error and not merely
        // as a missing clip.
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
            // The lower bound catches a clip that loads but is close to silent. The 1e-4 above the
            // ceiling leaves room for rounding.
            Assert.InRange(clip.Peak(), 0.05f, Synthesizer.Ceiling + 1e-4f);
        }

        // Covers clips that are not in the list above too, so a newly added sound is held to the
        // same limits.
        foreach (var (id, clip) in library.Clips)
        {
            Assert.True(clip.Peak() <= Synthesizer.Ceiling + 1e-4f, $"{id} clips");
            // Ids in Clips carry no leading '@', unlike the references passed to Get above. Music
            // may run for 10 to 30 s, while effects must stay within 3 s.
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

    /// <summary>Each broken sound file gives its compiler-format line, and the good file beside it still loads.</summary>
    [Theory]
    [InlineData("type: SynthSound\nlayers:\n  - wave: Sine\n    frequncy: 440\n", "content/sounds/bad.yaml(4,5): error: SynthLayer has no field 'frequncy'")]
    [InlineData("type: SynthSound\nlayers:\n  - wave: Hum\n", "content/sounds/bad.yaml(3,11): error: SynthLayer.wave expects one of")]
    [InlineData("type: SynthSound\nvolume: [1, 2\n", "content/sounds/bad.yaml(3,1): error: While parsing a flow sequence")]
    [InlineData("type: SynthSound\nlayers:\n  - { wave: Sine, note: H5 }\n", "content/sounds/bad.yaml(3,25): error: 'H5' is not a note name")]
    [InlineData("type: SynthSound\nsampleRate: 100\nlayers:\n  - { wave: Sine }\n", "content/sounds/bad.yaml(2,13): error: The sample rate 100 is outside 8000..96000")]
    [InlineData("type: SynthSound\nlength: 500\n", "content/sounds/bad.yaml(2,9): error: A sound lasts between 0 and 120 seconds, not 500")]
    [InlineData("type: SynthSound\n", "content/sounds/bad.yaml(1,1): error: A sound lasts between 0 and 120 seconds, not 0")]
    [InlineData("type: SynthMusic\ninstruments:\n  - { name: lead }\ntracks:\n  - { instrument: bass, pattern: D4 }\n", "content/sounds/bad.yaml(5,19): error: The track plays instrument 'bass', which is not defined")]
    [InlineData("type: SynthMusic\ninstruments:\n  - { name: lead }\ntracks:\n  - { instrument: lead, pattern: D4 Q2 }\n", "content/sounds/bad.yaml(5,34): error: The track's pattern: 'Q2' is not a note name")]
    [InlineData("type: SynthMusic\ntempo: 0\n", "content/sounds/bad.yaml(2,8): error: Music needs a positive tempo")]
    [InlineData("type: SynthMusic\ninstruments:\n  - { name: a, layers: [{ note: X }] }\n", "content/sounds/bad.yaml(3,33): error: 'X' is not a note name")]
    [InlineData("type: LevelInfo\n", "content/sounds/bad.yaml(1,7): error: Unknown type 'LevelInfo'")]
    [InlineData("name: box\n", "content/sounds/bad.yaml(1,1): error: '@sounds/bad' is a Template, not a sound")]
    [InlineData("RIFF", "content/sounds/bad.wav(1,1): error: Cannot read the sound")]
    public void A_broken_sound_file_names_its_line_and_column(string text, string expected)
    {
        // The text "RIFF" marks the one case written as a .wav file; the others are YAML.
        using var content = new TempContent()
            .With("sounds/good.yaml", "type: SynthSound\nlayers:\n  - { wave: Sine, note: D5, decay: 0.1 }\n")
            .With(text == "RIFF" ? "sounds/bad.wav" : "sounds/bad.yaml", text);
        var library = SoundLibrary.Load(content.root, useCache: false);
        Assert.NotNull(library.Get("@sounds/good"));
        Assert.Null(library.Get("@sounds/bad"));
        // One mistake must give exactly one error, with no follow-on errors from the same file or
        // from the good one beside it.
        var error = Assert.Single(library.Errors);
        // Only the start is compared, so a message may go on with details. In the first case (4,5)
        // is the line and column where the misspelt 'frequncy' begins.
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_files_go_through_the_loaders_file_rules()
    {
        // The draft has an unclosed list that would be an error if it were read, so the single
        // error proves that the dot folder is skipped. The big file is valid apart from its 9 MiB
        // comment, which leaves its size as the only ground for refusal.
        using var content = new TempContent()
            .With("sounds/.draft/broken.yaml", "type: SynthSound\nlayers: [\n")
            .With("sounds/big.yaml", "type: SynthSound\n# " + new string('x', 9 * 1024 * 1024) + "\n");
        var library = SoundLibrary.Load(content.root, useCache: false);
        var error = Assert.Single(library.Errors);
        Assert.StartsWith("content/sounds/big.yaml(1,1): error: The file is ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_disk_cache_keeps_rendered_clips_between_runs_and_survives_a_broken_cache_file()
    {
        // A fresh name for each run keeps leftovers or a parallel run from filling the cache
        // beforehand.
        string cache = Path.Combine(Path.GetTempPath(), "crownhold-sound-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = SoundLibrary.Load(ContentRoot, useCache: false, diskCache: cache);
            var files = Directory.GetFiles(cache, "*.wav");
            // The cache holds one wave file for each clip.
            Assert.Equal(first.Clips.Count, files.Length);

            File.WriteAllText(files[0], "not a wave file");
            var second = SoundLibrary.Load(ContentRoot, useCache: false, diskCache: cache);
            // A cache file that cannot be read is not a content error, because the clip can be
            // rendered again from its source.
            Assert.Empty(second.Errors);
            foreach (var (id, clip) in first.Clips)
            {
                var again = second.Get(id)!;
                Assert.Equal(clip.frames, again.frames);
                Assert.Equal(clip.sampleRate, again.sampleRate);
            }

            // The broken text is only 15 bytes long, and a plain wave header takes 44, so a longer
            // file must hold samples again.
            Assert.True(new FileInfo(files[0]).Length > 44, "the broken cache file is rendered and written again");
        }
        finally
        {
            // The folder is missing if the first load failed early; deleting it then would throw
            // and hide the real failure.
            if (Directory.Exists(cache))
            {
                Directory.Delete(cache, recursive: true);
            }
        }
    }
}
