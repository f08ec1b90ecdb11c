using Crownhold.Game.Buildings;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Which building site the autoplayer raises next. A strategy ranks the kinds of building; the player
/// buys the best-ranked site it can pay for in full, lower levels first within a rank group.
/// </summary>
public sealed class AutoplayStrategy
{
    private readonly BuildingKind[][] groups;

    private AutoplayStrategy(string name, string description, params BuildingKind[][] groups)
    {
        this.name = name;
        this.description = description;
        this.groups = groups;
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

    /// <summary>Income first: houses and the windmill, then the castle that lets them grow, then defences.</summary>
    public static AutoplayStrategy Economy { get; } = new(
        "economy",
        "houses and the windmill first, the castle when they are capped, defences last",
        [BuildingKind.House, BuildingKind.Windmill],
        [BuildingKind.Castle],
        [BuildingKind.Tower, BuildingKind.Barracks, BuildingKind.Wall, BuildingKind.Other]);

    /// <summary>Defences first: the castle, towers, barracks and walls, and only then income.</summary>
    public static AutoplayStrategy Defence { get; } = new(
        "defence",
        "the castle, towers and barracks first, walls next, income last",
        [BuildingKind.Castle, BuildingKind.Tower, BuildingKind.Barracks],
        [BuildingKind.Wall],
        [BuildingKind.House, BuildingKind.Windmill, BuildingKind.Other]);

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

    /// <summary>Whether the king could raise the site now (shown, below its cap, not locked) given these coins.</summary>
    public static bool CanRaise(Building site, int coins) =>
        site.upgradeArea is not null && site.buildingTrigger is not null && site.IsShow && !site.IsLevelMax
        && site.upgradeArea.sceneObject.activeInHierarchy
        && (site.UpgradeLockedLevel <= 0 || site.BuildingLevel < site.UpgradeLockedLevel)
        && (site.dependentBuilding is null || site.BuildingLevel < (site.castle?.BuildingLevel ?? site.dependentBuilding.BuildingLevel))
        && site.CurrentPrice > 0 && site.CurrentPrice <= coins;

    /// <summary>The site to raise next, or null when nothing the strategy wants is affordable.</summary>
    public Building? Pick(IEnumerable<Building> sites, int coins, ISet<Building> skipped)
    {
        return sites
            .Where(s => !skipped.Contains(s) && CanRaise(s, coins))
            .OrderBy(s => GroupOf(KindOf(s)))
            .ThenBy(s => s.BuildingLevel)
            .ThenBy(s => RankInGroup(KindOf(s)))
            .ThenBy(s => s.sceneObject.name, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private int GroupOf(BuildingKind kind)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            if (Array.IndexOf(groups[i], kind) >= 0)
            {
                return i;
            }
        }

        return groups.Length;
    }

    private int RankInGroup(BuildingKind kind) => Array.IndexOf(groups[Math.Min(GroupOf(kind), groups.Length - 1)], kind);
}
