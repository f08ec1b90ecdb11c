using System.CommandLine;

namespace Crownhold;

/// <summary>The command-line flags of the game.</summary>
internal sealed class AppOptions
{
    private readonly Option<bool> headlessOption = new("--headless") { Description = "Run without a window (no rendering, no sound)." };
    private readonly Option<int?> framesOption = new("--frames") { Description = "Quit after this many frames." };
    private readonly Option<int?> seedOption = new("--seed") { Description = "Seed of the random numbers (default: from the clock)." };
    private readonly Option<bool> muteOption = new("--mute") { Description = "Play no sound (the saved volumes are kept)." };
    private readonly Option<string?> exportSoundsOption = new("--export-sounds") { Description = "Render every sound in content to WAV files in this folder, then quit.", HelpName = "DIR" };

    public bool headless { get; private set; }

    public int? frames { get; private set; }

    public int seed { get; private set; }

    public bool mute { get; private set; }

    public string? exportSounds { get; private set; }

    public void AddTo(RootCommand root)
    {
        root.Options.Add(headlessOption);
        root.Options.Add(framesOption);
        root.Options.Add(seedOption);
        root.Options.Add(muteOption);
        root.Options.Add(exportSoundsOption);
    }

    public void Read(ParseResult parse)
    {
        headless = parse.GetValue(headlessOption);
        frames = parse.GetValue(framesOption);
        seed = parse.GetValue(seedOption) ?? Environment.TickCount;
        mute = parse.GetValue(muteOption);
        exportSounds = parse.GetValue(exportSoundsOption);
    }
}
