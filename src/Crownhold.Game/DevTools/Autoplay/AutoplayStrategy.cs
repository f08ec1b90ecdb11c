using Crownhold.Game.Buildings;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Which building site the autoplayer raises next. A strategy gives each kind of building a weight: a
/// site's score is its level plus its kind's weight, and the lowest score is raised next (the strategy's
/// order breaks ties). When that site costs more than the purse holds, the player saves up for it.
/// </summary>
public sealed class AutoplayStrategy
{
    private readonly Dictionary<BuildingKind, int> weights;
    private readonly BuildingKind[] order;

    private AutoplayStrategy(string name, string description, params (BuildingKind kind, int weight)[] kinds)
    {
        this.name = name;
        this.description = description;
        weights = kinds.ToDictionary(k => k.kind, k => k.weight);
        order = [.. kinds.Select(k => k.kind)];
    }

    public enum BuildingKind
    {
        Castle,
        House,
        Windmill,
        Tower,
        Wall,
        Barracks,
        Other,
    }

    /// <summary>Income first: houses, the windmill and the castle that lets them grow; towers a level behind, the rest two.</summary>
    public static AutoplayStrategy Economy { get; } = new(
        "economy",
        "houses, the windmill and the castle first; towers a level behind, barracks and walls two",
        (BuildingKind.House, 0), (BuildingKind.Windmill, 0), (BuildingKind.Castle, 0), (BuildingKind.Tower, 1), (BuildingKind.Barracks, 2), (BuildingKind.Wall, 2), (BuildingKind.Other, 2));

    /// <summary>Defences first: the castle, towers and barracks; walls and houses a level behind, the windmill two.</summary>
    public static AutoplayStrategy Defence { get; } = new(
        "defence",
        "the castle, towers and barracks first; walls and houses a level behind, the windmill two",
        (BuildingKind.Castle, 0), (BuildingKind.Tower, 0), (BuildingKind.Barracks, 0), (BuildingKind.Wall, 1), (BuildingKind.House, 1), (BuildingKind.Windmill, 2), (BuildingKind.Other, 2));

    public static IReadOnlyList<AutoplayStrategy> All { get; } = [Economy, Defence];

    public string name { get; }

    public string description { get; }

    public static AutoplayStrategy? Find(string name) => All.FirstOrDefault(s => string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase));

    public static BuildingKind KindOf(Building site) =>
        site.GetComponent<Castle>() is not null ? BuildingKind.Castle
        : site.GetComponent<Windmill>() is not null ? BuildingKind.Windmill
        : site.GetComponent<House>() is not null ? BuildingKind.House
        : site.GetComponent<Tower>() is not null ? BuildingKind.Tower
        : site.GetComponent<Wall>() is not null ? BuildingKind.Wall
        : site.GetComponent<Barracks>() is not null ? BuildingKind.Barracks
        : BuildingKind.Other;

    /// <summary>Whether the king could raise the site now (shown, below its cap, not locked), coins aside.</summary>
    public static bool CanRaise(Building site) =>
        site.upgradeArea is not null && site.buildingTrigger is not null && site.IsShow && !site.IsLevelMax
        && site.upgradeArea.sceneObject.activeInHierarchy
        && (site.UpgradeLockedLevel <= 0 || site.BuildingLevel < site.UpgradeLockedLevel)
        && (site.dependentBuilding is null || site.BuildingLevel < (site.CastleBuilding?.BuildingLevel ?? site.dependentBuilding.BuildingLevel))
        && site.CurrentPrice > 0;

    /// <summary>The site the strategy wants next, whatever it costs (null when nothing can be raised).</summary>
    public Building? Want(IEnumerable<Building> sites, ISet<Building> skipped) =>
        sites
            .Where(s => !skipped.Contains(s) && CanRaise(s))
            .OrderBy(s => s.BuildingLevel + weights.GetValueOrDefault(KindOf(s), 3))
            .ThenBy(s => Array.IndexOf(order, KindOf(s)))
            .ThenBy(s => s.BuildingLevel)
            .ThenBy(s => s.sceneObject.name, StringComparer.Ordinal)
            .FirstOrDefault();

    /// <summary>The site to raise now: the one wanted if the purse pays for it in full, else null (save up).</summary>
    public Building? Pick(IEnumerable<Building> sites, int coins, ISet<Building> skipped) =>
        Want(sites, skipped) is { } site && site.CurrentPrice <= coins ? site : null;
}
