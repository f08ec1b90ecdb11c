/*
 * Covers the barracks' squad over its life: its size and kind at each level, its replacement on
 * upgrade, and the return of fallen soldiers during and after a night. The tests work on an
 * ArmyKit, cause deaths and ruin through ordinary damage, and let time run to see when
 * replacements appear. During a battle they come singly, five seconds apart; a won night fills the
 * squad at once and drops the replacement still waiting.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

public sealed class BarracksTests
{
    /// <summary>
    /// The damage is far above the 60 health that ArmyKit gives a soldier, so one hit kills.
    /// </summary>
    private static void Kill(UnitPlayer unit) =>
        unit.Health!.TakeDamage(new DamageInfo { damage = 1e6f }, Vector3.UnitZ, false);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The label shows how many soldiers the next level adds: squads are 0, 4, 6 and 8 strong, so
    /// level 0 offers +4, levels 1 and 2 offer +2, and level 3 has nothing more to offer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "+4")]
    [InlineData(1, 4, true, "+2")]
    [InlineData(2, 6, true, "+2")]
    [InlineData(3, 8, true, null)]
    public void The_squad_its_soldier_kind_the_flag_and_the_label_follow_the_saved_level(int level, int count, bool flagShown, string? extra)
    {
        using var army = new ArmyKit(level);
        Assert.Equal(count, army.units.Count);
        Assert.Equal(flagShown, army.flag.sceneObject.activeSelf);
        // The current count is hidden while there is no squad, so an unbuilt barracks shows just
        // the offer.
        Assert.Equal(count != 0, army.current.sceneObject.activeSelf);
        Assert.Equal(extra is not null, army.extra.sceneObject.activeSelf);
        if (extra is not null)
        {
            Assert.Equal(extra, army.extra.text);
        }

        for (int i = 0; i < count; i++)
        {
            var unit = army.units[i];
            Assert.Equal("Soldier" + level, unit.name);
            Assert.Same(army.barracks, unit.Building);
            Assert.Equal(army.Marker(i), unit.RestPoint);
            Assert.True(Flat(army.Marker(i), unit.transform.position) < 0.01f, $"soldier {i} at {unit.transform.position}");
            Assert.False(unit.upgradeEffect!.isPlaying, "a squad that was already there does not sparkle");
        }

        Assert.Empty(army.kit.game.host.log.Errors);
    }

    [Fact]
    public void Building_the_barracks_shows_the_flag_and_every_upgrade_replaces_the_whole_squad()
    {
        using var army = new ArmyKit();
        army.site.UpgradeBuilding();
        army.kit.Step();
        Assert.True(army.flag.sceneObject.activeSelf);
        Assert.Equal(4, army.units.Count);
        Assert.All(army.units, u => Assert.True(u.upgradeEffect!.isPlaying));
        Assert.Equal(("4", "+2"), (army.current.text, army.extra.text));

        // Copied, because the barracks' own list holds the new squad after the upgrade.
        var first = army.units.ToList();
        army.site.UpgradeBuilding();
        army.kit.Step();
        Assert.All(first, u => Assert.True(u.IsDestroyed));
        Assert.Equal(6, army.units.Count);
        Assert.All(army.units, u => Assert.Equal("Soldier2", u.name));
        Assert.All(army.units, u => Assert.True(u.upgradeEffect!.isPlaying));
        // Counts soldiers in the whole scene, so one left over from the old squad would be noticed
        // even if the barracks had forgotten it.
        Assert.Equal(6, SceneQuery.FindAll<UnitPlayer>().Count);

        army.site.UpgradeBuilding();
        army.kit.Step();
        Assert.Equal(8, army.units.Count);
        Assert.False(army.extra.sceneObject.activeSelf);
    }

    [Fact]
    public void Fallen_soldiers_come_back_one_by_one_at_the_respawn_point_while_the_battle_lasts()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        army.kit.game.StartNight();
        var fallen = new[] { army.units[0], army.units[1] };
        Kill(fallen[0]);
        Kill(fallen[1]);
        // Deaths take effect at once: the fallen leave the list and are counted as waiting,
        // without a step in between.
        Assert.Equal((2, 2), (army.units.Count, army.barracks.UnitsToRespawn));

        // Together the two waits make 5.1 seconds, just past the five-second delay. Two soldiers
        // are due but one returns.
        army.kit.Seconds(4.9f);
        Assert.Equal(2, army.units.Count);
        army.kit.Seconds(0.2f);
        Assert.Equal(3, army.units.Count);
        // The survivors have moved up to indexes 0 and 1, so the newcomer is at index 2 and takes
        // marker 2, whichever soldiers fell.
        var replacement = army.units[2];
        Assert.DoesNotContain(replacement, fallen);
        Assert.True(Flat(replacement.transform.position, army.barracks.respawnPoint!.position) < 0.5f, $"the replacement appeared at {replacement.transform.position}");

        // It walks out to the marker it fills.
        Assert.Equal(army.Marker(2), replacement.RestPoint);
        // At 10.1 seconds the second replacement has had its own five seconds, and nobody is left
        // waiting.
        army.kit.Seconds(5f);
        Assert.Equal((4, 0), (army.units.Count, army.barracks.UnitsToRespawn));
        Assert.False(army.barracks.IsRespawning);
        // It need not have arrived, but must be more than 2 units closer to its marker than the
        // respawn point is.
        Assert.True(Flat(replacement.transform.position, army.Marker(2)) < Flat(army.barracks.respawnPoint.position, army.Marker(2)) - 2f, $"the replacement stays at {replacement.transform.position}");
    }

    [Fact]
    public void Ruined_barracks_raise_nobody_until_the_won_night_refills_the_squad_at_the_flag()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        army.kit.game.StartNight();
        // The building falls before the soldiers do, so no replacement is under way when they die.
        army.site.buildingHealth!.TakeDamage(new DamageInfo { damage = 1e6f }, Vector3.Zero, false);
        Kill(army.units[3]);
        Kill(army.units[0]);
        Assert.False(army.barracks.IsRespawning);
        // Longer than the five-second delay, so a replacement that had been started would have
        // appeared.
        army.kit.Seconds(6f);
        Assert.Equal(2, army.units.Count);

        army.kit.game.WinNight();
        // No step runs after the win: the refill happens within the win itself.
        Assert.Equal((4, 0), (army.units.Count, army.barracks.UnitsToRespawn));
        Assert.True(army.barracks.IsCanSpawnUnits);
        Assert.Contains(army.kit.game.host.log.Lines, l => l.text == "UnitsGoToFlag");
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(army.Marker(i), army.units[i].RestPoint);
            // The tolerance is wider than elsewhere, as the squad has been through six seconds of
            // night.
            Assert.True(Flat(army.Marker(i), army.units[i].transform.position) < 0.6f, $"soldier {i} at {army.units[i].transform.position}");
            Assert.Equal(Vector3.One, army.units[i].transform.GetChild(0).localScale);
        }
    }

    [Fact]
    public void A_replacement_pending_at_the_win_is_not_raised_twice()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        army.kit.game.StartNight();
        Kill(army.units[1]);
        // Two seconds into the five-second delay, so the replacement is still pending when the
        // night is won.
        army.kit.Seconds(2f);
        army.kit.game.WinNight();
        Assert.False(army.barracks.IsRespawning);
        Assert.Equal(4, army.units.Count);

        // Next night one death brings exactly one replacement.
        army.kit.game.Press('Y');
        army.kit.game.StartNight();
        Kill(army.units[0]);
        // Past one delay but short of a second, with a squad that must be exactly full. A wait
        // left over from the first night would show as a fifth soldier or as respawning that has
        // not stopped.
        army.kit.Seconds(5.2f);
        Assert.Equal((4, 0), (army.units.Count, army.barracks.UnitsToRespawn));
        Assert.False(army.barracks.IsRespawning, "no second soldier is raised only to be sent away");
    }
}
