/*
 * Starts the game from its loader with and without the debug keys and checks that M changes the
 * coins only with them.
 */
using Crownhold.Engine.Input;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.UI;

public sealed class DebugKeysTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1000)]
    public void M_adds_coins_only_in_a_run_started_with_the_debug_keys(bool debugKeys, int added)
    {
        using var host = KingdomScenario.StartAtLoader(save: s => s.SetInt("TutorialPassed", 1), debugKeys: debugKeys);
        host.Step(3);
        // Taken after start-up, so the result does not depend on the opening balance.
        int before = PlayerInfo.Instance!.Coins.Value;
        host.PressKey(Key.M);
        host.Step(2);
        Assert.Equal(before + added, PlayerInfo.Instance!.Coins.Value);
    }
}
