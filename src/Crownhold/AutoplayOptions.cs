/*
 * Holds the flags for computer play, reports and recordings, and decides whether a run belongs to
 * the computer or to the window. AppOptions calls AddTo before parsing and Read afterwards,
 * passing in what it learned about --headless and --window. Read stores the values, derives
 * inWindow and returns the first conflict it finds; Requested and WindowTape are then computed
 * from that state and are never both true.
 */
using System.CommandLine;

namespace Crownhold;

/// <summary>The flags of the computer player, its report and of recordings.</summary>
internal sealed class AutoplayOptions
{
    private readonly Option<bool> autoplayOption = new("--autoplay") { Description = "Let the computer play headless from a fresh save (the real save is not touched); --scene main|tutorial picks the kingdom." };
    /// <summary>
    /// The default "economy" is repeated in the property and in Read, as 22 is for the nights, so
    /// change the copies together.
    /// </summary>
    private readonly Option<string> strategyOption = new("--strategy") { Description = "What the computer builds first: economy or defence.", DefaultValueFactory = _ => "economy" };
    private readonly Option<int> nightsOption = new("--nights") { Description = "Stop the computer after this many nights.", DefaultValueFactory = _ => 22 };
    private readonly Option<string?> reportOption = new("--report") { Description = "Write the campaign's books to this folder: CSV, JSON, PNG plots and a summary.", HelpName = "DIR" };
    private readonly Option<string?> recordOption = new("--record") { Description = "Write every frame's input into this recording: the computer's (with --autoplay) or yours, in the window from a fresh save.", HelpName = "FILE" };
    private readonly Option<string?> replayOption = new("--replay") { Description = "Play a recording back and check it reproduces the run: headless, or in the window with --window.", HelpName = "FILE" };

    public bool autoplay { get; private set; }

    public string strategy { get; private set; } = "economy";

    public int nights { get; private set; } = 22;

    public string? report { get; private set; }

    public string? record { get; private set; }

    public string? replay { get; private set; }

    /// <summary>Whether this run is the computer's or a headless replay.</summary>
    public bool Requested => autoplay || (replay is not null && !inWindow);

    /// <summary>A recording made or replayed in the window (a player's own run).</summary>
    public bool WindowTape => !autoplay && inWindow && (record is not null || replay is not null);

    /// <summary>
    /// Derived in Read and false until then. --replay alone leaves it false, so Requested is true;
    /// --replay with a valid --window makes it true, so WindowTape is true instead.
    /// </summary>
    private bool inWindow;

    public void AddTo(RootCommand root)
    {
        root.Options.Add(autoplayOption);
        root.Options.Add(strategyOption);
        root.Options.Add(nightsOption);
        root.Options.Add(reportOption);
        root.Options.Add(recordOption);
        root.Options.Add(replayOption);
    }

    /// <summary>Reads the flags (a window run is one that is not headless; a replay wants --window for one); the reason they cannot be used, or null.</summary>
    public string? Read(ParseResult parse, bool headless, bool windowGiven)
    {
        autoplay = parse.GetValue(autoplayOption);
        strategy = parse.GetValue(strategyOption) ?? "economy";
        nights = parse.GetValue(nightsOption);
        report = parse.GetValue(reportOption);
        record = parse.GetValue(recordOption);
        replay = parse.GetValue(replayOption);
        // Checked even without --autoplay, so --nights 0 alone is refused.
        if (nights < 1)
        {
            return $"--nights wants a number of nights of at least 1, not {nights}.";
        }

        // A run without --replay counts as a window run unless it is headless; a replay also needs
        // --window. --headless overrides --window.
        inWindow = !headless && (replay is null || windowGiven);
        if (report is not null && !autoplay)
        {
            return "--report goes with --autoplay.";
        }

        // Without the computer playing, input can only come from a player in the window, so
        // --record with --headless needs --autoplay.
        if (record is not null && !autoplay && headless)
        {
            return "--record goes with --autoplay, or with a run in the window.";
        }

        if (record is not null && replay is not null)
        {
            return "--record and --replay cannot be used together.";
        }

        // RunAutoplay and RunReplay are alternatives, and the command picks the replay whenever a
        // path is set, so the pair is refused here.
        return autoplay && replay is not null ? "--autoplay and --replay cannot be used together." : null;
    }
}
