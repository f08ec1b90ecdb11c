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

/// <summary>A whole autoplay run: what was played and each night's record.</summary>
public sealed record CampaignReport
{
    public string kingdom { get; init; } = "main";

    public string strategy { get; init; } = string.Empty;

    public int seed { get; init; }

    public string contentHash { get; init; } = string.Empty;

    /// <summary>Whether a defended kingdom's card was shown (the tutorial's opens the main kingdom).</summary>
    public bool kingdomDefended { get; set; }

    /// <summary>Why the run stopped early, if it did (the king stuck, a screen that never came).</summary>
    public string? stoppedBecause { get; set; }

    /// <summary>Items the king dragged on, levels bought for his weapon, fuses at the forge, over the run.</summary>
    public int itemsEquipped { get; set; }

    public int weaponLevelUps { get; set; }

    public int fuses { get; set; }

    public List<NightRecord> nights { get; init; } = [];
}
