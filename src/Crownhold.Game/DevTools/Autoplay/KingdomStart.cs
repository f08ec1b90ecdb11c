using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// How autoplay runs and replays begin: a headless host on the seed with a fresh in-memory save (the
/// player's own save is never touched), opened at the loader, which picks the kingdom from the save.
/// </summary>
public static class KingdomStart
{
    public static readonly string[] Kingdoms = ["main", "tutorial"];

    public static GameHost Start(ContentDatabase content, int seed, string kingdom)
    {
        if (!Kingdoms.Contains(kingdom))
        {
            throw new ArgumentException($"There is no kingdom '{kingdom}' to play; choose {string.Join(" or ", Kingdoms)}.", nameof(kingdom));
        }

        var host = new GameHost(seed);
        host.WithScenes(content.scenes);
        Prepare(host.runtime, kingdom);
        host.LoadScene(0);
        return host;
    }

    /// <summary>Gives a runtime with a fresh in-memory save the save that makes the loader open this
    /// kingdom, makes it current and starts its analytics (headless here, or in a window).</summary>
    public static void Prepare(EngineRuntime runtime, string kingdom)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (kingdom == "main")
        {
            // A save past the tutorial: the loader opens the main kingdom.
            runtime.settings.SetInt("TutorialPassed", 1);
        }

        runtime.MakeCurrent();
        Analytics.AnalyticsManager.Init();
        Analytics.FlowAnalytics.Init();
    }
}
