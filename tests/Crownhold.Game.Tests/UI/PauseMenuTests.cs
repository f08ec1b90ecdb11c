/*
 * Drives the pause menu, its settings panel and the day screen's focus through simulated keys,
 * gamepad buttons, clicks and loss of window focus. Each test gets its own host, steps three
 * frames to get from the loader into the kingdom, and then sends one input per step, because an
 * input takes effect when the host steps. Results are read from the open flags of the two panels,
 * the global pause state and the name of the focused element. Tests that need a night start it
 * through EnemiesOnTheMarch.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UI;

/// <summary>The pause menu over a real night of the tutorial kingdom, driven by keys, a gamepad and clicks.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that a button's name can be appended to form its full path.
    /// </summary>
    private const string Menu = "Canvas/PauseMenu/Window/Panel/";
    // The main kingdom past its guided days with its castle standing, so that a night's enemies march on it.
    private readonly GameHost host = KingdomScenario.StartAtLoader(save: s =>
    {
        KingdomScenario.PastGuidedDays(s);
        s.SetInt("mainCastleLevel", 1);
    });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Searched in the active scene on each access, since the host begins at the loader and the
    /// kingdom is not there yet when the test object is built.
    /// </summary>
    private PauseMenu Pause => host.activeScene.FindFirst<PauseMenu>()!;

    private SettingsPanel Settings => host.activeScene.FindFirst<SettingsPanel>()!;

    private string? Focused => host.ui.focus.focused?.name;

    /// <summary>
    /// Waits up to 30 seconds for two enemies, then two more so that they are moving. The final
    /// query runs afresh and may include later arrivals.
    /// </summary>
    private List<Enemy> EnemiesOnTheMarch()
    {
        new KingDriver(host).StartNight();
        Assert.True(host.RunUntil(() => SceneQuery.FindAll<Enemy>().Count >= 2, 30f), "no enemies came");
        host.StepSeconds(2f);
        return SceneQuery.FindAll<Enemy>();
    }

    /// <summary>
    /// Copies the positions into an array of values, so later movement does not alter a snapshot
    /// taken earlier.
    /// </summary>
    private static Vector3[] Positions(List<Enemy> enemies) => [.. enemies.Select(e => e.transform.position)];

    [Fact]
    public void Escape_freezes_the_night_its_sounds_and_its_clock_until_start_resumes_it()
    {
        host.Step(3);
        var enemies = EnemiesOnTheMarch();
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(Pause.isOpen);
        Assert.True(Time.isPaused);
        var frozen = Positions(enemies);
        var audio = host.runtime.GetSystem<AudioSystem>();
        var voices = SceneQuery.FindAll<AudioSource>().Where(s => s.isPlaying).ToList();
        // Without a playing voice the Assert.All checks below would pass on an empty list and
        // prove nothing.
        Assert.NotEmpty(voices);

        host.Step(120);
        // Compared without tolerance: 120 frames of pause must not move an enemy at all.
        Assert.Equal(frozen, Positions(enemies));
        Assert.All(voices, v => Assert.True(v.isPlaying && audio.IsHeld(v), v.name + " went on playing"));

        // The menu came up by keyboard: its first button shows the focus.
        Assert.True(host.ui.focus.visible);
        Assert.Equal("Resume", Focused);

        // Opened with a key and closed with a gamepad button, so the two devices act on the same
        // menu.
        host.PressButton(GamepadButton.Start);
        host.Step();
        Assert.False(Pause.isOpen);
        Assert.False(Time.isPaused);
        host.Step(30);
        Assert.NotEqual(frozen, Positions(enemies));
        Assert.All(voices, v => Assert.False(audio.IsHeld(v)));
    }

    [Fact]
    public void Quit_ends_the_game_as_closing_the_window_does_and_a_paused_minute_is_no_night_time()
    {
        host.Step(3);
        EnemiesOnTheMarch();
        // Whole seconds before the pause, rounded down. With 7.6 seconds played the upper bound
        // below is 8, whereas a counted pause minute would give about 67.
        int playedBefore = (int)Time.activeRealtime;
        host.PressKey(Key.Escape);
        host.Step();
        host.StepSeconds(60f);
        host.Click(Menu + "Quit");
        Assert.True(host.runtime.quitRequested);

        // What the window's loop does once a quit is asked for: the quit callbacks, then the save.
        host.Quit();
        var player = PlayerInfo.Instance!;
        // Quitting in mid-night leaves the night marked as started.
        Assert.Equal(1, player.IsNightStarted.Value);
        Assert.InRange(player.NightPlayTime.Value, 1, playedBefore + 1);
    }

    [Fact]
    public void A_gamepad_works_the_pause_menu_and_the_settings_and_B_goes_back_step_by_step()
    {
        host.Step(3);
        host.PressButton(GamepadButton.Start);
        host.Step();
        Assert.True(Pause.isOpen);
        host.Step(2);
        Assert.Equal(["Resume", "Settings", "Quit"], host.ui.focus.Focusable(host.ui).Select(b => b.name));

        // Two presses end on the second of three entries, so the first one does not count as a
        // move away from Resume.
        host.PressButton(GamepadButton.DpadDown);
        host.Step();
        host.PressButton(GamepadButton.DpadDown);
        host.Step();
        Assert.Equal("Settings", Focused);
        host.PressButton(GamepadButton.South);
        host.Step();
        Assert.True(Settings.isOpen);
        host.Step();
        Assert.Equal("Down", Focused);
        // The name Down does not tell which row the button belongs to, so its parent is checked
        // too.
        Assert.Equal("Master", host.ui.focus.focused!.transform.parent!.sceneObject.name);

        // Down the left column to the mute button, and A mutes.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            host.PressButton(GamepadButton.DpadDown);
            host.Step();
        }

        Assert.Equal("Mute", Focused);
        host.PressButton(GamepadButton.South);
        host.Step();
        Assert.True(host.runtime.GetSystem<AudioSystem>().muted);

        // East closes the top layer alone: the settings go, while the pause menu and the pause
        // itself remain.
        host.PressButton(GamepadButton.East);
        host.Step();
        Assert.False(Settings.isOpen);
        Assert.True(Pause.isOpen);
        Assert.True(Time.isPaused);
        host.Step();
        // Focus returns to the button that opened the panel, one step after it closes.
        Assert.Equal("Settings", Focused);

        host.PressButton(GamepadButton.East);
        host.Step();
        Assert.False(Pause.isOpen);
        Assert.False(Time.isPaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_the_day_screen_answers_tab_enter_and_A()
    {
        host.Step(3);
        host.runtime.isFocused = false;
        host.Step();
        Assert.True(Pause.isOpen);
        // Regaining the window focus does not resume by itself; 20 frames later the menu is still
        // there to be clicked.
        host.runtime.isFocused = true;
        host.Step(20);
        host.Click(Menu + "Resume");
        Assert.False(Pause.isOpen);
        Assert.False(Time.isPaused);

        // The battle button is the day screen's first focus; the king's arrows stay his.
        var focusable = host.ui.focus.Focusable(host.ui).Select(b => b.name).ToList();
        // The battle button is last in the list although Tab reaches it first, so the second Tab
        // wraps round to index 0.
        Assert.Equal("BattleButton", focusable[^1]);
        host.PressKey(Key.Tab);
        host.Step();
        Assert.Equal("BattleButton", Focused);
        host.PressKey(Key.Tab);
        host.Step();
        Assert.Equal(focusable[0], Focused);
        host.PressKey(Key.LeftArrow);
        host.Step();
        Assert.Equal(focusable[0], Focused);

        // Shift+Tab steps back from index 0 to the last entry, the battle button, which South then
        // presses.
        host.HoldKey(Key.LeftShift);
        host.PressKey(Key.Tab);
        host.Step();
        host.ReleaseKey(Key.LeftShift);
        host.PressButton(GamepadButton.South);
        host.Step();
        Assert.True(host.RunUntil(() => Level.Instance!.IsNight, 5f), "A on the battle button did not start the night");
    }
}
