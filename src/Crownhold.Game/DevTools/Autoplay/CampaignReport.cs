namespace Crownhold.Game.DevTools.Autoplay;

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
