using Crownhold.Engine.Content;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>The real content played headless: a fresh save, the loader, then a kingdom.</summary>
internal static class KingdomScenario
{
    public static ContentDatabase Content => TestGame.Content;

    /// <summary>
    /// A host on the game's content with a fresh in-memory save, started at the loader. The developer
    /// keys are on, as with --debug-keys, so that scenarios can press M for coins.
    /// </summary>
    /// <param name="content">Another copy of the content (a changed one); the game's own by default.</param>
    public static GameHost StartAtLoader(int seed = 7, Action<SettingsStore>? save = null, bool debugKeys = true, ContentDatabase? content = null)
    {
        var host = TestGame.Host(seed, save);
        if (debugKeys)
        {
            Crownhold.Game.Core.DebugKeys.Enable();
        }

        if (content is not null)
        {
            host.WithScenes(content.scenes);
        }

        host.LoadScene(0);
        return host;
    }

    /// <summary>
    /// A save past the tutorial and the new land's four guided days (its fifth night is next): no adviser
    /// holds a control back and the day screen is all the player's.
    /// </summary>
    public static void PastGuidedDays(SettingsStore save)
    {
        save.SetInt("TutorialPassed", 1);
        save.SetInt("Wave", 4);
    }

    /// <summary>The main kingdom from a save past its guided days.</summary>
    public static GameHost StartPastGuidedDays(int seed = 7)
    {
        var host = StartAtLoader(seed, PastGuidedDays);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// A fresh save that has passed the tutorial: the loader opens the main kingdom at its first night,
    /// where the adviser greets the king and holds the battle button until the castle stands
    /// (<c>TutorialPlayer.TapUntilDay</c> taps him through).
    /// </summary>
    public static GameHost StartInMainKingdom(int seed = 7)
    {
        var host = StartAtLoader(seed, save => save.SetInt("TutorialPassed", 1));
        host.Step(3);
        if (host.activeScene.name != "main")
        {
            throw new InvalidOperationException($"the loader opened '{host.activeScene.name}' for a save past the tutorial");
        }

        return host;
    }
}
