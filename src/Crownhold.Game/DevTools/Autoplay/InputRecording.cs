/*
 * Holds a recorded run in memory and converts it to and from a line-based text. Write puts out
 * five header lines, then each step's inputs followed by its "s" line, with "n" checksum lines in
 * between, and seals them with an "end" line. Parse goes the other way, checking format, seal and
 * hash before it reads the body, and throws a RecordingException at the first thing it cannot
 * accept. Save and Load wrap the two with file access, and HashContent fingerprints a content
 * folder separately. A change to the line layout has to be made in both Write and Parse.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// A run as its inputs: the game's version, the seed, the content's hash, the kingdom and its save, every
/// frame's inputs and length, and a checksum of the state at each night's end. Stored as text, one
/// record a line; the last line holds the frame count and a hash of every line before it, so that a cut
/// or edited file is refused instead of replayed wrongly.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "crownhold-recording";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes recordings written under another
    /// number unreadable.
    /// </summary>
    public const int FormatVersion = 2;

    public string gameVersion { get; init; } = string.Empty;

    public int seed { get; init; }

    public string contentHash { get; init; } = string.Empty;

    /// <summary>The kingdom the run started in ("main" or "tutorial"), from a fresh save.</summary>
    public string kingdom { get; init; } = "main";

    public List<RecordedStep> steps { get; } = [];

    public List<NightChecksum> checksums { get; } = [];

    /// <summary>
    /// Widened to long before adding, so a long run cannot overflow an int. A step of zero frames,
    /// which Parse makes for trailing inputs, adds nothing.
    /// </summary>
    public long FrameCount => steps.Sum(s => (long)s.frames);

    /// <summary>The game's version as recordings name it.</summary>
    public static string CurrentGameVersion =>
        typeof(InputRecording).Assembly.GetName().Version?.ToString() ?? "0";

    public void Save(string path)
    {
        // The full path is taken first so that a bare file name also yields a directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllText(path, Write());
    }

    /// <summary>
    /// The checksums must already be in frame order, because one forward index walks through them
    /// beside the steps.
    /// </summary>
    public string Write()
    {
        var body = new StringBuilder();
        body.Append(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion}\n");
        body.Append(CultureInfo.InvariantCulture, $"game {gameVersion}\n");
        body.Append(CultureInfo.InvariantCulture, $"seed {seed}\n");
        body.Append(CultureInfo.InvariantCulture, $"content {contentHash}\n");
        body.Append(CultureInfo.InvariantCulture, $"kingdom {kingdom}\n");
        long frame = 0;
        int nextChecksum = 0;
        foreach (var step in steps)
        {
            foreach (var input in step.inputs)
            {
                body.Append(RecordedInputText.Write(input)).Append('\n');
            }

            // The step line comes after its inputs, which is how Parse knows which step they
            // belong to.
            body.Append(CultureInfo.InvariantCulture, $"s {step.frames} {F(step.frameTime)}\n");
            frame += step.frames;
            // Places a checksum after the first step whose running total reaches its frame. With
            // steps of 60 and 30 frames, a checksum at frame 60 goes between them and one at 75
            // goes after the second.
            while (nextChecksum < checksums.Count && checksums[nextChecksum].frame <= frame)
            {
                var c = checksums[nextChecksum++];
                body.Append(CultureInfo.InvariantCulture, $"n {c.night} {c.frame} {c.checksum}\n");
            }
        }

        // Checksums beyond the last recorded frame are still written, so none is lost.
        for (; nextChecksum < checksums.Count; nextChecksum++)
        {
            var c = checksums[nextChecksum];
            body.Append(CultureInfo.InvariantCulture, $"n {c.night} {c.frame} {c.checksum}\n");
        }

        string text = body.ToString();
        // The hash covers the text up to and including the newline before the end line; Parse must
        // rebuild exactly that.
        return text + $"end {frame} {Hash(text)}\n";
    }

    /// <summary>Reads a recording; a missing, cut, edited or unreadable file throws a <see cref="RecordingException"/> saying why.</summary>
    public static InputRecording Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turns the usual file errors into the one exception type that callers need to handle
            // for a bad recording.
            throw new RecordingException($"Cannot read the recording '{path}': {e.Message}");
        }

        return Parse(text, path);
    }

    public static InputRecording Parse(string text, string name = "recording")
    {
        var lines = text.Split('\n');
        // Five headers and the end line make six lines at the least.
        if (lines.Length < 6 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new RecordingException($"'{name}' is not a Crownhold recording.");
        }

        // Checked before the hash, so a recording in another format is reported as such and not as
        // damaged.
        if (lines[0] != $"{Magic} {FormatVersion}")
        {
            throw new RecordingException($"'{name}' was written in recording format '{lines[0][(Magic.Length + 1)..]}'; this game reads format {FormatVersion}.");
        }

        // The end line seals the body: without it the file was cut short.
        int endIndex = Array.FindLastIndex(lines, l => l.StartsWith("end ", StringComparison.Ordinal));
        if (endIndex < 0)
        {
            throw new RecordingException($"'{name}' is cut short: it has no end line (it holds {lines.Length} lines).");
        }

        // Splitting dropped the newlines; joining the lines and adding the last newline gives back
        // the text that Write hashed.
        string body = string.Join('\n', lines[..endIndex]) + "\n";
        var endParts = lines[endIndex].Split(' ');
        // NumberStyles.None takes digits only, so a sign or a space makes the count garbled.
        if (endParts.Length != 3 || !long.TryParse(endParts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long endFrames))
        {
            throw new RecordingException($"'{name}' line {endIndex + 1}: the end line is garbled.");
        }

        if (endParts[2] != Hash(body))
        {
            throw new RecordingException($"'{name}' is damaged: its lines do not match the hash on its end line (edited or partly overwritten).");
        }

        // Splits at the first space only, so a value may itself contain spaces. An empty value
        // passes too, since the space after the key still gives two parts.
        string Header(int index, string key)
        {
            var parts = lines[index].Split(' ', 2);
            return parts.Length == 2 && parts[0] == key
                ? parts[1]
                : throw new RecordingException($"'{name}' line {index + 1}: expected '{key} ...', found '{Clip(lines[index])}'.");
        }

        var recording = new InputRecording
        {
            gameVersion = Header(1, "game"),
            seed = int.TryParse(Header(2, "seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                ? seed
                : throw new RecordingException($"'{name}' line 3: the seed is not a number."),
            contentHash = Header(3, "content"),
            kingdom = Header(4, "kingdom"),
        };

        // Collects inputs until the next "s" line claims them.
        var pending = new List<RecordedInput>();
        for (int i = 5; i < endIndex; i++)
        {
            string line = lines[i];
            var parts = line.Split(' ');
            string Where() => $"'{name}' line {i + 1} ('{Clip(line)}')";
            // Refuses a missing field, text that is no number, and NaN or infinity; a value too
            // large for a float, such as 1e99, parses as infinity and is refused as well.
            float Num(int at) => at < parts.Length && float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v
                : throw new RecordingException($"{Where()}: expected a number.");
            switch (parts[0])
            {
                // A line that fails this guard, for instance with 0 frames, goes on to the default
                // case and is tried as an input.
                case "s" when parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0:
                    float frameTime = Num(2);
                    // A frame must last more than 0 and at most 1 second.
                    if (frameTime <= 0f || frameTime > 1f)
                    {
                        throw new RecordingException($"{Where()}: a frame time of {frameTime} s is out of range.");
                    }

                    recording.steps.Add(new RecordedStep(pending, frames, frameTime));
                    // A new list rather than Clear, which would empty the step just added if it
                    // holds the list it was given.
                    pending = [];
                    break;
                case "n" when parts.Length == 4 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int night)
                    && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long frame):
                    recording.checksums.Add(new NightChecksum(night, frame, parts[3]));
                    break;
                default:
                    // A null from the input parser means the line is no known input either.
                    pending.Add(RecordedInputText.Parse(parts) ?? throw new RecordingException($"{Where()}: not a recording line."));
                    break;
            }
        }

        if (pending.Count > 0)
        {
            // Inputs after the last "s" line were given but no frame followed; a step of zero
            // frames keeps them without changing the frame count.
            recording.steps.Add(new RecordedStep(pending, 0, 0f));
        }

        // The hash shows the text is unchanged; this also checks that the steps read from it add
        // up to the stated total.
        if (recording.FrameCount != endFrames)
        {
            throw new RecordingException($"'{name}' holds {recording.FrameCount} frames but its end line says {endFrames}.");
        }

        return recording;
    }

    /// <summary>The hash of every file in the content folder (names and bytes), so that a replay knows its content.</summary>
    public static string HashContent(string contentRoot)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Relative paths with forward slashes, sorted ordinally, give the same hash wherever the
        // folder lies and in whatever order the system lists its files.
        var files = Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => (rel: Path.GetRelativePath(contentRoot, f).Replace('\\', '/'), full: f))
            .OrderBy(f => f.rel, StringComparer.Ordinal);
        foreach (var (rel, full) in files)
        {
            // The zero byte after the name, and the one after the contents, mark where each ends.
            // Without them a file "a" holding "bc" and a file "ab" holding "c" would feed in the
            // same bytes.
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\0"));
            sha.AppendData(File.ReadAllBytes(full));
            sha.AppendData([0]);
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>
    /// The round-trip format reads back as the identical float, so a replay steps with exactly the
    /// recorded frame time.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps the first 32 of the 64 hex digits. Write and Parse both use this, so a change of
    /// length invalidates existing recordings.
    /// </summary>
    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];

    /// <summary>
    /// Limits quoted lines to 40 characters so that a garbled file cannot flood the error message.
    /// </summary>
    private static string Clip(string line) => line.Length > 40 ? line[..40] + "…" : line;
}
