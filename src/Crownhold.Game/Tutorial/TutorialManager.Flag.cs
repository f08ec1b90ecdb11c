using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Tutorial;

// PENDING: the barracks and the army flag are not in this build yet; these stages pass at once until they are.
public sealed partial class TutorialManager
{
    private static Building? BarracksBuilding()
    {
        foreach (var building in SceneQuery.FindAll<Building>(includeInactive: true))
        {
            if (building.buildingName == "Barracks")
            {
                return building;
            }
        }

        return null;
    }

    private void WatchFlagPickUp() => NextStage();

    private void WatchFlagPlaced() => NextStage();
}
