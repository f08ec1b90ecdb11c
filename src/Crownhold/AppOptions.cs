/*
 * Declares the game's command-line flags and turns a parse result into plain typed values for the
 * rest of the program. AddTo must register the options on the root command before it parses; Read
 * then copies the values out, and the program runs it just before the app starts. The flags of the
 * computer player live in a nested AutoplayOptions, to which both calls are forwarded. Problems
 * the parser cannot see, such as a malformed window size or flags that exclude each other, are not
 * thrown but left as text in error, which stays null when the flags are usable.
 */
using System.CommandLine;

namespace Crownhold;

/// <summary>The command-line flags of the game.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// Each option object is both the registration and the key by which Read looks up its value, so
    /// a new flag needs three edits: the field, a line in AddTo and a line in Read. Nullable value
    /// types let Read tell an absent flag from a given zero.
    /// </summary>
    private readonly Option<bool> headlessOption = new("--headless") { Description = "Run without a window (no rendering, no sound)." };
    private readonly Option<int?> framesOption = new("--frames") { Description = "Quit after this many frames." };
    private readonly Option<int?> seedOption = new("--seed") { Description = "Seed of the random numbers (default: from the clock)." };
    private readonly Option<string?> contentOption = new("--content") { Description = "The content folder to play (default: content/ next to the game, else the nearest one above it or the working directory)." };
    private readonly Option<bool> validateContentOption = new("--validate-content") { Description = "Check every content file, print the errors and exit (2 when there are errors)." };
    private readonly Option<string?> dataDirOption = new("--data-dir") { Description = "Keep saves, logs and analytics in this folder." };
    private readonly Option<bool> resetOption = new("--reset") { Description = "Wipe the saved progress before starting." };
    /// <summary>
    /// Hidden keeps the flag out of the help text; it is still parsed like the others.
    /// </summary>
    private readonly Option<string?> storageSelftestOption = new("--storage-selftest") { Hidden = true };
    private readonly Option<string?> windowOption = new("--window") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)." };
    private readonly Option<bool> fullscreenOption = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
    private readonly Option<string?> screenshotOption = new("--screenshot") { Description = "Write the last frame as a PNG to this file." };
    private readonly Option<string?> sceneOption = new("--scene") { Description = "Open this scene by name instead of the loader (e.g. main, tutorial, dev/render-gallery, dev/ui-gallery)." };
    private readonly Option<bool> nightOption = new("--night") { Description = "Start the render gallery at night light (N toggles); in a kingdom, skip the guided days and press the battle button once the first day is up." };
    private readonly Option<int?> galleryScaleOption = new("--gallery-scale") { Description = "Add this many extra mesh parts to the render gallery (speed tests)." };
    private readonly Option<bool> debugNavOption = new("--debug-nav") { Description = "Draw the navigation meshes, recent paths and agents' velocities over the world (F3 toggles)." };
    private readonly Option<bool> muteOption = new("--mute") { Description = "Play no sound (the saved volumes are kept)." };
    private readonly Option<bool> debugKeysOption = new("--debug-keys") { Description = "Turn on the developer keys: Y switches day and night, M adds 1000 coins and crowns, O toggles a soldier's battle stance." };
    private readonly Option<bool> verboseOption = new("--verbose") { Description = "Print every log line on the console (analytics events, the window library's messages); normally they go only to crownhold.log." };
    private readonly Option<string?> crashTestOption = new("--crash-test") { Hidden = true };
    private readonly Option<string?> exportSoundsOption = new("--export-sounds") { Description = "Render every sound in content to WAV files in this folder, then quit.", HelpName = "DIR" };

    public bool headless { get; private set; }

    public int? frames { get; private set; }

    /// <summary>
    /// Has a value after Read even without --seed, so code that logs or records it can name the
    /// seed a run really used.
    /// </summary>
    public int seed { get; private set; }

    public string? contentDir { get; private set; }

    public bool validateContent { get; private set; }

    public string? dataDir { get; private set; }

    public bool reset { get; private set; }

    /// <summary>A folder for the settings durability check (tests start the game with it and kill it).</summary>
    public string? storageSelftest { get; private set; }
    /// <summary>
    /// The width and height defaults hold when --window is absent and also when its value is
    /// rejected, because Read assigns both together or neither.
    /// </summary>
    public int windowWidth { get; private set; } = 1280;

    public int windowHeight { get; private set; } = 720;

    /// <summary>Whether --window was given (otherwise the window opens as the last run left it).</summary>
    public bool windowGiven { get; private set; }

    public bool debugKeys { get; private set; }

    public bool fullscreen { get; private set; }

    public string? screenshot { get; private set; }

    public string? scene { get; private set; }

    public bool night { get; private set; }

    public int galleryScale { get; private set; }

    /// <summary>Why the flags could not be used, or null.</summary>
    public string? error { get; private set; }
    public bool mute { get; private set; }

    public bool debugNav { get; private set; }

    public string? exportSounds { get; private set; }

    public bool verbose { get; private set; }

    /// <summary>--autoplay, --strategy, --nights, --report, --record, --replay.</summary>
    public AutoplayOptions autoplay { get; } = new();

    /// <summary>Throw on purpose after a few headless frames, on the "main" or a "worker" thread (tests of the crash report).</summary>
    public string? crashTest { get; private set; }

    /// <summary>
    /// Call once, before parsing: a flag that is not registered here is reported by the parser as
    /// unknown, and the program then exits with BadInput without reaching Read.
    /// </summary>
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
        root.Options.Add(windowOption);
        root.Options.Add(fullscreenOption);
        root.Options.Add(screenshotOption);
        root.Options.Add(sceneOption);
        root.Options.Add(nightOption);
        root.Options.Add(galleryScaleOption);
        root.Options.Add(muteOption);
        root.Options.Add(debugNavOption);
        root.Options.Add(exportSoundsOption);
        root.Options.Add(debugKeysOption);
        root.Options.Add(verboseOption);
        root.Options.Add(crashTestOption);
        autoplay.AddTo(root);
    }

    /// <summary>
    /// Expects a result parsed by the command that AddTo filled. The order matters near the end:
    /// the autoplay flags are read last because their checks need headless and windowGiven.
    /// </summary>
    public void Read(ParseResult parse)
    {
        headless = parse.GetValue(headlessOption);
        frames = parse.GetValue(framesOption);
        // TickCount is the milliseconds since the system started, held in an int that wraps, so a
        // default seed can be negative.
        seed = parse.GetValue(seedOption) ?? Environment.TickCount;
        contentDir = parse.GetValue(contentOption);
        validateContent = parse.GetValue(validateContentOption);
        dataDir = parse.GetValue(dataDirOption);
        reset = parse.GetValue(resetOption);
        storageSelftest = parse.GetValue(storageSelftestOption);
        fullscreen = parse.GetValue(fullscreenOption);
        screenshot = parse.GetValue(screenshotOption);
        // Without the flag the previous value stays, which is null on a first Read; the autoplay
        // command then falls back to "main".
        scene = parse.GetValue(sceneOption) ?? scene;
        night = parse.GetValue(nightOption);
        // Absent and negative both end as 0: no flag gives null, then 0, and -5 is raised to 0, so
        // readers never see a negative count.
        galleryScale = Math.Max(0, parse.GetValue(galleryScaleOption) ?? 0);
        // An absent flag gives null and skips the whole block, leaving windowGiven false and no
        // error.
        if (parse.GetValue(windowOption) is { } size)
        {
            var parts = size.Split('x', 'X');
            // Exactly two whole numbers are needed, each from 64 to 16384 inclusive. "1920X1080"
            // passes as 1920 and 1080; "1920" gives one part, "1x2x3" gives three and "32x720" is
            // below the minimum, so these go to the error branch. The length test comes first and
            // guards the indexing of parts.
            if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            {
                windowWidth = w;
                windowHeight = h;
                // Set only for an accepted size, and later decides whether a replay runs in the
                // window.
                windowGiven = true;
            }
            else
            {
                // Reading goes on after this, so the remaining simple flags are still filled in;
                // the caller learns of the problem only through error.
                error = $"--window wants WIDTHxHEIGHT such as 1280x720 (each 64 to 16384), not '{size}'.";
            }
        }
        mute = parse.GetValue(muteOption);
        debugNav = parse.GetValue(debugNavOption);
        exportSounds = parse.GetValue(exportSoundsOption);
        debugKeys = parse.GetValue(debugKeysOption);
        verbose = parse.GetValue(verboseOption);
        crashTest = parse.GetValue(crashTestOption);
        // A window error wins: with error already set, ??= does not evaluate its right side, so
        // autoplay.Read is not called and the autoplay values keep their defaults.
        error ??= autoplay.Read(parse, headless, windowGiven);
    }
}
