using Crownhold.Engine.Analytics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Game.Analytics;

namespace Crownhold.Testing;

/// <summary>The game's real content and a headless kingdom on it, started the way the game starts.</summary>
public static class TestGame
{
    private static readonly Lazy<ContentDatabase> content = new(() =>
    {
        var root = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the program");
        var db = new ContentDatabase(root, Types());
        db.LoadAll();
        db.ThrowIfErrors();
        return db;
    });

    /// <summary>The game's content folder, loaded once per process and checked.</summary>
    public static ContentDatabase Content => content.Value;

    /// <summary>The engine's and the game's content types.</summary>
    public static ContentTypeRegistry Types() => new(typeof(Game.Core.Level).Assembly);

    /// <summary>
    /// A headless host on the real content with a fresh in-memory save, its analytics started as at
    /// launch; <paramref name="save"/> writes values first (a save from an earlier run). No scene is loaded.
    /// </summary>
    public static GameHost Host(int seed = 7, Action<SettingsStore>? save = null, IAnalyticsClient? analytics = null)
    {
        var host = new GameHost(seed);
        if (analytics is not null)
        {
            host.runtime.analytics = analytics;
        }

        save?.Invoke(host.runtime.settings);
        host.WithScenes(Content.scenes);
        StartAnalytics(host.runtime);
        return host;
    }

    /// <summary>
    /// What the game does for analytics at launch, before the first scene: the funnel counter is read
    /// from the runtime's save. (The event reporter has nothing to prepare.) Call it after the save holds
    /// what the run starts from.
    /// </summary>
    public static void StartAnalytics(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        FlowAnalytics.Init();
    }
}
