using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Buildings;
using Crownhold.Testing;

namespace Crownhold.Bench.Buildings;

/// <summary>Content and the main kingdom on a fresh save that has passed the first kingdom.</summary>
internal static class KingdomBench
{
    public static ContentDatabase Content => TestGame.Content;

    public static GameHost MainKingdom(Action<Engine.Storage.SettingsStore>? save = null)
    {
        var host = TestGame.Host(3, store =>
        {
            store.SetInt("TutorialPassed", 1);
            save?.Invoke(store);
        });
        host.LoadScene("main");
        host.Step(3);
        return host;
    }
}

/// <summary>
/// One day frame of the main kingdom with 60 buildings standing idle (its own 24 and 36 more houses
/// and towers), the king standing among them. With <see cref="Buildings"/> off the same scene runs
/// with every building switched off: the difference is what idle buildings cost, their trigger and
/// upgrade-area queries included.
/// </summary>
[MemoryDiagnoser]
public class BuildingsIdleBench
{
    private GameHost host = null!;

    [Params(true, false)]
    public bool Buildings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = KingdomBench.MainKingdom(save => save.SetInt("mainCastleLevel", 1));
        string[] kinds = ["templates/buildings/house", "templates/buildings/tower"];
        for (int i = 0; i < 36; i++)
        {
            var at = new Vector3(-35f + ((i % 6) * 14f), 0f, 40f + ((i / 6) * 14f));
            var site = World.Spawn(KingdomBench.Content.Get<Template>(kinds[i % 2]), at, Quaternion.Identity);
            site.GetComponent<Building>()!.BuildingIndex = "bench" + i;
        }

        var sites = new List<Building>();
        host.activeScene.FindAll(sites, includeInactive: true);
        if (sites.Count != 60)
        {
            throw new InvalidOperationException($"{sites.Count} buildings in the bench kingdom, not 60");
        }

        if (!Buildings)
        {
            foreach (var site in sites)
            {
                site.sceneObject.SetActive(false);
            }
        }

        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void DayFrame() => host.Step();
}
