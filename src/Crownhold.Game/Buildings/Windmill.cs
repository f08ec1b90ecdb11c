/*
 * Gathers the House components found below the mill and works out the income from how many can pay
 * and from the mill's level. Awake collects the fields and hooks two events: the end of the night,
 * which pays the fields, and the upgrade of the mill's own building. Start adds the upgrades of
 * the fields' buildings. Both kinds of upgrade run through UpdateAll, which recounts the fields
 * and rewrites the lable. The payout reads the fields and the level afresh, not the sums kept for
 * display.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>The windmill pays through its fields: every built field earns the same, growing with the mill's level.</summary>
[ContentType]
public sealed class Windmill : Component, IBuildable
{
    public Building? building;
    public WindmillLable? lable;
    public int defaultFieldReward = 1;

    /// <summary>Authored but not used.</summary>
    public float fieldRewardScale = 2f;

    private House[] fields = [];
    private int currentReward;
    private int nextReward;
    private int activeFieldCount;
    private Level? level;

    public Building? Building => building;

    public int DefaultFieldReward => defaultFieldReward;

    public int BuildingLevel => building?.BuildingLevel ?? 0;

    public IReadOnlyList<House> Fields => fields;

    public int CurrentReward => currentReward;

    public int NextReward => nextReward;

    public int GetActiveField()
    {
        int count = 0;
        foreach (var field in fields)
        {
            if (field.IsCanGetReward)
            {
                count++;
            }
        }

        return count;
    }

    public void UpdateWindmillLable(bool isUpdateFields)
    {
        activeFieldCount = GetActiveField();
        if (isUpdateFields)
        {
            foreach (var field in fields)
            {
                field.UpdateHouseLable();
            }
        }

        // The next reward is what one more mill level adds. With defaultFieldReward 2 and 3 paying
        // fields it is 6, and at level 2 currentReward is 12. At level 0 currentReward is 0, which
        // makes the lable show its hint.
        nextReward = defaultFieldReward * activeFieldCount;
        currentReward = nextReward * BuildingLevel;
        lable?.SetupWindwillLable(currentReward, nextReward);
        // Must follow SetupWindwillLable, which switches the next reward on at every call.
        if (building is { IsLevelMax: true })
        {
            lable?.HideNextReward();
        }
    }

    public void GetFieldReward()
    {
        Log.Debug(fields.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var field in fields)
        {
            if (field.IsCanGetReward)
            {
                // Each field gets a single share: reward 2 at level 2 gives 4, so three paying
                // fields bring the 12 that currentReward shows.
                field.GetReward(true, defaultFieldReward * BuildingLevel);
            }
        }
    }

    public void BuildingDead(DamageInfo damage)
    {
    }

    protected override void Awake()
    {
        // The array is filled only here, so inactive fields are taken in too; otherwise one
        // activated later would never be counted or paid.
        fields = GetComponentsInChildren<House>(includeInactive: true);
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightEnd += GetFieldReward;
        }

        if (building is not null)
        {
            building.OnBuildingUpgrade += UpdateAll;
        }
    }

    protected override void Start()
    {
        activeFieldCount = GetActiveField();
        foreach (var field in fields)
        {
            if (field.Building is { } fieldBuilding)
            {
                fieldBuilding.OnBuildingUpgrade += UpdateAll;
            }
        }

        foreach (var field in fields)
        {
            field.UpdateHouseLable();
        }

        UpdateWindmillLable(true);
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightEnd -= GetFieldReward;
        }

        if (building is not null)
        {
            building.OnBuildingUpgrade -= UpdateAll;
        }

        foreach (var field in fields)
        {
            if (field.Building is { } fieldBuilding)
            {
                fieldBuilding.OnBuildingUpgrade -= UpdateAll;
            }
        }
    }

    private void UpdateAll() => UpdateWindmillLable(true);
}
