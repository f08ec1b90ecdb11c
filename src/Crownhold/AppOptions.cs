using System.CommandLine;

namespace Crownhold;

/// <summary>The command-line flags of the game.</summary>
internal sealed class AppOptions
{
    private readonly Option<bool> headlessOption = new("--headless") { Description = "Run without a window (no rendering, no sound)." };
    private readonly Option<int?> framesOption = new("--frames") { Description = "Quit after this many frames." };
    private readonly Option<int?> seedOption = new("--seed") { Description = "Seed of the random numbers (default: from the clock)." };
    private readonly Option<string?> contentOption = new("--content") { Description = "The content folder to play (default: the nearest content/ folder)." };
    private readonly Option<bool> validateContentOption = new("--validate-content") { Description = "Check every content file, print the errors and exit (1 when there are errors)." };
    private readonly Option<string?> dataDirOption = new("--data-dir") { Description = "Keep saves, logs and analytics in this folder." };
    private readonly Option<bool> resetOption = new("--reset") { Description = "Wipe the saved progress before starting." };
    private readonly Option<string?> storageSelftestOption = new("--storage-selftest") { Hidden = true };

    public bool headless { get; private set; }

    public int? frames { get; private set; }

    public int seed { get; private set; }

    public string? contentDir { get; private set; }

    public bool validateContent { get; private set; }

    public string? dataDir { get; private set; }

    public bool reset { get; private set; }

    /// <summary>A folder for the settings durability check (tests start the game with it and kill it).</summary>
    public string? storageSelftest { get; private set; }

    public void AddTo(RootCommand root)
    {
        root.Options.Add(headlessOption);
        root.Options.Add(framesOption);
        root.Options.Add(seedOption);
        root.Options.Add(contentOption);
        root.Options.Add(validateContentOption);
        root.Options.Add(dataDirOption);
        root.Options.Add(resetOption);
        root.Options.Add(storageSelftestOption);
    }

    public void Read(ParseResult parse)
    {
        headless = parse.GetValue(headlessOption);
        frames = parse.GetValue(framesOption);
        seed = parse.GetValue(seedOption) ?? Environment.TickCount;
        contentDir = parse.GetValue(contentOption);
        validateContent = parse.GetValue(validateContentOption);
        dataDir = parse.GetValue(dataDirOption);
        reset = parse.GetValue(resetOption);
        storageSelftest = parse.GetValue(storageSelftestOption);
    }
}
