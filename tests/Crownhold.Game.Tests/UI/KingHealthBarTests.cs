/*
 * Follows the king's entry in the health bar node through death, revival, a won night and the
 * night after. The constructor registers a level callback that adds the bar layer and swaps in a
 * minimal king, and opens the scene last so that both are in place for the level. The test then
 * moves the fixture from phase to phase, stepping a frame where the bars need one to catch up.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UI;

public sealed class KingHealthBarTests : IDisposable
{
    private readonly KingdomFixture game = new();
    private UIHealthBarsNode bars = null!;

    public KingHealthBarTests()
    {
        game.configureLevel = level =>
        {
            var nodes = level.transform.parent!.Find("Canvas/Nodes")!;
            var layer = new SceneObject("HealthBars", nodes.sceneObject);
            // Kept inactive so that barPrefab is assigned before the node is shown.
            layer.SetActive(false);
            layer.AddComponent<UIRect>().Stretch();
            bars = layer.AddComponent<UIHealthBarsNode>();
            bars.barPrefab = KingdomScenario.Content.Get<Template>("templates/ui/health-bar");
            level.playerPrefab = new Template("King", king =>
            {
                king.AddComponent<PlayerMovement>();
                king.AddComponent<UnitHealth>().isPlayer = true;
                king.AddComponent<HealthBar>();
            });
        };
        game.Open(KingdomFixture.TutorialScene);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up through the level on every read, so it does not hold on to an earlier player
    /// object.
    /// </summary>
    private UnitHealth King => game.level.PlayerMovement!.GetComponent<UnitHealth>()!;

    /// <summary>
    /// Tells that an entry exists for the king's HealthBar; whether the bar is visible is the
    /// separate Showing flag.
    /// </summary>
    private bool HasBar => bars.Bars.ContainsKey(King.GetComponent<HealthBar>()!);

    [Fact]
    public void The_kings_bar_comes_back_after_his_revival_and_on_every_later_night()
    {
        Assert.True(HasBar);
        game.StartNight();
        King.TakeDamage(new DamageInfo { damage = 500f }, Vector3.Zero, false);
        game.host.Step();
        Assert.False(HasBar);

        game.level.PlayerRevive();
        game.host.Step();
        Assert.True(HasBar);
        // A small hit he survives, needed because Showing is checked after damage, not merely
        // after revival.
        King.TakeDamage(new DamageInfo { damage = 10f }, Vector3.Zero, false);
        game.host.StepSeconds(0.3f);
        Assert.True(bars.Bars[King.GetComponent<HealthBar>()!].Showing);

        // The won night's screen drops every bar; the next night brings the king's back.
        game.WinNight();
        Assert.Empty(bars.Bars);
        game.level.DayStarted();
        game.host.Step();
        game.StartNight();
        Assert.True(HasBar);
    }
}
