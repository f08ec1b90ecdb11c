/*
 * Checks the text format of input recordings: what InputRecording.Write produces must come back
 * unchanged from Parse, and altered text must be refused with a RecordingException that says why.
 * Most tests start from the same small recording built by Sample, and the damage cases each change
 * its text in one way before loading it from a file. Individual device inputs are also checked
 * through RecordedInputText, and the last test covers the content hash that ties a recording to
 * the game's files.
 */
using System.Numerics;
using Crownhold.Engine.Input;
using Crownhold.Game.DevTools.Autoplay;

namespace Crownhold.Game.Tests.Autoplay;

public sealed class RecordingFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "crownhold-recording-" + Guid.NewGuid().ToString("N"));

    public RecordingFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The constructor has created the directory, so it can be deleted without first checking that
    /// it exists.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Builds a fresh recording on each call, so a test can compare a parsed copy with a second,
    /// untouched sample. The three steps last 90, 1 and 2 frames, 93 in all, and that total is what
    /// FrameCount and the end line must show.
    /// </summary>
    private static InputRecording Sample()
    {
        var recording = new InputRecording { gameVersion = "1.2.3.4", seed = -42, contentHash = "abc123", kingdom = "tutorial" };
        // Neither -1/3 nor 1/60 has an exact decimal form, so these values come back equal only if
        // the text keeps enough digits of a float.
        recording.steps.Add(new RecordedStep([new RecordedInput.Joystick(new Vector2(0.1f, -1f / 3f))], 90, 1f / 60f));
        recording.steps.Add(new RecordedStep([new RecordedInput.Tap(new Vector2(640.5f, 33f)), new RecordedInput.KeyTap(Key.M), new RecordedInput.Joystick(null)], 1, 0.0213f));
        recording.steps.Add(new RecordedStep([new RecordedInput.Pointer('d', new Vector2(1f, 2f)), new RecordedInput.Pointer('m', new Vector2(3f, 4.5f)), new RecordedInput.Pointer('u', new Vector2(5f, 6f))], 2, 1f / 60f));
        recording.checksums.Add(new NightChecksum(0, 60, "00ff00ff00ff00ff"));
        recording.checksums.Add(new NightChecksum(1, 91, "0123456789abcdef"));
        return recording;
    }

    [Fact]
    public void A_recording_reads_back_exactly_as_written()
    {
        var text = Sample().Write();
        var back = InputRecording.Parse(text);
        Assert.Equal(("1.2.3.4", -42, "abc123", "tutorial"), (back.gameVersion, back.seed, back.contentHash, back.kingdom));
        Assert.Equal(93, back.FrameCount);
        Assert.Equal(new RecordedInput.Pointer('m', new Vector2(3f, 4.5f)), back.steps[2].inputs[1]);
        Assert.Equal(Sample().checksums, back.checksums);
        Assert.Equal(new Vector2(0.1f, -1f / 3f), Assert.IsType<RecordedInput.Joystick>(back.steps[0].inputs[0]).direction);
        Assert.Equal(0.0213f, back.steps[1].frameTime);
        Assert.Equal([new RecordedInput.Tap(new Vector2(640.5f, 33f)), new RecordedInput.KeyTap(Key.M), new RecordedInput.Joystick(null)], back.steps[1].inputs);
        // Writing the parsed copy again must give the same text, which also catches a difference
        // in a field not compared above.
        Assert.Equal(text, back.Write());
    }

    [Fact]
    public void A_window_s_device_inputs_read_back_exactly_as_written()
    {
        RecordedInput[] devices =
        [
            new RecordedInput.KeyHeld(Key.W, true), new RecordedInput.KeyHeld(Key.LeftShift, false),
            new RecordedInput.ButtonHeld(GamepadButton.South, true), new RecordedInput.ButtonTap(GamepadButton.Start),
            new RecordedInput.Mouse(new Vector2(12.25f, 700f), true, false, true), new RecordedInput.MouseTap(2),
            new RecordedInput.Scroll(new Vector2(0f, -1.5f)), new RecordedInput.Sticks(new Vector2(0.3f, -0.7f), new Vector2(-1f, 0f)),
            new RecordedInput.Touches([(3, new Vector2(1f, 2f)), (-4, new Vector2(5.5f, 6f))]), new RecordedInput.Touches([]),
            new RecordedInput.Wheel(new Vector2(640f, 360f), -2f), new RecordedInput.Focus(false), new RecordedInput.ScreenSize(new Vector2(1920f, 1080f)),
        ];
        var recording = new InputRecording { gameVersion = "1", contentHash = "c" };
        recording.steps.Add(new RecordedStep(devices, 3, 0.0157f));
        var back = InputRecording.Parse(recording.Write()).steps.Single().inputs;
        // Inputs are compared as text first, which covers touches too. The value comparison below
        // leaves touches out, and their list is then checked item by item; index 8 is the entry
        // with two fingers, index 9 the empty one.
        Assert.Equal(devices.Select(RecordedInputText.Write), back.Select(RecordedInputText.Write));
        Assert.Equal(devices.Where(d => d is not RecordedInput.Touches), back.Where(d => d is not RecordedInput.Touches));
        Assert.Equal([(3, new Vector2(1f, 2f)), (-4, new Vector2(5.5f, 6f))], Assert.IsType<RecordedInput.Touches>(back[8]).touches);
    }

    /// <summary>
    /// The parser gets the line already split at spaces and answers null for one it cannot read; it
    /// does not throw here.
    /// </summary>
    [Theory]
    [InlineData("kd Banana")]
    [InlineData("m 1 2 012")]
    [InlineData("tc 1 2")]
    [InlineData("z 0 720")]
    [InlineData("f yes")]
    [InlineData("g 1 2 3")]
    public void A_garbled_device_line_is_not_read_as_an_input(string line) =>
        Assert.Null(RecordedInputText.Parse(line.Split(' ')));

    /// <summary>
    /// Each row holds a name for the failure message, a function that damages the sample text, and
    /// a phrase the error must contain. The text being replaced must occur in the sample: "s 90 "
    /// comes from the first step's 90 frames and "k M" from the key tap. M to N still names a valid
    /// key, so only the check over the whole text can notice it. The newer format must be reported
    /// as such and not as damage, although that edit breaks the same check. The noise is computed,
    /// so it is identical on every run.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damaged => new()
    {
        { "cut in half", t => t[..(t.Length / 2)], "cut short" },
        { "cut before its end line", t => t[..t.IndexOf("end ", StringComparison.Ordinal)], "cut short" },
        { "a number changed", t => t.Replace("s 90 ", "s 91 ", StringComparison.Ordinal), "damaged" },
        { "a line swapped", t => t.Replace("k M", "k N", StringComparison.Ordinal), "damaged" },
        { "empty", _ => string.Empty, "not a Crownhold recording" },
        { "another file", _ => "{\"coins\": 5}\n\n\n\n\n\n", "not a Crownhold recording" },
        { "binary noise", _ => new string(Enumerable.Range(0, 300).Select(i => (char)((i * 7919) % 256)).ToArray()), "not a Crownhold recording" },
        { "a newer format", t => t.Replace($"crownhold-recording {InputRecording.FormatVersion}", "crownhold-recording 9", StringComparison.Ordinal), "format '9'" },
        { "a garbled end line", t => t[..t.LastIndexOf(' ')] + " \n", "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_recording_is_refused_with_a_clear_reason(string what, Func<string, string> damage, string reason)
    {
        string path = Path.Combine(dir, "run.rec");
        // Damage is applied to the written text and read back through Load, so the file path is
        // covered as well as the parser.
        File.WriteAllText(path, damage(Sample().Write()));
        var error = Assert.Throws<RecordingException>(() => InputRecording.Load(path));
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void A_resealed_recording_with_a_bad_line_names_the_line()
    {
        // Someone edited the file and fixed up the end line: the line itself is still read strictly.
        var text = Sample().Write().Replace("k M", "k Banana", StringComparison.Ordinal);
        // The body is everything before the end line, including the line break in front of it; the
        // seal is computed over exactly this text.
        string body = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        // The frame total stays 93 because only a key name changed. With total and seal both
        // right, the bad key is the one thing left to refuse.
        string resealed = body + $"end 93 {Seal(body)}\n";
        var error = Assert.Throws<RecordingException>(() => InputRecording.Parse(resealed, "run.rec"));
        Assert.Contains("line 10", error.Message);
        Assert.Contains("k Banana", error.Message);
    }

    [Fact]
    public void A_missing_recording_is_a_clear_error()
    {
        // The directory exists but the file does not, and the caller must see a
        // RecordingException, not a bare file system exception.
        var error = Assert.Throws<RecordingException>(() => InputRecording.Load(Path.Combine(dir, "nowhere.rec")));
        Assert.Contains("Cannot read the recording", error.Message);
    }

    [Fact]
    public void The_content_hash_changes_with_any_file_of_the_content()
    {
        var content = Directory.CreateDirectory(Path.Combine(dir, "content"));
        Directory.CreateDirectory(Path.Combine(content.FullName, "data"));
        File.WriteAllText(Path.Combine(content.FullName, "data", "level.yaml"), "startCoins: 8\n");
        File.WriteAllText(Path.Combine(content.FullName, "build.yaml"), "scenes: [main]\n");
        string original = InputRecording.HashContent(content.FullName);
        // Hashing the same files twice must agree, otherwise the inequalities below would prove
        // nothing.
        Assert.Equal(original, InputRecording.HashContent(content.FullName));

        // One digit changes and the length stays the same, so a hash built from file names and
        // sizes would miss it.
        File.WriteAllText(Path.Combine(content.FullName, "data", "level.yaml"), "startCoins: 9\n");
        string edited = InputRecording.HashContent(content.FullName);
        Assert.NotEqual(original, edited);

        // A rename leaves the bytes alone, so the hash has to take in the relative path as well.
        File.Move(Path.Combine(content.FullName, "data", "level.yaml"), Path.Combine(content.FullName, "data", "level2.yaml"));
        Assert.NotEqual(edited, InputRecording.HashContent(content.FullName));
    }

    /// <summary>
    /// Repeats the end line's seal for a test that edits the text: SHA-256 over the UTF-8 body, in
    /// lowercase hex, cut to 32 characters, which is the first 16 bytes. It must stay in step with
    /// what InputRecording expects, or the resealed text is refused as damaged before its bad line
    /// is reached.
    /// </summary>
    private static string Seal(string body) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)))[..32];
}
