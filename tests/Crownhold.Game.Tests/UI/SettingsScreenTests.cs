/*
 * Changes the display, frame-rate, scale, readout, mute and key options by clicking through the
 * panel, then checks the engine's state, the labels and the stored values. OpenPanel starts a host
 * on a given backend and opens the panel with F2, so calling it again with the same backend acts
 * as the next start. The first test saves options in one host, disposes it and reads them back in
 * another. The second fills the backend with unreadable values before the host starts, then
 * expects defaults and one warning or more for each key.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>The settings screen's display, frame-rate, scale, readout, mute and key options: applied at once, saved, read back.</summary>
public sealed class SettingsScreenTests
{
    private const string Panel = "Canvas/SettingsPanel/Window/Panel/";

    private static string Text(GameHost host, string path) => host.activeScene.FindPath(Panel + path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// The caller owns the returned host and must dispose it. F2 is handled during the Step, so the
    /// panel is open only after it.
    /// </summary>
    private static GameHost OpenPanel(CountingBackend backend)
    {
        var host = UIGalleryContent.Open(new Vector2(1920, 1080), new SettingsStore(backend));
        host.PressKey(Key.F2);
        host.Step();
        return host;
    }

    [Fact]
    public void Every_option_applies_at_once_is_saved_and_comes_back_on_the_next_start()
    {
        var backend = new CountingBackend();
        using (var host = OpenPanel(backend))
        {
            // As a window run does: the window's state goes to the store.
            host.runtime.GetSystem<DisplaySystem>().keepsWindow = true;
            // Opening the panel pauses the game, and Back at the end of this block must lift the
            // pause again.
            Assert.True(Time.isPaused);
            Assert.Equal("Off", Text(host, "Fullscreen/Value/Label"));
            host.Click(Panel + "Fullscreen/Next");
            host.Step();
            Assert.True(Display.fullscreen);
            Assert.Equal("On", Text(host, "Fullscreen/Value/Label"));

            // Picking a window size leaves fullscreen for a window of that size.
            host.Click(Panel + "WindowSize/Next");
            host.Step();
            Assert.False(Display.fullscreen);
            Assert.Equal(new WindowSize(1600, 900), Display.windowedSize);
            Assert.Equal("1600x900", Text(host, "WindowSize/Value/Label"));

            host.Click(Panel + "FrameRate/Next");
            // With nothing saved the target is -1; the first step from there is 30, and choosing a
            // rate also turns vsync off.
            Assert.Equal(30, Application.targetFrameRate);
            Assert.False(Display.vsync);
            Assert.Equal("30 FPS", Text(host, "FrameRate/Value/Label"));

            host.Click(Panel + "UIScale/Next");
            Assert.Equal(1.1f, host.ui.uiScale, 3);
            Assert.Equal("110%", Text(host, "UIScale/Value/Label"));

            var readout = host.activeScene.FindPath("Canvas/SettingsPanel/FrameTime")!.GetComponent<UIText>()!;
            Assert.False(readout.enabled);
            host.Click(Panel + "FrameTime/Value");
            // The game is still paused here, so the readout must fill in from frames that run
            // during a pause.
            host.StepSeconds(1f);
            Assert.True(readout.enabled);
            Assert.EndsWith("FPS", readout.text);

            // The mute button shows its state in its colour as well as its words.
            var mute = host.activeScene.FindPath(Panel + "Mute")!.GetComponent<UIImage>()!;
            var soundOn = mute.color;
            host.Click(Panel + "Mute");
            Assert.Equal("Muted", Text(host, "Mute/Label"));
            Assert.NotEqual(soundOn, mute.color);

            // Rebinding: the button waits for a key; one bound elsewhere swaps places.
            host.Click(Panel + "Keys/Up");
            Assert.Equal("Press a key", Text(host, "Keys/Up/Label"));
            host.PressKey(Key.I);
            host.Step();
            Assert.Equal("Up: I", Text(host, "Keys/Up/Label"));
            host.Click(Panel + "Keys/Down");
            host.PressKey(Key.I);
            host.Step();
            Assert.Equal(("Up: S", "Down: I"), (Text(host, "Keys/Up/Label"), Text(host, "Keys/Down/Label")));
            host.HoldKey(Key.I);
            host.Step();
            // SteerKey names the direction, not the physical key: holding I, now bound to Down,
            // must read as S and no longer as W.
            Assert.True(new InputJoystickKeys().IsDown(SteerKey.S));
            Assert.False(new InputJoystickKeys().IsDown(SteerKey.W));
            host.ReleaseKey(Key.I);

            host.Click(Panel + "Back");
            Assert.False(Time.isPaused);
        }

        // Bindings are stored as key names in text, and the casts fail for anything else.
        Assert.Equal(("I", "S"), ((string)backend.durable["Input.MoveDown"], (string)backend.durable["Input.MoveUp"]));
        Assert.Equal(1600, backend.durable[DisplaySystem.WidthKey]);
        using var next = OpenPanel(backend);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(1.1f, next.ui.uiScale, 3);
        Assert.Equal(Key.I, next.runtime.GetSystem<MoveBindings>().Get(MoveDirection.Down));
        // The fallback passed in is 1280x720, so getting 1600x900 proves that the size came from
        // the store.
        Assert.Equal(new WindowSize(1600, 900), DisplaySystem.LoadSaved(next.runtime.settings, new WindowSize(1280, 720)).size);
        Assert.Equal(("30 FPS", "110%", "On", "Muted"), (Text(next, "FrameRate/Value/Label"), Text(next, "UIScale/Value/Label"), Text(next, "FrameTime/Value/Label"), Text(next, "Mute/Label")));
    }

    [Fact]
    public void Stored_values_that_cannot_be_read_fall_back_to_their_defaults_with_a_log_line()
    {
        var backend = new CountingBackend();
        // The values fail in different ways: text or a fraction where a whole number belongs,
        // numbers out of range such as 5000 or 40, and a name that is no key. Escape is a real key
        // but is refused as a binding. "3" matters because .NET's enum parsing accepts digits, so
        // a plain parse would turn it into some key.
        backend.durable[GameSettings.UIScaleKey] = "large";
        backend.durable[GameSettings.FrameRateKey] = 5000;
        backend.durable[GameSettings.ShowFrameTimeKey] = 7;
        backend.durable["Input.MoveUp"] = "Banana";
        backend.durable["Input.MoveLeft"] = "Escape";
        backend.durable["Input.MoveRight"] = "3";
        backend.durable[DisplaySystem.WidthKey] = 12;
        backend.durable[DisplaySystem.FullscreenKey] = "yes";
        backend.durable[SettingsPanel.MutedKey] = 2.5f;
        backend.durable["Audio.Music"] = "loud";
        backend.durable["Audio.Sfx"] = 40f;
        using var host = OpenPanel(backend);
        var bindings = host.runtime.GetSystem<MoveBindings>();

        // These are the values used when nothing is stored, so a bad entry must act like a missing
        // one and leave the other options alone.
        Assert.Equal(1f, host.ui.uiScale);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal("Off", Text(host, "FrameTime/Value/Label"));
        Assert.Equal(Key.W, bindings.Get(MoveDirection.Up));
        Assert.Equal(Key.A, bindings.Get(MoveDirection.Left));
        Assert.Equal(Key.D, bindings.Get(MoveDirection.Right));
        Assert.Equal("Sound on", Text(host, "Mute/Label"));
        Assert.Equal(("80%", "100%"), (Text(host, "Music/Bar/Value"), Text(host, "Sfx/Bar/Value")));
        var saved = DisplaySystem.LoadSaved(host.runtime.settings, new WindowSize(1280, 720));
        // One bad width is enough to bring back the fallback size passed in, and the unreadable
        // fullscreen value counts as false.
        Assert.Equal((new WindowSize(1280, 720), false), (saved.size, saved.fullscreen));
        // The keys are written out as text instead of using the constants, so renaming a stored
        // key, which would lose players' saved options, fails here. All eleven bad entries are
        // listed.
        foreach (var key in new[] { "UI.Scale", "Display.FrameRate", "Display.ShowFrameTime", "Input.MoveUp", "Input.MoveLeft", "Input.MoveRight", "Display.WindowWidth", "Display.Fullscreen", "Audio.Muted", "Audio.Music", "Audio.Sfx" })
        {
            // The quotes around the key make the match exact, so a longer key containing the same
            // text does not count.
            Assert.Contains(host.log.Lines, l => l.level == LogLevel.Warning && l.text.Contains($"'{key}'", StringComparison.Ordinal));
        }
    }
}
