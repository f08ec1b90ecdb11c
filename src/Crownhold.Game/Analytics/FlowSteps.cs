namespace Crownhold.Game.Analytics;

/// <summary>The funnel steps sent from the game core: their stage texts and numbers.</summary>
public static class FlowSteps
{
    public const string PlayerStartedGame = "01_1_PlayerStartedGame";
    public const int PlayerStartedGameId = 0;
    public const string PlayerSawCompletionPopup = "01_24_PlayerSawCompletionPopup";
    public const int PlayerSawCompletionPopupId = 23;
    public const string PlayerClickedNextOnCompletionPopup = "01_25_PlayerClickedNextOnCompletionPopup";
    public const int PlayerClickedNextOnCompletionPopupId = 24;
    public const string PlayerEnteredSecondLocation = "02_1_PlayerEnteredSecondLocation";
    public const int PlayerEnteredSecondLocationId = 25;

    // Index = the night index at its start (tutorial kingdom, then main kingdom).
    private static readonly (string stage, int id)[] tutorialStarts =
    [
        ("01_6_PlayerStarted_1_1", 5),
        ("01_12_PlayerStarted_1_2", 11),
        ("01_16_PlayerStarted_1_3", 15),
        ("01_18_PlayerStarted_1_4", 17),
        ("01_20_PlayerStarted_1_5", 19),
        ("01_22_PlayerStarted_1_6", 21),
    ];

    private static readonly (string stage, int id)[] mainStarts =
    [
        ("02_3_PlayerStarted_2_1", 27),
        ("02_6_PlayerStarted_2_2", 30),
        ("02_9_PlayerStarted_2_3", 33),
        ("02_12_PlayerStarted_2_4", 36),
    ];

    // Index = the night index after the win, minus 1.
    private static readonly (string stage, int id)[] tutorialWins =
    [
        ("01_7_PlayerCompleted_1_1", 6),
        ("01_13_PlayerCompleted_1_2", 12),
        ("01_17_PlayerCompleted_1_3", 16),
        ("01_19_PlayerCompleted_1_4", 18),
        ("01_21_PlayerCompleted_1_5", 20),
        ("01_23_PlayerCompleted_1_6", 22),
    ];

    private static readonly (string stage, int id)[] mainWins =
    [
        ("02_4_PlayerCompleted_2_1", 28),
        ("02_7_PlayerCompleted_2_2", 31),
        ("02_10_PlayerCompleted_2_3", 34),
        ("02_13_PlayerCompleted_2_4", 37),
    ];

    /// <summary>Reports the step of a night that starts in this kingdom at this night index, if it has one.</summary>
    public static void SendNightStarted(int location, int currentWave) =>
        Send(location == 0 ? tutorialStarts : location == 1 ? mainStarts : [], currentWave);

    /// <summary>Reports the step of a won night, given the night index after the win, if it has one.</summary>
    public static void SendNightCompleted(int location, int advancedWave) =>
        Send(location == 0 ? tutorialWins : location == 1 ? mainWins : [], advancedWave - 1);

    private static void Send((string stage, int id)[] table, int index)
    {
        if (index >= 0 && index < table.Length)
        {
            FlowAnalytics.Send(table[index].stage, table[index].id);
        }
    }
}
