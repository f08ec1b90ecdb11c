/*
 * Turns a note name into a MIDI number and that into a pitch: Frequency leaves the parsing to
 * Midi, so both refuse the same names.
 */
namespace Crownhold.Engine.Audio;

/// <summary>Note names in scientific pitch notation (A4 = 440 Hz, equal temperament).</summary>
public static class Notes
{
    /// <summary>"C4", "F#5", "Bb3" → Hz; a malformed name throws a FormatException.</summary>
    public static float Frequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        return 440f * MathF.Pow(2f, (Midi(note) - 69) / 12f);
    }

    /// <summary>The MIDI number of a note name (C4 = 60).</summary>
    public static int Midi(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        string n = note.Trim();
        if (n.Length < 2)
        {
            throw new FormatException($"'{note}' is not a note name (like D4 or F#5)");
        }

        int semitone = char.ToUpperInvariant(n[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name (like D4 or F#5)"),
        };
        int i = 1;
        if (n[i] == '#')
        {
            // A sharp or flat may cross into a neighbouring octave: Cb4 gives 59, the same as B3.
            semitone++;
            i++;
        }
        else if (n[i] == 'b')
        {
            semitone--;
            i++;
        }

        // A name without digits, such as "F#", leaves nothing to parse and is refused here; the
        // leading sign lets "C-1" through as 0.
        if (!int.TryParse(n.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
        {
            throw new FormatException($"'{note}' is not a note name (like D4 or F#5)");
        }

        // Octaves start at -1, so A4 is (4 + 1) * 12 + 9 = 69.
        return ((octave + 1) * 12) + semitone;
    }
}
