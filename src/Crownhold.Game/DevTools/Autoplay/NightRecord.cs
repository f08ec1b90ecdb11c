namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// One night of an autoplay campaign, from the dawn before it to its card: the day's money, the
/// buildings as the battle began, and how the night went.
/// </summary>
public sealed record NightRecord
{
    /// <summary>The night played, from 1 (a lost night is played again and counts again).</summary>
    public int night { get; init; }

    /// <summary>The kingdom (scene) the night was played in.</summary>
    public string kingdom { get; init; } = string.Empty;

    /// <summary>The kingdom's night index (from 1) this night was.</summary>
    public int wave { get; init; }

    public int coinsAtDawn { get; init; }

    /// <summary>Coins still in the king's purse when the battle button was pressed.</summary>
    public int coinsAtBattle { get; init; }

    /// <summary>The site the strategy was saving up for when the battle began, if any.</summary>
    public string? savingFor { get; init; }

    public int earnedHouses { get; init; }

    public int earnedWindmill { get; init; }

    public int earnedKills { get; init; }

    /// <summary>Everything else that came in: the night's reward on top of the kills, lost-night shares.</summary>
    public int earnedOther { get; init; }

    public int spent { get; init; }

    public SortedDictionary<string, int> buildingLevels { get; init; } = new(StringComparer.Ordinal);

    public int enemiesSpawned { get; init; }

    public int enemiesKilled { get; init; }

    public int kingDeaths { get; init; }

    public float castleLowestHealth { get; init; }

    public float castleMaxHealth { get; init; }

    public float nightSeconds { get; init; }

    public bool won { get; init; }

    public List<string> itemsReceived { get; init; } = [];

    public int earned => earnedHouses + earnedWindmill + earnedKills + earnedOther;
}
