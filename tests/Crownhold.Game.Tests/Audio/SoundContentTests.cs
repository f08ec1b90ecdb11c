using Crownhold.Engine.Audio;
using Crownhold.Game.Audio;

namespace Crownhold.Game.Tests.Audio;

public class SoundContentTests
{
    [Fact]
    public void Every_sound_asset_in_content_loads_with_its_clips()
    {
        string root = AudioContentReader.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        var clips = SoundLibrary.Load(root);
        var sounds = SoundDataLibrary.Load(root, clips);
        Assert.Empty(clips.Errors);
        Assert.Empty(sounds.Errors);
        Assert.True(sounds.Sounds.Count >= 24);

        var footstep = sounds.Get("@data/sounds/footstep")!;
        Assert.Equal(3, footstep.clips.Count);
        Assert.Equal(new IntPair(2, 3), footstep.count);
        Assert.True(footstep.sound3d);
        Assert.Equal(new System.Numerics.Vector2(0.9f, 1.1f), footstep.randomPitch);
        Assert.Equal(new System.Numerics.Vector2(100, 750), footstep.rangeMinMax);
        foreach (var sound in sounds.Sounds.Values)
        {
            Assert.NotEmpty(sound.clips);
            Assert.All(sound.clips, Assert.NotNull);
        }
    }

    [Fact]
    public void A_sound_naming_a_missing_clip_is_reported_with_its_place()
    {
        string root = Path.Combine(Path.GetTempPath(), "crownhold-sounddata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "data", "sounds"));
        try
        {
            File.WriteAllText(Path.Combine(root, "data", "sounds", "bad.yaml"), "type: SoundData\nclips: [\"@sounds/nothing\"]\n");
            File.WriteAllText(Path.Combine(root, "data", "sounds", "count.yaml"), "type: SoundData\ncount: [1]\n");
            var sounds = SoundDataLibrary.Load(root, SoundLibrary.Load(root));
            Assert.Empty(sounds.Sounds);
            Assert.Contains("content/data/sounds/bad.yaml(2,9): error: there is no sound '@sounds/nothing'", sounds.Errors);
            Assert.Contains(sounds.Errors, e => e.StartsWith("content/data/sounds/count.yaml(2,8): error: a pair of whole numbers", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
