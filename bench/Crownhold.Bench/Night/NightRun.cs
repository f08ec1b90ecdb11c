using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Bench.Night;

/// <summary>
/// A night of the real main kingdom, headless: the castle stands and cannot fall, the king does not
/// shoot and cannot die, and <c>count</c> enemies of the five real kinds come down the four lanes
/// (spawned quickly so the crowd is complete within a few seconds).
/// </summary>
internal sealed class NightRun : IDisposable
{
    private static readonly string[] kinds = ["grunt", "raider", "grunt", "brute", "wisp"];
    private static readonly string[] lanes = ["north", "east", "south", "west"];

    private NightRun(GameHost host) => this.host = host;

    public GameHost host { get; }

    /// <summary>Loads the kingdom, starts the night and steps until every enemy has spawned; with
    /// <paramref name="kingShoots"/> the king keeps his bow, so enemies die and fall as ragdolls.</summary>
    public static NightRun Start(int count, int seed = 7, bool kingShoots = false)
    {
        var host = TestGame.Host(seed, save => save.SetInt("mainCastleLevel", 1));

        // As the game does at launch: the sounds are made before they are first heard, not in a frame.
        Crownhold.Engine.Audio.AudioContentSetup.WarmUp().Wait();
        host.LoadScene("main");
        host.Step();
        BeginNight(host.activeScene, count);
        host.Step();
        Defenceless();
        foreach (var shooting in SceneQuery.FindAll<PlayerShooting>())
        {
            shooting.enabled = kingShoots;
        }

        var run = new NightRun(host);
        for (int frame = 0; frame < 60 * 60 && Alive < count; frame++)
        {
            host.Step();
        }

        if (Alive < count)
        {
            throw new InvalidOperationException($"only {Alive} of {count} enemies spawned");
        }

        return run;
    }

    public static ContentDatabase Content => TestGame.Content;

    /// <summary>In the loaded main kingdom: the castle cannot fall and a night of count enemies starts.</summary>
    public static void BeginNight(Scene kingdom, int count)
    {
        var db = Content;
        var castle = kingdom.FindFirst<Castle>() ?? throw new InvalidOperationException("the main kingdom has no castle");
        var castleHealth = castle.GetComponent<BuildingHealth>() ?? throw new InvalidOperationException("the castle has no health");
        castleHealth.defaultHealth = 1e12f;
        castleHealth.UpdatedBuildingHealth();

        var level = Level.Instance!;
        level.waveTime = 0.05f;
        var wave = new EnemyWave();
        int entries = kinds.Length * lanes.Length;
        int made = 0;
        for (int e = 0; e < entries; e++)
        {
            int n = (count * (e + 1) / entries) - made;
            made += n;
            wave.spawnInfos.Add(new PointSpawnInfo
            {
                count = n,
                enemyPrefab = db.Get<Template>("templates/units/" + kinds[e % kinds.Length]),
                pointTag = db.Get<SpawnPointTag>("data/lanes/" + lanes[e / kinds.Length]),
                overrideSpawnRate = true,
                spawnRate = 0.02f,
            });
        }

        level.level = new LevelInfo { initialWaves = [wave] };
        level.RequestNight();
    }

    /// <summary>Once the night has begun: the king lowers his bow and cannot die.</summary>
    public static void Defenceless()
    {
        if (Level.Instance is not { IsNight: true })
        {
            throw new InvalidOperationException("the night did not start");
        }

        foreach (var shooting in SceneQuery.FindAll<PlayerShooting>())
        {
            shooting.enabled = false;
        }

        // The king's health is a PlayerHealth on the king himself (he is no UnitPlayer, as soldiers are).
        foreach (var health in SceneQuery.FindAll<PlayerHealth>())
        {
            health.godMode = true;
        }
    }

    public static int Alive => EnemyController.Instance?.GetAliveEnemies().Count ?? 0;

    public void Frame() => host.Step();

    public void Dispose() => host.Dispose();
}
