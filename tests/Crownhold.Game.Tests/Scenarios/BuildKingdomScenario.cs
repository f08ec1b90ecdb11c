/*
 * Plays one economic round on a small kit-built kingdom: the king pays for a castle and two
 * houses, a night is won, and the houses pay out. The build callback fills the captured castle and
 * house variables, so the test touches them only after the kit is opened. The purse is checked
 * once after building and once after the payout.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Tests.Buildings;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class BuildKingdomScenario
{
    [Fact]
    public void The_king_builds_a_castle_and_two_houses_wins_a_night_and_is_paid_at_the_next_day()
    {
        Building castle = null!;
        var houses = new List<Building>();
        using var kit = new BuildingKit(startCoins: 1000);
        kit.build = (k, root) =>
        {
            castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
            BuildingKit.CastleOf(castle);
            for (int i = 0; i < 2; i++)
            {
                // The houses stand at x = -20 and x = 20 with indexes "1" and "2", the same
                // numbers that appear in the saved level keys checked at the end.
                var house = BuildingKit.Site(root, "House", new Vector3(-20 + (40 * i), 0, 0), index: (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                house.upgradePriceDefault = 100;
                k.HouseOf(house, castle);
                houses.Add(house);
            }
        };
        kit.Open();

        // Walk to each site, stand still until it rises, walk on.
        foreach (var site in new[] { castle, houses[0], houses[1] })
        {
            // Enters from six units short of the build area and leaves the same way, with two
            // steps at each place, so the king is seen outside, inside and outside again for each
            // site.
            kit.Place(BuildingKit.AreaOf(site) + new Vector3(0, 0, -6), moving: true);
            kit.Step(2);
            kit.Place(BuildingKit.AreaOf(site), moving: true);
            kit.Step(2);
            kit.king.RawInput = (false) ? System.Numerics.Vector2.UnitX : System.Numerics.Vector2.Zero;
            Assert.True(kit.game.host.RunUntil(() => site.BuildingLevel == 1, 5f));
            kit.Place(BuildingKit.AreaOf(site) + new Vector3(0, 0, -6), moving: true);
            kit.Step(2);
        }

        Assert.Equal(1000 - 300 - 100 - 100, kit.coins);
        kit.Away();
        kit.game.StartNight();
        kit.game.WinNight();
        var win = Assert.IsType<UIWinScreen>(kit.game.currentScreen);
        kit.Place(new Vector3(0, 0, -12));
        win.Close();
        // Read straight after closing the win screen, before any further step: ten rewards a house
        // at 5 coins each makes 50.
        Assert.Equal((50, 50), (houses[0].GetComponent<House>()!.Rewards.Count * 5, houses[1].GetComponent<House>()!.Rewards.Count * 5));
        kit.Seconds(5f);

        Assert.Equal(1, kit.game.store.GetInt("TutorialCastleLevel"));
        Assert.Equal(1, kit.game.store.GetInt("TutorialHouse1Level"));
        Assert.Equal(1, kit.game.store.GetInt("TutorialHouse2Level"));
        // 500 coins were left after building, and both houses' 50 bring the purse to 600. The
        // empty coin search that follows shows that none is still lying about.
        Assert.Equal(500 + 50 + 50, kit.coins);
        Assert.Empty(SceneQuery.FindAll<Coin>());
    }
}
