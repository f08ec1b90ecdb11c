/*
 * Checks that HUD elements stay inside the window and clear of each other as a running game is
 * resized. The test walks the same sizes three times: by day with the menus, by day at the largest
 * UI scale, and at night with the scale back at 1. Each pass sets the size, steps a frame so the
 * layout can follow, then measures. One host serves all three, so every round must leave the menus
 * closed and the game running.
 */
using System.Numerics;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.UI;

/// <summary>The kingdom's HUD laid out again for every window size it is resized to.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private static readonly string[] DayElements =
    [
        "Canvas/Nodes/CoinBar", "Canvas/Nodes/CrownBar", "Canvas/Nodes/NightCounter", "Canvas/Nodes/MainPanel",
        "Canvas/Screens/DayScreen/Controls/BattleButton", "Canvas/Screens/DayScreen/Controls/PlayerInfoButton",
    ];

    /// <summary>
    /// Ends on the size it began with, so growing and shrinking must lead back to a valid layout.
    /// 800x600 is the one 4:3 entry among 16:9 sizes.
    /// </summary>
    private static readonly Vector2[] Sizes = [new(1280, 720), new(800, 600), new(2560, 1440), new(1920, 1080), new(640, 360), new(1280, 720)];

    private readonly GameHost host = KingdomScenario.StartPastGuidedDays();

    public void Dispose() => host.Dispose();

    private UIRectArea Bounds(string path) => host.ui.ScreenBoundsOf(host.activeScene.FindPath(path)!.GetComponent<UIRect>()!);

    private void AssertOnScreenApart(Vector2 size, IEnumerable<string> paths)
    {
        var boxes = paths.Select(p => (p, box: Bounds(p))).ToList();
        foreach (var (p, b) in boxes)
        {
            // Half a pixel of slack absorbs rounding: on a 1280 wide screen a right edge at 1280.5
            // passes and one at 1281 fails.
            Assert.True(b.x >= -0.5f && b.y >= -0.5f && b.x + b.width <= size.X + 0.5f && b.y + b.height <= size.Y + 0.5f, $"{p} at {b} leaves the {size} screen");
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares each pair once, 15 pairs for six elements. A single path,
            // as the menus pass, gets just the on-screen check.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].box, boxes[j].box);
                // A gap on one axis is enough, and touching counts as apart: a box from 0 to 100
                // and one starting at 100 pass.
                bool apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                Assert.True(apart, $"{boxes[i].p} {a} overlaps {boxes[j].p} {b} at {size}");
            }
        }
    }

    [Fact]
    public void Every_resize_lays_the_day_screen_the_menus_and_the_night_hud_out_on_screen_without_overlap()
    {
        foreach (var size in Sizes)
        {
            host.screenSize = size;
            host.Step();
            AssertOnScreenApart(size, DayElements);

            // The menus fit as well, however small the window.
            host.PressKey(Key.Escape);
            host.Step(2);
            AssertOnScreenApart(size, ["Canvas/PauseMenu/Window/Panel"]);
            host.PressKey(Key.F2);
            host.Step(2);
            AssertOnScreenApart(size, ["Canvas/SettingsPanel/Window/Panel"]);
            // The first Escape closes the settings and the second the pause menu; the next size
            // would otherwise be measured in a paused game.
            host.PressKey(Key.Escape);
            host.Step();
            host.PressKey(Key.Escape);
            host.Step();
            Assert.False(Crownhold.Engine.Core.Time.isPaused);
        }

        // The largest UI scale on offer still keeps the day screen apart.
        host.ui.uiScale = Crownhold.Game.UI.GameSettings.UIScales[^1];
        foreach (var size in Sizes)
        {
            host.screenSize = size;
            host.Step();
            AssertOnScreenApart(size, DayElements);
        }

        host.ui.uiScale = 1f;
        new KingDriver(host).StartNight();
        foreach (var size in Sizes)
        {
            host.screenSize = size;
            host.Step();
            AssertOnScreenApart(size, ["Canvas/Nodes/CoinBar", "Canvas/Nodes/CrownBar", "Canvas/Nodes/NightCounter", "Canvas/Nodes/Ability"]);
        }
    }
}
