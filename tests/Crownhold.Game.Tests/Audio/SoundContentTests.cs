/*
 * Loads the sound descriptions of the real content and checks that mistakes in them are reported
 * at the right place. The first test reads the shipped assets and looks closely at the footstep
 * sound. The second edits that same description in a temporary copy, one mistake per case, and
 * reads the validation errors.
 */
using Crownhold.Game.Audio;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Audio;

public class SoundContentTests
{
    [Fact]
    public void Every_sound_asset_in_content_loads_with_its_clips()
    {
        var content = KingdomScenario.Content;
        var sounds = content.AssetPaths.Where(p => p.StartsWith("data/sounds/", StringComparison.Ordinal)).Select(content.Get<SoundData>).ToList();
        // A lower bound leaves room for new sounds, yet fails if the path filter stops matching
        // and the loop below has nothing to check.
        Assert.True(sounds.Count >= 24);

        // The lookup takes the reference form with a leading @ as well as the plain asset path
        // used above.
        var footstep = content.Get<SoundData>("@data/sounds/footstep");
        Assert.Equal(3, footstep.clips.Count);
        Assert.Equal(new IntPair(2, 3), footstep.count);
        Assert.True(footstep.sound3d);
        Assert.Equal(new System.Numerics.Vector2(0.9f, 1.1f), footstep.randomPitch);
        Assert.Equal(new System.Numerics.Vector2(100, 750), footstep.rangeMinMax);
        foreach (var sound in sounds)
        {
            Assert.NotEmpty(sound.clips);
            Assert.All(sound.clips, Assert.NotNull);
        }
    }

    /// <summary>A broken sound description in the real content gives its compiler-format line.</summary>
    [Theory]
    [InlineData("\"@sounds/footstep-2\"", "\"@sounds/footstep-9\"", "(3,31): error: Missing asset '@sounds/footstep-9'")]
    [InlineData("\"@sounds/footstep-2\"", "\"@data/sounds/popup\"", "(3,31): error: SoundData.clips[1] expects a sound, but '@data/sounds/popup' is a SoundData")]
    [InlineData("\"@sounds/footstep-2\"", "~", "(3,31): error: SoundData.clips[1] expects a sound reference such as \"@sounds/coin-tick\"")]
    [InlineData("count: [2, 3]", "count: [2]", "(4,8): error: SoundData.count expects two whole numbers [x, y]")]
    [InlineData("count: [2, 3]", "count: [2, many]", "(4,8): error: SoundData.count expects two whole numbers [x, y]")]
    public void A_broken_sound_description_names_its_line_and_column(string find, string replace, string expected)
    {
        using var copy = new ContentCopy().Edit("data/sounds/footstep.yaml", find, replace);
        Assert.Contains("content/data/sounds/footstep.yaml" + expected, copy.Errors());
    }
}
