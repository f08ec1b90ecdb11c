/*
 * Loads each shipped kingdom from a fresh start and inspects the barracks objects found in its
 * scene, so a missing or crossed reference in the content shows up here. The expected numbers are
 * derived from each building's own models where possible, which lets content gain levels without a
 * change to the test.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

/// <summary>The authored barracks of both kingdoms: each has its own flag, enough markers and a soldier per level.</summary>
public sealed class BarracksContentTests
{
    [Theory]
    [InlineData("tutorial", 1)]
    [InlineData("main", 2)]
    public void Every_barracks_of_the_kingdom_is_wired_to_its_own_flag_and_a_soldier_for_each_level(string scene, int count)
    {
        using var host = KingdomScenario.StartAtLoader();
        host.LoadScene(scene);
        host.Step(2);
        var all = new List<Barracks>();
        // Inactive objects are included, so a barracks that is switched off is still checked.
        host.activeScene.FindAll(all, includeInactive: true);
        Assert.Equal(count, all.Count);
        // Fewer distinct flags than barracks would mean that two of them share one.
        Assert.Equal(count, all.Select(b => b.Flag).Distinct().Count());
        foreach (var barracks in all)
        {
            var building = barracks.GetComponent<Building>()!;
            // The first model is the unbuilt site, so four models give three levels, and level 1
            // uses soldier index 0.
            int levels = building.Buildings.Count - 1;
            Assert.Same(building, barracks.building);
            Assert.Equal(levels, barracks.unitTypes.Count);
            for (int level = 1; level <= levels; level++)
            {
                var soldier = barracks.unitTypes[level - 1].root;
                Assert.NotNull(soldier.GetComponent<UnitPlayer>()?.upgradeEffect);
                Assert.Equal("Soldier" + level, soldier.name);
            }

            var flag = barracks.Flag!;
            Assert.Same(barracks, flag.barracks);
            Assert.Same(building, flag.building);
            Assert.True(barracks.spawnPoints!.transform.IsChildOf(flag.transform), "the markers move with the flag");
            // The squad is largest at the top level, and each soldier needs a marker of its own.
            Assert.True(barracks.spawnPoints.SpawnPoints.Count >= Barracks.SquadSize(levels, barracks.defaultUnitCount, barracks.unitCountScale));
            Assert.NotNull(barracks.respawnPoint);

            // Unbuilt on a fresh save: the flag is hidden and the label offers the first squad.
            Assert.False(flag.sceneObject.activeSelf);
            Assert.Equal("+4", barracks.barracksLable!.extraUnitCount!.text);
        }

        Assert.Empty(host.log.Errors);
    }
}
