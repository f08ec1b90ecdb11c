/*
 * These tests fix what starting the night does to a building payment, depending on whether coins
 * still flow. Both place the king in a castle's upgrade area, let time run, and call StartNight. A
 * payment in progress finishes its level, while a stalled one gives its coins back.
 */
using System.Numerics;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Tests.Buildings;

/// <summary>What the night's start does to a payment the king has begun in an upgrade area.</summary>
public sealed class NightStartPaymentTests
{
    [Fact]
    public void A_payment_under_way_at_night_start_carries_on_and_completes_and_pays_for_nothing_more()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 5000);
        // The callback assigns castle, so it has to be set before Open; later lines rely on the
        // reference.
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(1f);
        Assert.True(castle.IsBuilding);
        // Anything from 1 to 299 proves the 300-coin price is partly paid when night falls.
        Assert.InRange(castle.BuildingCoinsSpent, 1, 299);

        kit.game.StartNight();
        kit.Seconds(3f);
        Assert.Equal(1, castle.BuildingLevel);
        Assert.Equal(5000 - 300, kit.coins);
        Assert.Equal(0, castle.BuildingCoinsSpent);
    }

    [Fact]
    public void A_payment_stalled_for_lack_of_coins_is_refunded_at_night_start()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 5);
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(1.5f);
        // All 5 coins went in, leaving 300 - 5 = 295 to pay.
        Assert.Equal(295, castle.CurrentPrice);
        Assert.False(castle.IsBuilding);

        kit.game.StartNight();
        Assert.Equal(5, kit.coins);
        Assert.Equal(300, castle.CurrentPrice);
        Assert.Equal(0, castle.BuildingLevel);
    }
}
