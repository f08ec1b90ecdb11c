namespace Crownhold;

/// <summary>What the game's exit code means; the same for every check that can stop it.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something failed while running: no window, an unwritable folder, a crash.</summary>
    public const int Failure = 1;

    /// <summary>The command line or the content is wrong: fix the input and run again.</summary>
    public const int BadInput = 2;

    public const string Help =
        "Exit codes: 0 success; 1 a failure at run time (see crownhold.log, or the crash report it names); " +
        "2 bad command-line input or broken content.";
}
