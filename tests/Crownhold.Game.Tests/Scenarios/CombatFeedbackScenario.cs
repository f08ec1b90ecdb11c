/*
 * Replaces the level's waves with one built here, then checks the enemy pointers by day, the
 * health bars during 25 seconds of night, and the pointers again at the end. The wave must be in
 * place before the first steps, since the pointers are compared with its groups index by index.
 * During the night the joystick is steered at the nearest enemy so that the king gets into the
 * fight. The static helpers hold the pointer geometry and the steering rule.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;
using Crownhold.Game.UI;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>A night of sixty enemies on the main kingdom's four lanes, read through its bars and pointers.</summary>
public sealed class CombatFeedbackScenario : IDisposable
{
    private readonly GameHost host = TestGame.Host(11, save =>
    {
        save.SetInt("TutorialPassed", 1);
        save.SetInt("mainCastleLevel", 1);
    });

    private readonly ContentDatabase db = KingdomScenario.Content;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_live_enemy_carries_one_bar_and_the_pointers_mark_the_lanes_off_screen()
    {
        host.LoadScene("main");
        string[] lanes = ["north", "east", "south", "west"];
        var wave = new EnemyWave();
        foreach (var lane in lanes)
        {
            foreach (var (kind, count) in new[] { ("grunt", 5), ("raider", 5), ("brute", 3), ("wisp", 2) })
            {
                // Each lane gets 5 + 5 + 3 + 2 = 15 enemies in four groups, so four lanes give 60
                // enemies and 16 groups. Groups of one lane are added together, which is why the
                // group's place within its lane is i % 4 below.
                wave.spawnInfos.Add(new PointSpawnInfo
                {
                    count = count,
                    enemyPrefab = db.Get<Template>("templates/units/" + kind),
                    pointTag = db.Get<SpawnPointTag>("data/lanes/" + lane),
                });
            }
        }

        Assert.Equal(60, wave.GetSpawnCount());
        Level.Instance!.level = new LevelInfo { initialWaves = [wave] };
        host.Step(3);

        // The coming night's sixteen groups, four a lane, the k-th on its lane's k-th target (in turn).
        var screen = host.activeScene.FindFirst<UIEnemyPointerScreen>()!;
        var pointers = screen.Pointers;
        Assert.Equal(16, pointers.Count);
        var controller = EnemyController.Instance!;
        for (int i = 0; i < pointers.Count; i++)
        {
            var lane = controller.GetLane(wave.spawnInfos[i].pointTag!)!;
            // The second remainder wraps when a lane has fewer targets than groups: with two
            // targets, its four groups use targets 0, 1, 0, 1.
            Assert.Equal(lane.GetPointerTarget(i % 4 % lane.PointerTargets.Count), pointers[i].TargetPosition);
            Assert.Equal(wave.spawnInfos[i].enemyPrefab!.root.GetComponent<Enemy>()!.icon, pointers[i].icon!.sprite);
        }

        CheckPointers(pointers);
        new KingDriver(host).StartNight();

        var bars = host.activeScene.FindFirst<UIHealthBarsNode>()!;
        int mostAlive = 0;
        int shown = 0;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            host.Step();
            // Every step runs, but bars and steering are looked at on each fifteenth frame, 100
            // samples in all. The last stick position holds in between.
            if (frame % 15 != 0)
            {
                continue;
            }

            var alive = controller.GetAliveEnemies();
            host.SetJoystick(TowardNearest(alive));
            mostAlive = Math.Max(mostAlive, alive.Count);
            var onCanvas = bars.GetComponentsInChildren<UIHealthBar>();
            foreach (var enemy in alive)
            {
                var own = enemy.GetComponent<HealthBar>()!;
                Assert.True(bars.Bars.ContainsKey(own), $"{enemy.name} has no bar at frame {frame}");
                // The dictionary shows that the enemy has a bar; this looks at the canvas itself,
                // so a second bar left there for the same enemy fails too.
                Assert.Single(onCanvas, b => b.HealthBar == own);
            }

            // Unbuilt sites keep an idle bar through the night (nothing can hit them).
            foreach (var (healthBar, bar) in bars.Bars)
            {
                bool unit = healthBar.Damagable is UnitHealth;
                // A dead unit must have lost its entry altogether. Something that is not a unit
                // may keep one while not alive, provided the bar is not showing.
                Assert.True(healthBar.Damagable!.IsAlive || (!unit && !bar.Showing), $"the bar of {healthBar.name} outlived it");
                // Counts showing bars per sample, so one bar can add to it many times; only zero
                // matters.
                shown += bar.Showing ? 1 : 0;
            }
        }

        host.SetJoystick(null);
        Assert.True(mostAlive >= 30, $"at most {mostAlive} enemies were out at once");
        Assert.True(shown > 0, "no bar ever showed a hit");
        CheckPointers(pointers);
    }

    // A pointer sits on its spot while the spot is on screen; otherwise it keeps to the margin with its
    // arrow out, turned toward the spot.
    private static void CheckPointers(IReadOnlyList<UIEnemyPointer> pointers)
    {
        var camera = Camera.main!;
        int off = 0;
        foreach (var pointer in pointers)
        {
            var rect = pointer.GetComponent<Engine.UI.UIRect>()!;
            var size = ClampedScreenPointer.ScreenSize(rect, camera);
            // The spot is worked out afresh from the current camera and target, giving the
            // pointer's own state something independent of its fields to be compared with.
            var spot = ClampedScreenPointer.ToScreen(camera, pointer.TargetPosition, size);
            bool offScreen = ClampedScreenPointer.IsOffScreen(spot, size, pointer.BorderSize);
            Assert.Equal(offScreen, pointer.OffScreen);
            Assert.Equal(offScreen, pointer.arrow!.sceneObject.activeSelf);
            var at = rect.anchoredPosition;
            if (!offScreen)
            {
                Assert.Equal(spot, at);
                continue;
            }

            off++;
            var b = pointer.BorderSize;
            // Touching any one of the four margin lines, left, right, bottom or top, within 0.01
            // is enough.
            bool onMargin = Near(at.X, b.X) || Near(at.X, size.X - b.X) || Near(at.Y, b.Y) || Near(at.Y, size.Y - b.Y);
            Assert.True(onMargin, $"an off-screen pointer at {at} is not on the margin");
            var pointing = Vector3.Transform(Vector3.UnitY, pointer.arrow.localRotation);
            var toSpot = Vector2.Normalize(spot - at);
            // Both directions have unit length, so a dot product above 0.99 allows the arrow to be
            // about 8 degrees off.
            Assert.True(Vector2.Dot(new Vector2(pointing.X, pointing.Y), toSpot) > 0.99f, $"the arrow at {at} points {pointing}, the spot is toward {toSpot}");
        }

        // Without a single off-screen pointer the margin and arrow checks would never have run, so
        // that case fails.
        Assert.True(off > 0, "the camera on the king sees every lane's spawn spot");
    }

    // The king walks at the nearest enemy until it is well in his reach; he shoots on his own.
    private static Vector2? TowardNearest(List<Enemy> alive)
    {
        var king = Level.Instance!.PlayerMovement!.transform.position;
        Vector2? stick = null;
        float nearest = float.MaxValue;
        foreach (var enemy in alive)
        {
            var gap = new Vector2(enemy.transform.position.X - king.X, enemy.transform.position.Z - king.Z);
            if (gap.Length() < nearest)
            {
                nearest = gap.Length();
                stick = nearest > 5f ? Vector2.Normalize(gap) : null;
            }
        }

        return stick;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
