/*
 * Renders sounds and music from descriptions built in code, with no content files, and checks the
 * samples that come out. The tests cover repeatable noise, clip lengths, the loudness ceiling,
 * note names, looping music and the trip through wave bytes. Malformed notes, patterns and wave
 * data must end in a FormatException.
 */
using Crownhold.Engine.Audio;

namespace Crownhold.Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Mixes a noise layer, which makes the seed matter, with a pitched one. A length of 0 leaves
    /// the duration to the layers.
    /// </summary>
    private static SynthSound Noisy(int seed, float length = 0f) => new()
    {
        seed = seed,
        length = length,
        layers =
        [
            new SynthLayer { wave = Waveform.Noise, frequency = 8000, attack = 0.01f, sustain = 0.1f, decay = 0.2f, lowPass = 3000 },
            new SynthLayer { wave = Waveform.Square, note = "D5", slide = 5, vibratoDepth = 0.5f, decay = 0.3f },
        ],
    };

    [Fact]
    public void The_same_seed_renders_the_same_samples_and_another_seed_differs()
    {
        var a = Synthesizer.Render(Noisy(3));
        var b = Synthesizer.Render(Noisy(3));
        var c = Synthesizer.Render(Noisy(4));
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    [Theory]
    [InlineData(0.5f, 44100, 22050)]
    [InlineData(1.25f, 22050, 27562)]
    [InlineData(0f, 44100, 0)] // natural length: the delayed layer ends last, at 0.2 + 0.31 s
    public void A_sound_has_the_requested_length(float length, int rate, int frames)
    {
        var sound = Noisy(1, length);
        sound.sampleRate = rate;
        // Layer 1 now ends at 0.2 + 0.01 + 0.1 + 0.2 = 0.51 s, after layer 0 with its 0.31 s, so
        // the delay has to count towards the natural length.
        sound.layers[1].attack = 0.01f;
        sound.layers[1].sustain = 0.1f;
        sound.layers[1].decay = 0.2f;
        sound.layers[1].delay = 0.2f;
        var clip = Synthesizer.Render(sound);
        // At 44100 Hz the natural 0.51 s make 22491 frames. The 1.25 s case comes to 27562.5
        // frames, of which 27562 are expected.
        int expected = length > 0 ? frames : (int)MathF.Round(0.51f * rate);
        Assert.Equal(expected, clip.frames);
        Assert.Equal(expected / (float)rate, clip.length, 5);
    }

    [Fact]
    public void A_loud_mix_is_brought_under_the_ceiling_and_ends_in_silence()
    {
        var sound = new SynthSound { volume = 1f, layers = [] };
        // Six equal square waves at full volume add up to far more than full scale, so the mix has
        // to be turned down.
        for (int i = 0; i < 6; i++)
        {
            sound.layers.Add(new SynthLayer { wave = Waveform.Square, note = "D4", volume = 1f, sustain = 0.3f });
        }

        var clip = Synthesizer.Render(sound);
        // The lower bound matters as well: the mix must be brought just under the ceiling, not
        // made needlessly quiet.
        Assert.InRange(clip.Peak(), Synthesizer.Ceiling - 0.01f, Synthesizer.Ceiling);
        Assert.Equal(0f, clip.Samples[^1]);
    }

    /// <summary>
    /// Compared to one decimal place. The cases cover a sharp, a flat and a negative octave, where
    /// the minus sign belongs to the number.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("D5", 587.33f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("C-1", 8.18f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) =>
        Assert.Equal(hz, Notes.Frequency(note), 1);

    /// <summary>
    /// In turn: a letter that names no note, a missing octave, and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("D")]
    [InlineData("D#x")]
    public void A_malformed_note_is_refused(string note) => Assert.Throws<FormatException>(() => Notes.Midi(note));

    [Fact]
    public void Music_lasts_its_steps_and_a_note_ringing_past_the_end_wraps_to_the_start()
    {
        var music = new SynthMusic
        {
            tempo = 120,
            stepsPerBeat = 2,
            sampleRate = 8000,
            instruments = [new SynthInstrument { name = "pad", layers = [new SynthLayer { wave = Waveform.Sine, attack = 0.01f, sustain = 0.5f, decay = 0.1f }] }],
            tracks = [new SynthTrack { instrument = "pad", pattern = ". . . . | . . . A4" }],
        };
        var clip = Synthesizer.Render(music);

        // 8 steps of a quarter second: 2 s. The last note starts at 1.75 s and rings for 0.61 s.
        Assert.Equal(16000, clip.frames);
        float head = 0f;
        // Frames 100 to 1999 are the first quarter second, where the pattern has only a rest. The
        // note ends at 2.36 s, so 0.36 s of it, or 2880 frames, wrap round to here.
        for (int i = 100; i < 2000; i++)
        {
            head = MathF.Max(head, MathF.Abs(clip.Samples[i]));
        }

        Assert.True(head > 0.3f, "the ringing tail should continue at the start of the loop");
        // Frame 6000 is at 0.75 s, after the wrapped tail has ended and before the note starts at
        // frame 14000.
        Assert.Equal(0f, clip.Samples[6000]);
    }

    [Theory]
    [InlineData("D4 ? A4", "'?' is not a note name")]
    [InlineData("", "at least one step")]
    public void A_bad_pattern_is_refused(string pattern, string message)
    {
        // The instrument exists and is named correctly, so the pattern is the only thing that can
        // be refused.
        var music = new SynthMusic
        {
            instruments = [new SynthInstrument { name = "i", layers = [new SynthLayer()] }],
            tracks = [new SynthTrack { instrument = "i", pattern = pattern }],
        };
        var e = Assert.Throws<FormatException>(() => Synthesizer.Render(music));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_track_naming_a_missing_instrument_is_refused()
    {
        var music = new SynthMusic { tracks = [new SynthTrack { instrument = "harp", pattern = "A4" }] };
        var e = Assert.Throws<FormatException>(() => Synthesizer.Render(music));
        Assert.Contains("'harp'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Wav_bytes_read_back_as_the_same_clip()
    {
        var clip = Synthesizer.Render(Noisy(9));
        var back = WavFile.Decode("back", WavFile.Encode(clip));
        Assert.Equal(clip.sampleRate, back.sampleRate);
        Assert.Equal(clip.frames, back.frames);
        // Every 97th sample is compared, to three decimals, because wave samples are stored with
        // less precision than the floats.
        for (int i = 0; i < clip.frames; i += 97)
        {
            Assert.Equal(clip.Samples[i], back.Samples[i], 3);
        }

        // The bytes begin like a wave file but hold no usable chunks, so checking the signature
        // alone would not be enough to refuse them.
        Assert.Throws<FormatException>(() => WavFile.Decode("bad", "RIFF\0\0\0\0WAVEjunk"u8));
    }
}
