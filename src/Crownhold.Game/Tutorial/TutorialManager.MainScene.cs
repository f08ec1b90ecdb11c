using Crownhold.Engine.Core;
using Crownhold.Game.Analytics;

namespace Crownhold.Game.Tutorial;

/// <summary>The main kingdom's first days: the new castle, then the king's equipment screens.</summary>
public sealed partial class TutorialManager
{
    private const int newCastlePointer = 0;

    /// <summary>Day 1 of the new land: the castle; the battle button waits for it.</summary>
    public void StartTutorial4() => StartSequence(4,
    [
        new(_ => NewPopup("My king! Now it's time to expand your kingdom! Here are your new lands, let's protect them!", NextStage), false),
        new(_ => SamePopup("We need a new castle in this glorious land!", TapCloseNextDay), true),
        new(WatchNewCastle, true),
        new(_ => DayScreen?.SetBattleButtonActive(true), false),
    ]);

    private void WatchNewCastle(TutorialStage stage)
    {
        ShowPointer(stage, newCastlePointer);
        var castle = CastleBuilding;
        if (castle is null)
        {
            Log.Error("The tutorial found no castle in the new land.");
            return;
        }

        var stillRunning = StageToken();
        void Built()
        {
            castle.OnBuildingUpgrade -= Built;
            if (!stillRunning())
            {
                return;
            }

            FlowAnalytics.Send("02_2_PlayerBuiltCastleSecondLocation", 26);
            NextStage();
            DayScreen?.SetBattleButtonActive(true);
        }

        // Built already (before a restart): nothing to wait for.
        if (castle.BuildingLevel >= 1)
        {
            Built();
            return;
        }

        castle.OnBuildingUpgrade += Built;
    }
}
