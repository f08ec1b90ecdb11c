/*
 * Turns inputs into recording lines and back: Write picks a tag by the input's type and appends
 * its values, and Parse takes a line already split into parts and rebuilds the input. The two
 * switches mirror each other, so a tag, value order or value count changed in one must change in
 * the other. Numbers go through the invariant culture both ways, and a line that fits no form
 * gives null rather than an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Crownhold.Engine.Input;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>How one input reads in a recording: a short tag and its values, one line each.</summary>
public static class RecordedInputText
{
    /// <summary>
    /// A released joystick reads "j -", which keeps it apart from one held at zero, "j 0 0". Held
    /// keys and buttons carry down or up in the tag itself (kd, ku). An input type without an arm
    /// throws, so a new type needs one here and in Parse.
    /// </summary>
    public static string Write(RecordedInput input) => input switch
    {
        RecordedInput.Joystick { direction: null } => "j -",
        RecordedInput.Joystick { direction: { } d } => $"j {F(d.X)} {F(d.Y)}",
        RecordedInput.Tap t => $"t {F(t.pixel.X)} {F(t.pixel.Y)}",
        RecordedInput.Pointer p => $"p {p.phase} {F(p.pixel.X)} {F(p.pixel.Y)}",
        RecordedInput.KeyTap k => $"k {k.key}",
        RecordedInput.KeyHeld k => $"{(k.down ? "kd" : "ku")} {k.key}",
        RecordedInput.ButtonHeld b => $"{(b.down ? "bd" : "bu")} {b.button}",
        RecordedInput.ButtonTap b => $"b {b.button}",
        RecordedInput.Mouse m => $"m {F(m.position.X)} {F(m.position.Y)} {Bit(m.left)}{Bit(m.right)}{Bit(m.middle)}",
        RecordedInput.MouseTap m => $"mt {m.button}",
        RecordedInput.Scroll s => $"sc {F(s.delta.X)} {F(s.delta.Y)}",
        RecordedInput.Sticks s => $"g {F(s.left.X)} {F(s.left.Y)} {F(s.right.X)} {F(s.right.Y)}",
        RecordedInput.Touches t => Touches(t),
        RecordedInput.Wheel w => $"w {F(w.pixel.X)} {F(w.pixel.Y)} {F(w.notches)}",
        RecordedInput.Focus f => $"f {Bit(f.focused)}",
        RecordedInput.ScreenSize z => $"z {F(z.size.X)} {F(z.size.Y)}",
        _ => throw new InvalidOperationException("unknown input " + input),
    };

    /// <summary>The input a line's parts stand for; null when they are not one.</summary>
    public static RecordedInput? Parse(string[] parts)
    {
        // NaN and infinity give null just as a missing part or plain text does, so no such number
        // comes out of a line.
        float? Num(int at) => at < parts.Length && float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
        Vector2? Pair(int at) => Num(at) is { } x && Num(at + 1) is { } y ? new Vector2(x, y) : null;
        // Enum.TryParse also takes digits, and a number with a defined key behind it would pass
        // IsDefined too; the int test leaves the key's name, as Write puts it out.
        Key? KeyAt(int at) => at < parts.Length && Enum.TryParse(parts[at], out Key key) && Enum.IsDefined(key) && !int.TryParse(parts[at], out _) ? key : null;
        GamepadButton? ButtonAt(int at) => at < parts.Length && Enum.TryParse(parts[at], out GamepadButton b) && Enum.IsDefined(b) && !int.TryParse(parts[at], out _) ? b : null;
        int n = parts.Length;
        // The first part is read without a check, so parts must hold at least one. Apart from tc,
        // each arm fixes the exact count: "t 5" has two parts and gives null, while "m 3 4 101" is
        // the mouse at 3, 4 with left and middle held.
        return parts[0] switch
        {
            "j" when n == 2 && parts[1] == "-" => new RecordedInput.Joystick(null),
            "j" when n == 3 && Pair(1) is { } d => new RecordedInput.Joystick(d),
            "t" when n == 3 && Pair(1) is { } at => new RecordedInput.Tap(at),
            "p" when n == 4 && parts[1] is "d" or "m" or "u" && Pair(2) is { } at => new RecordedInput.Pointer(parts[1][0], at),
            "k" when n == 2 && KeyAt(1) is { } key => new RecordedInput.KeyTap(key),
            "kd" or "ku" when n == 2 && KeyAt(1) is { } key => new RecordedInput.KeyHeld(key, parts[0] == "kd"),
            "bd" or "bu" when n == 2 && ButtonAt(1) is { } button => new RecordedInput.ButtonHeld(button, parts[0] == "bd"),
            "b" when n == 2 && ButtonAt(1) is { } button => new RecordedInput.ButtonTap(button),
            "m" when n == 4 && Pair(1) is { } at && parts[3].Length == 3 && parts[3].All(c => c is '0' or '1') => new RecordedInput.Mouse(at, parts[3][0] == '1', parts[3][1] == '1', parts[3][2] == '1'),
            "mt" when n == 2 && parts[1] is "0" or "1" or "2" => new RecordedInput.MouseTap(parts[1][0] - '0'),
            "sc" when n == 3 && Pair(1) is { } delta => new RecordedInput.Scroll(delta),
            "g" when n == 5 && Pair(1) is { } left && Pair(3) is { } right => new RecordedInput.Sticks(left, right),
            "tc" when n % 3 == 1 => ParseTouches(parts),
            "w" when n == 4 && Pair(1) is { } at && Num(3) is { } notches => new RecordedInput.Wheel(at, notches),
            "f" when n == 2 && parts[1] is "0" or "1" => new RecordedInput.Focus(parts[1] == "1"),
            "z" when n == 3 && Pair(1) is { X: >= 1f, Y: >= 1f } size => new RecordedInput.ScreenSize(size),
            _ => null,
        };
    }

    private static RecordedInput.Touches? ParseTouches(string[] parts)
    {
        var touches = new List<(int, Vector2)>();
        // Each finger takes three parts after the tag, and Parse's n % 3 == 1 test lets in whole
        // triples only. A bare "tc" skips the loop and gives an empty list: no finger is down.
        for (int i = 1; i + 2 < parts.Length; i += 3)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                || !float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
                || !float.TryParse(parts[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            {
                // One bad value refuses the whole line, not just that finger.
                return null;
            }

            touches.Add((id, new Vector2(x, y)));
        }

        return new RecordedInput.Touches(touches);
    }

    private static string Touches(RecordedInput.Touches t)
    {
        var line = new StringBuilder("tc");
        foreach (var (id, at) in t.touches)
        {
            line.Append(CultureInfo.InvariantCulture, $" {id} {F(at.X)} {F(at.Y)}");
        }

        return line.ToString();
    }

    private static string Bit(bool b) => b ? "1" : "0";

    /// <summary>
    /// "R" writes text that parses back to the same float; a rounded value could make the replay
    /// drift from the recorded checksums.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
