/*
 * Marches a wave of a hundred enemies on an undefended castle and measures the quality of their
 * movement. The test replaces the level's waves with its own, requests the night, disarms the king
 * and then steps the host, sampling positions on every third frame. Each sample looks for enemies
 * off the navigation mesh and for pairs whose capsules overlap, and ends the loop once the whole
 * crowd has reached the castle. The findings are gathered first and asserted after the loop, so a
 * failure can tell where and when the worst case happened.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Game.Core;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>A night of the main kingdom, headless, with the real content and nobody defending.</summary>
public sealed class MainNightScenarioTests : IDisposable
{
    // The castle is 8 to 12 wide and a hundred enemies crowd round it several deep.
    private const float CastleArea = 18f;
    /// <summary>
    /// A fixed seed, so that the random spawn points are drawn from the same sequence on each run.
    /// </summary>
    private readonly GameHost host = TestGame.Host(seed: 1);
    private readonly ContentDatabase db = KingdomScenario.Content;

    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards, so the
    /// host lives for one test.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_hundred_enemies_on_four_lanes_walk_to_the_castle_without_overlapping_or_leaving_the_ground()
    {
        // The castle stands (a site is no target: enemies would have nothing to march on).
        host.runtime.settings.SetInt("mainCastleLevel", 1);
        host.LoadScene("main");
        host.Step();
        var level = Level.Instance!;
        var wave = new EnemyWave();
        // The grunt is listed twice, so each lane sends 10 grunts and 5 each of the other three
        // kinds.
        string[] kinds = ["grunt", "raider", "grunt", "brute", "wisp"];
        foreach (var lane in new[] { "north", "east", "south", "west" })
        {
            foreach (var kind in kinds)
            {
                wave.spawnInfos.Add(new PointSpawnInfo
                {
                    count = 5,
                    enemyPrefab = db.Get<Template>("templates/units/" + kind),
                    pointTag = db.Get<SpawnPointTag>("data/lanes/" + lane),
                });
            }
        }

        // 4 lanes x 5 entries x 5 enemies = 100; the arrival check and the health check below rely
        // on this number.
        Assert.Equal(100, wave.GetSpawnCount());
        // Has to be in place before the night is requested, so that the night spawns this wave and
        // not the level's own.
        level.level = new LevelInfo { initialWaves = [wave] };
        level.RequestNight();
        host.Step();
        Assert.True(level.IsNight);

        // Nobody defends: the king, armed from his first frame, lowers his bow.
        foreach (var shooting in SceneQuery.FindAll<Crownhold.Game.Player.PlayerShooting>())
        {
            shooting.enabled = false;
        }

        var graph = host.runtime.GetSystem<PathService>().GetGraph(0);
        var castle = host.activeScene.FindFirst<Crownhold.Game.Buildings.Castle>()!.transform.position;
        // Length in frames of each pair's current overlap, kept between samples so that a brief
        // touch can be told from a lasting one.
        var overlapRuns = new Dictionary<(Enemy, Enemy), int>();
        int worstRun = 0;
        string worst = string.Empty;
        int offMesh = 0;
        var offByKind = new Dictionary<string, int>();
        string offWhere = string.Empty;
        var enemies = new List<Enemy>();

        // Enemies appear at random points of their lane's zone, sometimes on top of one another;
        // avoidance pushes them apart during their first half second.
        var firstSeen = new Dictionary<Enemy, int>();
        const int settleFrames = 30;
        bool allThere = false;
        // At most 3600 frames; the loop leaves early when the crowd has arrived, and otherwise the
        // arrival assertion below fails with the stragglers' positions.
        for (int frame = 0; frame < 60 * 60 && !allThere; frame++)
        {
            host.Step();
            // Comparing a hundred enemies means up to 4950 pairs, so only every third frame is
            // sampled.
            if (frame % 3 != 0)
            {
                continue;
            }

            enemies.Clear();
            enemies.AddRange(EnemyController.Instance!.GetAliveEnemies());
            foreach (var e in enemies)
            {
                // TryAdd keeps the frame of the first sighting; later samples leave it alone.
                firstSeen.TryAdd(e, frame);
            }

            for (int i = 0; i < enemies.Count; i++)
            {
                var a = enemies[i];
                var pa = a.transform.position;
                graph = host.runtime.GetSystem<PathService>().GetGraph(0);
                // The height is flattened to 0 before the lookup, so only the place on the ground
                // plane counts. A negative index means that no triangle lies within the tolerance.
                if (graph.FindTriangle(pa with { Y = 0 }, 1e-3f) < 0)
                {
                    offMesh++;
                    offByKind[a.name] = offByKind.GetValueOrDefault(a.name) + 1;
                    offWhere = $"{a.name} at {pa}, frame {frame}";
                }

                float ra = a.GetComponent<CapsuleCollider>()!.radius;
                for (int j = i + 1; j < enemies.Count; j++)
                {
                    var b = enemies[j];
                    float rb = b.GetComponent<CapsuleCollider>()!.radius;
                    float gap = Horizontal(pa, b.transform.position);
                    // Both must have been seen for more than 30 frames, or a fresh arrival would
                    // be blamed for where it spawned.
                    bool settled = frame - firstSeen[a] > settleFrames && frame - firstSeen[b] > settleFrames;
                    // A tenth of the smaller radius is forgiven: radii of 0.5 and 0.4 count as
                    // overlapping below 0.9 - 0.04 = 0.86.
                    bool overlapping = settled && gap < ra + rb - (0.1f * MathF.Min(ra, rb));
                    overlapRuns.TryGetValue((a, b), out int run);
                    // A sample stands for three frames, and one clear sample sets the pair back to
                    // zero.
                    run = overlapping ? run + 3 : 0;
                    overlapRuns[(a, b)] = run;
                    if (run > worstRun)
                    {
                        worstRun = run;
                        worst = $"{a.name} {pa} and {b.name} {b.transform.position} at frame {frame}";
                    }
                }
            }

            // The count is needed as well, since TrueForAll holds for an empty list and for a wave
            // that has only partly spawned.
            allThere = enemies.Count == 100 && enemies.TrueForAll(e => Horizontal(e.transform.position, castle) < CastleArea);
        }

        var far = enemies.Where(e => Horizontal(e.transform.position, castle) >= CastleArea).Select(e => $"{e.name} at {e.transform.position}");
        Assert.True(allThere, $"{enemies.Count} enemies; not at the castle: {string.Join(", ", far.Take(10))}");
        Assert.True(offMesh == 0, $"{offMesh} samples off the ground ({string.Join(", ", offByKind.Select(p => $"{p.Key} {p.Value}"))}), last {offWhere}");
        // Two overlapping samples in a row give 6 and pass; a third gives 9 and fails.
        Assert.True(worstRun <= 6, $"two capsules overlapped for {worstRun} frames: {worst}");
        // More than 25 health for each enemy on average, so the crowd is still in strength on
        // arrival.
        Assert.True(EnemyController.Instance!.TotalHealth > 100f * 25f);
    }

    /// <summary>
    /// Distance on the ground plane; height is ignored so that differing pivots or slopes do not
    /// widen the gap.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
