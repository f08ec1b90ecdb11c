/*
 * Builds clips by adding voices into a float buffer: both Render methods check their input, add
 * voices through RenderVoice, then let Finish scale the sum once. A sound's voices are cut at the
 * end of the buffer, while music wraps them round to its start. Music also goes through
 * ParsePattern, whose steps RenderTrack turns into voices, one buffer per track. Each voice gets a
 * random generator seeded from its place in the sound or track, so no state is shared between the
 * parallel tracks.
 */
using System.Runtime.CompilerServices;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// Renders synthesized sounds and music into clips. The same parameters and seed give the same
/// samples every time; every result stays below full scale.
/// </summary>
public static class Synthesizer
{
    /// <summary>The loudest sample a rendered clip may have (about -1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>
    /// Samples faded at the end of a sound: about 5.8 ms at 44100 Hz.
    /// </summary>
    private const int fadeOutFrames = 256;

    /// <summary>
    /// Throws a FormatException for a bad rate, length or note name, which SoundLibrary.Load turns
    /// into an error line for that file.
    /// </summary>
    public static AudioClip Render(SynthSound sound, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sound);
        int rate = CheckRate(sound.sampleRate);
        // A set length wins even if the layers ring longer; RenderVoice drops what falls past the
        // end.
        float length = sound.length > 0 ? sound.length : NaturalLength(sound);
        if (length <= 0f || length > 120f)
        {
            throw new FormatException($"a sound must last between 0 and 120 seconds, not {length}");
        }

        // A length that rounds to no samples still gets a buffer of one.
        var buffer = new float[Math.Max(1, (int)MathF.Round(length * rate))];
        for (int i = 0; i < sound.layers.Count; i++)
        {
            var layer = sound.layers[i];
            float frequency = layer.BaseFrequency;
            // A repeat of 0 or less still plays once. NaturalLength clamps the same way; the two
            // must agree, or the last repeats would be cut or followed by silence.
            int repeats = Math.Clamp(layer.repeat, 1, 256);
            float gain = layer.volume;
            for (int r = 0; r < repeats; r++)
            {
                // Layer and repeat both enter the seed, so each has noise of its own: seed 1,
                // layer 2, repeat 3 gives 7919 + 262 + 3 = 8184. Changing this formula changes how
                // noise layers sound.
                var rng = new Rng(unchecked((sound.seed * 7919) + (i * 131) + r));
                double start = layer.delay + (r * (double)layer.repeatInterval);
                // Twelve semitones double the pitch: with a repeatStep of 2, the third play (r =
                // 2) is 4 semitones up, a factor of about 1.26.
                float f = frequency * MathF.Pow(2f, r * layer.repeatStep / 12f);
                RenderVoice(buffer, rate, layer, f, start, layer.sustain, gain, rng, wrap: false);
                gain *= layer.repeatGain;
            }
        }

        // A set length can cut a layer in mid-wave, which would click without the fade.
        Finish(buffer, sound.volume, fadeOut: true);
        return new AudioClip(name ?? sound.assetPath, buffer, rate);
    }

    /// <summary>
    /// Makes the checks of SynthMusic.OnContentLoaded again, but throws at the first failure
    /// instead of reporting it to the load context.
    /// </summary>
    public static AudioClip Render(SynthMusic music, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(music);
        int rate = CheckRate(music.sampleRate);
        if (music.tempo <= 0f || music.stepsPerBeat <= 0)
        {
            throw new FormatException("a music track needs a positive tempo and steps per beat");
        }

        var instruments = new Dictionary<string, SynthInstrument>(StringComparer.Ordinal);
        foreach (var instrument in music.instruments)
        {
            if (!instruments.TryAdd(instrument.name, instrument))
            {
                throw new FormatException($"instrument '{instrument.name}' is defined twice");
            }
        }

        var patterns = new List<Step[]>();
        foreach (var track in music.tracks)
        {
            if (!instruments.ContainsKey(track.instrument))
            {
                throw new FormatException($"track plays instrument '{track.instrument}', which is not defined");
            }

            patterns.Add(ParsePattern(track.pattern));
        }

        // The longest pattern sets the length of the clip.
        int steps = 0;
        foreach (var p in patterns)
        {
            steps = Math.Max(steps, p.Length);
        }

        if (steps == 0)
        {
            throw new FormatException("a music track needs at least one step");
        }

        // At tempo 100 with 4 steps per beat a step lasts 0.15 s, so 64 steps at 32000 Hz make
        // 307200 samples.
        double stepSeconds = 60.0 / music.tempo / music.stepsPerBeat;
        var buffer = new float[(int)Math.Round(steps * stepSeconds * rate)];

        // Tracks render in parallel into buffers of their own, then sum in track order, so the
        // result does not depend on scheduling.
        var parts = new float[music.tracks.Count][];
        // Each task fills only its own slot of parts. The index t also goes into the noise seeds,
        // so reordering tracks changes their noise.
        Parallel.For(0, music.tracks.Count, t =>
        {
            var part = new float[buffer.Length];
            RenderTrack(part, rate, music, music.tracks[t], instruments[music.tracks[t].instrument], patterns[t], steps, stepSeconds, t);
            parts[t] = part;
        });
        foreach (var part in parts)
        {
            Mix(buffer, part);
        }

        // No fade here: it would be heard as a dip each time the track loops.
        Finish(buffer, music.volume, fadeOut: false);
        return new AudioClip(name ?? music.assetPath, buffer, rate);
    }

    /// <summary>Seconds until the last layer of the sound falls silent.</summary>
    public static float NaturalLength(SynthSound sound)
    {
        // A layer ends after its delay, the gaps between its repeats and one play: 3 repeats 0.1 s
        // apart of a 0.255 s layer last 0.455 s. Without layers the result is 0, which Render
        // refuses.
        float length = 0f;
        foreach (var layer in sound.layers)
        {
            int repeats = Math.Clamp(layer.repeat, 1, 256);
            length = MathF.Max(length, layer.delay + ((repeats - 1) * layer.repeatInterval) + layer.Length);
        }

        return length;
    }

    private static int CheckRate(int rate) =>
        rate is >= 8000 and <= 96000 ? rate : throw new FormatException($"sample rate {rate} is outside 8000..96000");

    private static void RenderTrack(float[] buffer, int rate, SynthMusic music, SynthTrack track, SynthInstrument instrument, Step[] pattern, int steps, double stepSeconds, int trackIndex)
    {
        int noteIndex = 0;
        for (int s = 0; s < steps; s++)
        {
            // s counts steps of the whole clip, so the remainder starts a shorter pattern over.
            var step = pattern[s % pattern.Length];
            // Rests and holds both have no notes; a hold has already been counted into the note
            // before it.
            if (step.notes is null)
            {
                continue;
            }

            // Counts the note's own step and the holds after it, so "D4 - - ." gives 3. The count
            // carries on into the pattern's next pass but stops at the end of the clip.
            int held = 1;
            while (held < pattern.Length && s + held < steps && pattern[(s + held) % pattern.Length].hold)
            {
                held++;
            }

            double start = s * stepSeconds;
            float heldSeconds = (float)(held * stepSeconds);
            foreach (int midi in step.notes)
            {
                for (int l = 0; l < instrument.layers.Count; l++)
                {
                    var layer = instrument.layers[l];
                    float octave = MathF.Pow(2f, track.octave + (layer.transpose / 12f));
                    // A negative number is the "x" step of ParsePattern and takes the layer's own
                    // pitch; the track's octave and the layer's transpose still apply to it.
                    float frequency = midi < 0 ? layer.BaseFrequency * octave : 440f * MathF.Pow(2f, (midi - 69) / 12f) * octave;
                    // Attack and sustain together fill the held steps, so the decay starts as they
                    // end: 0.45 s held with a 0.005 s attack sustains 0.445 s. A longer sustain of
                    // the layer's own is kept.
                    float sustain = instrument.legato ? MathF.Max(layer.sustain, heldSeconds - layer.attack) : layer.sustain;
                    var rng = new Rng(unchecked((music.seed * 7919) + (trackIndex * 104729) + (noteIndex * 31) + l));
                    RenderVoice(buffer, rate, layer, frequency, start + layer.delay, sustain, layer.volume * track.volume, rng, wrap: true);
                }

                // Counts each note of a chord and goes on across passes of the pattern, so
                // repeated drum hits get different noise seeds.
                noteIndex++;
            }
        }
    }

    /// <summary>
    /// Splits at any white space, so a pattern may span lines. "D4+F#4 - | ." gives three steps:
    /// notes 62 and 66, a hold and a rest. An unknown token goes to Notes.Midi, which throws a
    /// FormatException.
    /// </summary>
    internal static Step[] ParsePattern(string pattern)
    {
        var steps = new List<Step>();
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    continue;
                case ".":
                    steps.Add(default);
                    break;
                case "-":
                    steps.Add(new Step { hold = true });
                    break;
                case "x":
                    steps.Add(new Step { notes = [-1] });
                    break;
                default:
                    var names = token.Split('+');
                    var notes = new int[names.Length];
                    for (int i = 0; i < names.Length; i++)
                    {
                        notes[i] = Notes.Midi(names[i]);
                    }

                    steps.Add(new Step { notes = notes });
                    break;
            }
        }

        return [.. steps];
    }

    /// <summary>Adds one voice into the buffer; with wrap, samples past the end continue at its start.</summary>
    /// <remarks>Compiled fully optimised at once: sounds render at start-up, before tiered
    /// compilation would get round to this loop.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderVoice(float[] buffer, int rate, SynthLayer layer, float frequency, double startSeconds, float sustain, float gain, Rng rng, bool wrap)
    {
        int attack = (int)(MathF.Max(0f, layer.attack) * rate);
        int hold = (int)(MathF.Max(0f, sustain) * rate);
        int decay = (int)(MathF.Max(0f, layer.decay) * rate);
        int total = attack + hold + decay;
        int start = (int)Math.Round(startSeconds * rate);
        int length = buffer.Length;
        // Leaving here when there are no samples also keeps the divisions by total below from
        // dividing by zero.
        if (total <= 0 || gain == 0f || (!wrap && start >= length))
        {
            return;
        }

        if (wrap)
        {
            start %= length;
        }

        double f = MathF.Max(0f, frequency);
        // The factor for one sample; applied total times it moves the pitch by the whole slide, so
        // a slide of 12 ends at double the frequency.
        double slideRatio = layer.slide != 0f ? Math.Pow(2.0, layer.slide / 12.0 / total) : 1.0;
        float vibratoDepth = layer.vibratoDepth * 0.057762265f; // ln 2 / 12: semitones to a small-ratio factor
        float vibratoStep = 2f * MathF.PI * layer.vibratoRate / rate;
        float duty = Math.Clamp(layer.duty, 0.01f, 0.99f);
        float lowStart = layer.lowPass > 0f ? Alpha(layer.lowPass, rate) : 0f;
        // Without an end cutoff both coefficients are equal and the step is 0. A sweep moves the
        // coefficient in a straight line, not the cutoff in Hz.
        float lowEnd = layer.lowPass > 0f ? Alpha(layer.lowPassEnd > 0f ? layer.lowPassEnd : layer.lowPass, rate) : 0f;
        float lowStep = (lowEnd - lowStart) / total;
        float highAlpha = layer.highPass > 0f ? Alpha(layer.highPass, rate) : 0f;
        bool lowOn = layer.lowPass > 0f;
        bool highOn = layer.highPass > 0f;
        var wave = layer.wave;

        double phase = 0;
        // Noise keeps one random level for a whole period and draws the next when the phase wraps,
        // so the layer's frequency sets how coarse it sounds.
        float held = (rng.Value * 2f) - 1f;
        float lp1 = 0f, lp2 = 0f, hp = 0f, vibratoPhase = 0f;
        float lowAlpha = lowStart;
        float invAttack = attack > 0 ? 1f / attack : 0f;
        float invDecay = decay > 0 ? 1f / decay : 0f;
        for (int i = 0; i < total; i++)
        {
            int index = start + i;
            if (index >= length)
            {
                if (!wrap)
                {
                    break;
                }

                // A remainder rather than one subtraction, because a voice longer than the clip
                // goes round more than once.
                index %= length;
            }

            float envelope;
            if (i < attack)
            {
                envelope = i * invAttack;
            }
            else if (i < attack + hold)
            {
                envelope = 1f;
            }
            else
            {
                // Squaring makes the fall quick at first and soft at the end: halfway through the
                // decay the level is 0.25.
                float x = 1f - ((i - attack - hold) * invDecay);
                envelope = x * x;
            }

            double fi = f;
            if (vibratoDepth != 0f)
            {
                fi *= 1f + (vibratoDepth * MathF.Sin(vibratoPhase));
                vibratoPhase += vibratoStep;
            }

            // The cap holds the pitch to half the sample rate, and means that one subtraction is
            // enough to bring the phase back below 1.
            double dt = Math.Min(fi / rate, 0.5);
            float p = (float)phase;
            // Blep rounds the jumps: a square has one at phase 0 and one at duty, hence the
            // shifted second call, and a saw has one at phase 0. The triangle has no jump and
            // needs none.
            float sample = wave switch
            {
                Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
                Waveform.Square => (p < duty ? 1f : -1f) + Blep(p, (float)dt) - Blep((p + 1f - duty) % 1f, (float)dt),
                Waveform.Saw => (2f * p) - 1f - Blep(p, (float)dt),
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                _ => held,
            };

            phase += dt;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                if (wave == Waveform.Noise)
                {
                    held = (rng.Value * 2f) - 1f;
                }
            }

            if (lowOn)
            {
                // Two one-pole filters in a row cut more steeply than one.
                lp1 += lowAlpha * (sample - lp1);
                lp2 += lowAlpha * (lp1 - lp2);
                sample = lp2;
                lowAlpha += lowStep;
            }

            if (highOn)
            {
                // hp follows the low part of the signal; taking it away leaves the high part.
                hp += highAlpha * (sample - hp);
                sample -= hp;
            }

            buffer[index] += sample * envelope * gain;
            f *= slideRatio;
        }
    }

    /// <summary>Smooths the jump of a square or saw edge (polynomial band-limited step).</summary>
    private static float Blep(float t, float dt)
    {
        // t is the phase since the edge and dt the phase of one sample. The result climbs from 0
        // to 1 in the sample before the edge and from -1 to 0 in the one after, so the wave meets
        // at its middle. With dt 0 neither branch is taken, so nothing divides by zero.
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>The one-pole filter coefficient of a cutoff frequency.</summary>
    private static float Alpha(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, rate * 0.45f) / rate);

    /// <summary>
    /// Both buffers must have the same length, as Render makes them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(float[] into, float[] part)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] += part[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Finish(float[] buffer, float volume, bool fadeOut)
    {
        float peak = 0f;
        foreach (float s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        float gain = Math.Clamp(volume, 0f, 1f);
        // Only ever turns the gain down: at volume 0.8 a peak of 2 would reach 1.6, so the gain
        // becomes 0.445. A silent buffer has peak 0 and never gets to the division.
        if (peak * gain > Ceiling)
        {
            gain = Ceiling / peak;
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        if (fadeOut)
        {
            int n = Math.Min(fadeOutFrames, buffer.Length);
            for (int i = 0; i < n; i++)
            {
                // Runs backwards from the last sample, which becomes exactly 0; a buffer shorter
                // than the fade is faded over its whole length.
                buffer[buffer.Length - 1 - i] *= i / (float)n;
            }
        }
    }

    /// <summary>
    /// One pattern step: notes to start, a hold of the previous step, or, as the default value, a
    /// rest.
    /// </summary>
    internal struct Step
    {
        public int[]? notes;
        public bool hold;
    }
}
