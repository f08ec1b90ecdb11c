/*
 * Builds a ready-to-measure host from the content folder, for tests that inspect the gallery
 * scene. Open finds the folder, loads the scene, fixes the screen size and view, and steps the
 * host before handing it over; the caller owns the host and disposes it.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>Opens the content folder (engine and game types) and loads the UI gallery scene in a headless host.</summary>
internal static class UIGalleryContent
{
    public const string SceneName = "dev/ui-gallery";

    public static GameHost Open(Vector2 screen, Crownhold.Engine.Storage.SettingsStore? settings = null)
    {
        var root = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");
        var db = new ContentDatabase(root, new ContentTypeRegistry(typeof(Crownhold.Game.UI.SettingsPanel).Assembly));
        var host = new GameHost(seed: 1);
        // Set before the scene loads, so its components meet these settings from the start.
        if (settings is not null)
        {
            host.runtime.settings = settings;
        }

        host.WithScenes(db.scenes);
        host.LoadScene(SceneName);
        // Read after LoadScene, so errors recorded during loading count too, and the message lists
        // them.
        Assert.True(db.errors.Count == 0, string.Join("\n", db.errors));
        host.screenSize = screen;
        host.ui.viewSource = new FixedView(UIGalleryScene.DefaultView(screen));
        host.Step(2);
        return host;
    }

    public sealed class FixedView(UIView view) : IUIViewSource
    {
        public bool TryGetView(out UIView v)
        {
            v = view;
            return true;
        }
    }
}
