/*
 * Looks every frame for a collider of the mask within the radius, and shows or hides the label and
 * upgrade area only when the answer changes. isPlayerInArea holds the last change handled, which
 * keeps the tweens from restarting each frame. At night, or while the building is not shown,
 * Update stops before the query and the flag keeps its value.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Core;

namespace Crownhold.Game.Buildings;

/// <summary>Shows a building's label and upgrade area while the king is near it by day.</summary>
[ContentType]
public sealed class BuildingTrigger : Component
{
    public Building? building;
    public BuildingLable? lable;
    public BuildingUpgradeArea? upgradeArea;
    public bool showLableOnMaxLevel = true;
    public bool showUpgradeAreaOnMaxLevel = true;

    /// <summary>The layers that count as the king.</summary>
    public LayerMask mask;

    public float radius;

    /// <summary>
    /// Only whether anything was found matters, so the colliders themselves are not read.
    /// </summary>
    private readonly Collider[] enteredCol = new Collider[4];
    private Level? level;
    private bool isPlayerInArea;

    public bool ShowLableOnMaxLevel => showLableOnMaxLevel;

    public bool ShowUpgradeAreaOnMaxLevel => showUpgradeAreaOnMaxLevel;

    public bool IsPlayerInArea => isPlayerInArea;

    protected override void Start() => level = Level.Instance;

    protected override void Update()
    {
        // A missing level counts as day.
        if (building is null || !building.IsShow || (level?.IsNight ?? false))
        {
            return;
        }

        // Hot path: the query fills a fixed buffer.
        bool found = Physics.OverlapSphere(transform.position, radius, enteredCol, mask) > 0;
        if (found && !isPlayerInArea)
        {
            if (building.IsLevelMax)
            {
                if (showLableOnMaxLevel)
                {
                    lable?.ShowLable();
                }

                // The flag must be set before this early return too; otherwise the next frame
                // would count as a new entry and replay the label's pop-in.
                if (!showUpgradeAreaOnMaxLevel)
                {
                    isPlayerInArea = true;
                    return;
                }
            }
            else
            {
                lable?.ShowLable();
            }

            upgradeArea?.ShowUpgradeZone();
            isPlayerInArea = true;
        }
        else if (!found && isPlayerInArea)
        {
            if (building.IsLevelMax)
            {
                if (showLableOnMaxLevel)
                {
                    lable?.HideLable();
                }

                // Mirrors the entry: the upgrade area was not shown at this level, so only the
                // flag is cleared.
                if (!showUpgradeAreaOnMaxLevel)
                {
                    isPlayerInArea = false;
                    return;
                }
            }
            else
            {
                lable?.HideLable();
            }

            upgradeArea?.HideUpgradeZone();
            isPlayerInArea = false;
        }
    }
}
