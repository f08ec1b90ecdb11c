/*
 * Provides two stages of the second day: one ends when the barracks' flag is picked up, the next
 * when it is planted inside the marked zone. Each shows its pointer, subscribes to the flag, and
 * on the right event reports to analytics, unsubscribes, hides the pointer and calls NextStage. A
 * handler whose stage has passed only unsubscribes.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Analytics;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Tutorial;

/// <summary>The second day's army flag: picked up at its pointer, planted in the marked zone.</summary>
public sealed partial class TutorialManager
{
    /// <summary>How close to the zone's centre the flag must be planted.</summary>
    public const float FlagZoneRadius = 2f;

    private static Barracks? SceneBarracks => SceneQuery.FindFirst<Barracks>(includeInactive: true);

    private static Building? BarracksBuilding() => SceneBarracks?.building;

    private void WatchFlagPickUp()
    {
        // The pointer is switched on directly, not through ShowPointer, so no stage object is
        // given it and the handler must hide it itself.
        var pointer = StuffChild(flagPointer);
        pointer?.SetActive(true);
        if (SceneBarracks?.Flag is not { } flag)
        {
            Log.Error("The tutorial found no army flag to point at.");
            return;
        }

        var stillRunning = StageToken();
        void PickedUp()
        {
            if (!stillRunning())
            {
                flag.OnPickUp -= PickedUp;
                return;
            }

            FlowAnalytics.Send("01_10_PlayerRaisedFlag", 9);
            flag.OnPickUp -= PickedUp;
            pointer?.SetActive(false);
            NextStage();
        }

        flag.OnPickUp += PickedUp;
    }

    private void WatchFlagPlaced()
    {
        var zone = StuffChild(flagZonePointer);
        zone?.SetActive(true);
        var centre = zone?.transform.Find("zone");
        if (SceneBarracks?.Flag is not { } flag || centre is null)
        {
            Log.Error("The tutorial found no army flag or no zone to plant it in.");
            return;
        }

        // A flag planted elsewhere changes nothing: the zone waits for the next planting.
        var stillRunning = StageToken();
        void Placed()
        {
            if (!stillRunning())
            {
                flag.OnPlaced -= Placed;
                return;
            }

            // Height counts in this distance, and the limit itself is outside: 1.9 goes through,
            // 2.0 does not.
            if (Vector3.Distance(flag.transform.position, centre.position) >= FlagZoneRadius)
            {
                return;
            }

            FlowAnalytics.Send("01_11_PlayerDropFlag", 10);
            flag.OnPlaced -= Placed;
            // The zone cannot be null here, since a null zone gives a null centre and returns
            // above.
            zone!.SetActive(false);
            NextStage();
        }

        flag.OnPlaced += Placed;
    }
}
