/*
 * Plays a day, a night and the next morning in the main kingdom to show that the barracks' squad
 * wins at the planted flag without the king's help. The castle and barracks are raised first, then
 * the king carries the flag to the north lane and retreats south before the night starts. During
 * the night each enemy's killer is recorded, and every one must be a soldier. The flag's analytics
 * events go to a temporary folder, which is read at the end and deleted by Dispose.
 */
using System.Numerics;
using System.Text.Json;
using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class MainKingdomArmyScenario : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, so runs side by side never read each other's
    /// events.
    /// </summary>
    private readonly string dataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crownhold-army-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that failed early may have written nothing, and deleting a missing folder throws.
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Like the driver's build, but the grown castle's footprint keeps the king a little short of the
    /// area's stand point, so he stops within half a unit of it.
    /// </summary>
    private static void Build(Engine.Hosting.GameHost host, KingDriver driver, Building site)
    {
        int before = site.BuildingLevel;
        var area = site.upgradeArea!.transform.position;
        driver.WalkTo(KingDriver.StandPoint(site), within: 0.5f);
        Assert.True(host.RunUntil(() => site.BuildingLevel > before, 10f), $"{site.sceneObject.name} stayed at level {site.BuildingLevel}");
        // Calls follow one another on the same site, so he has to leave the area for the next call
        // to count as a new visit.
        driver.WalkTo(area + new Vector3(0f, 0f, -2.5f), within: 0.5f);
    }

    [Fact]
    public void The_king_raises_the_barracks_to_level_three_carries_the_flag_to_the_north_lane_and_the_squad_wins_the_night_there()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        new TutorialPlayer(host).TapUntilDay();
        var analytics = new FileAnalyticsClient(dataDir, "army");
        // Set before the flag is touched, so that both its raising and its planting reach this
        // client.
        host.runtime.analytics = analytics;
        var driver = new KingDriver(host);
        var castle = driver.Site("Castle");
        var site = driver.Site("Barracks");
        var barracks = site.GetComponent<Barracks>()!;
        var flag = barracks.Flag!;
        Assert.False(flag.sceneObject.activeSelf, "the flag shows only once its barracks stand");

        driver.Build(castle);
        // M gives coins because StartAtLoader turns the debug keys on; they go towards the two
        // castle and three barracks levels that follow.
        for (int i = 0; i < 7; i++)
        {
            host.PressKey(Key.M);
            host.Step(2);
        }

        Build(host, driver, castle);
        Build(host, driver, castle);
        // Squad size by barracks level, read at level - 1: level 2 expects squads[1], 6 soldiers.
        int[] squads = [4, 6, 8];
        for (int level = 1; level <= 3; level++)
        {
            Build(host, driver, site);
            Assert.Equal(level, site.BuildingLevel);
            Assert.Equal(squads[level - 1], barracks.Units.Count);
            Assert.All(barracks.Units, u => Assert.Equal("Soldier" + level, u.name));
        }

        Assert.True(flag.sceneObject.activeSelf);
        // Counts in the scene rather than in the barracks' own list, so soldiers left over from
        // levels 1 and 2 would show: 4 + 6 + 8 = 18 instead of 8.
        Assert.Equal(8, SceneQuery.FindAll<UnitPlayer>().Count(u => u.Building == barracks));

        // Stand by the flag until the bar is full, walk it to the north lane and stop there.
        driver.WalkTo(flag.transform.position, within: 0.5f);
        Assert.True(host.RunUntil(() => flag.IsPicked, 4f), "standing by the flag did not pick it up");
        var lane = new Vector3(1f, 0f, 19f);
        driver.WalkTo(lane, within: 0.5f);
        // WalkTo lets go of the stick on arrival, and that stop is what plants the flag.
        Assert.True(host.RunUntil(() => !flag.IsPicked, 1f), "the flag was not planted where the king stopped");
        Assert.True(Vector3.Distance(flag.transform.position, lane) < 1.5f, $"the flag stands at {flag.transform.position}");
        for (int i = 0; i < 8; i++)
        {
            // Soldier i is compared with spawn point i, so the squad's order counts as well as its
            // place.
            Assert.True(Vector3.Distance(barracks.Units[i].transform.position, barracks.spawnPoints!.SpawnPoints[i].position) < 0.5f, $"soldier {i} did not come to the flag");
        }

        // The king leaves the lane to his squad and waits south of the castle.
        driver.WalkTo(new Vector3(0f, 0f, -14f), within: 0.5f);
        // Holds one entry per death; a death without an owner adds null, which fails the soldier
        // check below.
        var killers = new List<SceneObject?>();
        var watched = new HashSet<Enemy>();
        driver.StartNight();
        bool won = host.RunUntil(
            () =>
            {
                foreach (var enemy in EnemyController.Instance!.GetAliveEnemies())
                {
                    // The condition runs again and again while the night plays, picking up enemies
                    // as they appear. Add returns false for one already seen, so each gets a
                    // single handler and its death is counted once.
                    if (watched.Add(enemy))
                    {
                        enemy.Health!.OnDeath += d => killers.Add(d.owner);
                    }
                }

                return UIController.Instance!.GetCurrentScreen() is UIWinScreen;
            },
            120f);
        Assert.True(won, $"the night was not won: castle {Level.Instance!.castle!.CurrentHealth}, {EnemyController.Instance!.GetAliveEnemies().Count} enemies alive");
        Assert.Equal(4, killers.Count);
        Assert.All(killers, k => Assert.NotNull(k?.GetComponent<UnitPlayer>()));

        // After the win the squad is whole again and stands at the flag.
        Assert.Equal(8, barracks.Units.Count);
        for (int i = 0; i < 8; i++)
        {
            // Compares the point each soldier returns to, not where he stands, so the match can be
            // exact.
            Assert.Equal(barracks.spawnPoints!.SpawnPoints[i].position, barracks.Units[i].RestPoint);
        }

        // The next day the flag still stands on the lane with the squad around it.
        driver.PressContinue();
        Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UIMainScreen, 5f), "the next day did not start");
        Assert.True(Vector3.Distance(flag.transform.position, lane) < 1.5f);
        Assert.Equal(8, barracks.Units.Count(u => u.Health!.IsAlive));

        // Events are buffered, so they must be sent before the file is read; it holds one JSON
        // object per line.
        analytics.SendBufferedEvents();
        var events = File.ReadAllLines(analytics.path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        foreach (string name in new[] { "PlayerRaisedFlag", "PlayerDropFlag" })
        {
            // Single also proves that the flag was raised and planted just once over the whole
            // run.
            var sent = Assert.Single(events, e => e.GetProperty("event").GetString() == name);
            Assert.Equal(2, sent.GetProperty("params").GetProperty("location").GetInt32());
        }

        Assert.Empty(host.log.Errors);
    }
}
