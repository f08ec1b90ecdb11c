/*
 * Lists the stages of the tutorial kingdom's three days, each handed to StartSequence as popups
 * mixed with watches. Most popup stages move on through their tap callbacks; building, house and
 * flag stages move on when the scene reports the upgrade, pick-up or planting. The stage bodies
 * are lambdas, so castle, barracks and tower are looked up when their stage runs, not when the day
 * starts. Days 2 and 3 also change UpgradeLockedLevel. The last popups of days 1 and 2 have no tap
 * callback and show the battle button instead.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Tutorial;

/// <summary>The tutorial kingdom's three days: castle and houses, barracks and the flag, the tower.</summary>
public sealed partial class TutorialManager
{
    // Children of "tutorial_stuff" in the tutorial kingdom.
    private const int castleSitePointer = 0;
    /// <summary>
    /// Named after the houses, not the order of building: house_2 with this pointer comes before
    /// house_1. The numbers in this list must follow the order of the children in the scene, since
    /// StuffChild looks them up by index.
    /// </summary>
    private const int secondHousePointer = 1;
    private const int firstHousePointer = 2;
    private const int barracksPointer = 3;
    private const int flagPointer = 4;
    private const int flagZonePointer = 5;
    private const int castleUpgradePointer = 6;
    private const int towerPointer = 7;

    private static Building? CastleBuilding => Castle.Instance?.building;

    /// <summary>Day 1: the castle, two houses, then the first night.</summary>
    public void StartTutorial1() => StartSequence(1,
    [
        new(_ => NewPopup("Greetings, Your Majesty! Intelligence reported that enemies would attack at night. We need to build the kingdom's defence!", NextStage), false),
        new(_ => SamePopup("First of all, we need to build a castle.", TapCloseNextDay), true),
        new(s => BuildingWatch(s, CastleBuilding, castleSitePointer, "01_3_PlayerBuiltCastle", 2, doneAtLevel: 1), true),
        new(_ => NewPopup("Perfect! This is now your castle. You need to protect it from enemies. If they destroy the castle, you lose.", NextStage), false),
        new(_ => SamePopup("To generate income you need to build house buildings..", TapCloseNextDay), true),
        new(s => HouseWatch(s, "house_2", secondHousePointer, "01_4_PlayerBuiltFirstHouse", 3), true),
        new(s => HouseWatch(s, "house_1", firstHousePointer, "01_5_PlayerBuiltSecondHouse", 4), true),
        new(_ => NewPopup("Great job! After completing the night, you will receive a reward for each remaining houses that survived.", NextStage), false),
        new(_ => SamePopup("Defend your kingdom from enemies! We will show you where the next attack will come from.", NextStage, lifted: true).ShowWavePointer(), false),
        new(_ => SamePopup("Now let's fight off your first attack!", null).ShowBattleButton(), false),
    ]);

    /// <summary>Day 2: the castle's second level, the barracks, and moving the army flag.</summary>
    public void StartTutorial2() => StartSequence(2,
    [
        new(_ => NewPopup("It was a glorious battle! But with each attack the enemies will become stronger and their number will grow.Let's create your own army!", TapCloseNextDay), true),
        new(s =>
        {
            // The lock goes up one step before the watch starts, because the watch waits for an
            // upgrade that the lock could forbid; a lock of 1 becomes 2.
            if (CastleBuilding is { } castle)
            {
                castle.UpgradeLockedLevel += 1;
            }

            BuildingWatch(s, CastleBuilding, castleUpgradePointer, "01_8_PlayerUpgradedCastle", 7, doneAtLevel: 2);
        }, true),
        new(s => BuildingWatch(s, BarracksBuilding(), barracksPointer, "01_9_PlayerBuiltBarracks", 8, doneAtLevel: 1), true),
        new(_ => NewPopup("Great! You can move a group of warriors to place them in the path of enemies. Let's do that!", TapCloseDayNext), true),
        new(_ => WatchFlagPickUp(), false),
        new(_ => WatchFlagPlaced(), false),
        new(_ => NewPopup("Cool! Army warriors will help you defend the kingdom. Now let's fight off the next enemy attack.", null).ShowBattleButton(), false),
    ]);

    /// <summary>Day 3: the castle's third level, a tower, then every building is free.</summary>
    public void StartTutorial3()
    {
        // Taken once as the day starts, inactive buildings included, and kept by the last stage's
        // callback; buildings created later are not in it.
        var allBuildings = SceneQuery.FindAll<Building>(includeInactive: true);
        StartSequence(3,
        [
            new(_ => NewPopup("Good fight! Now, in order to continue improving existing buildings and building new ones, you need to upgrade the castle.", TapCloseNextDay), true),
            new(s =>
            {
                if (CastleBuilding is { } castle)
                {
                    // Set outright to the level the watch below asks for, whatever value day 2
                    // left.
                    castle.UpgradeLockedLevel = 3;
                }

                BuildingWatch(s, CastleBuilding, castleUpgradePointer, "01_14_PlayerUpgradedCastleSecondTime", 13, doneAtLevel: 3);
            }, true),
            new(s => BuildingWatch(s, TowerBuilding("tower (1)"), towerPointer, "01_15_PlayerBuiltTower", 14, doneAtLevel: 1), true),
            new(_ =>
            {
                // Declared before the assignment because the tap callback captures the variable;
                // by the time of a tap it holds the popup.
                UITutorialPopup? popup = null;
                popup = NewPopup("Perfect! Now you are ready! Improve your economy and create the defense of your kingdom. Good luck to you!", () => popup!.Close(() =>
                {
                    ToDay();
                    DayScreen?.SetBattleButtonActive(true);
                    // Runs in the popup's close callback, so the locks stay as they are until the
                    // player has tapped.
                    foreach (var building in allBuildings)
                    {
                        building.UpgradeLockedLevel = -1;
                    }
                }));
            }, false),
        ]);
    }

    private static Building? TowerBuilding(string name)
    {
        foreach (var tower in SceneQuery.FindAll<Tower>(includeInactive: true))
        {
            // The name must match the scene object's exactly. No match gives null, which makes
            // BuildingWatch log an error and subscribe to nothing.
            if (tower.sceneObject.name == name)
            {
                return tower.GetComponent<Building>();
            }
        }

        return null;
    }
}
