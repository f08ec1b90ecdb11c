/*
 * Drives the settings panel's volume and mute controls, and the click sound of buttons, with real
 * key presses and clicks in the gallery scene. A volume change is followed to three places: the
 * AudioSystem, the backend's stored values and the panel's text. Opening a second host on the same
 * CountingBackend acts as the next start of the game. The click sound test uses its own host and
 * watches how many sounds are playing.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class SettingsPanelTests
{
    private const string Panel = "Canvas/SettingsPanel/Window/Panel";

    [Fact]
    public void Keys_open_and_close_the_panel_and_its_buttons_change_save_and_show_the_volumes()
    {
        var backend = new CountingBackend();
        using var host = UIGalleryContent.Open(new Vector2(1280, 720), new SettingsStore(backend));
        var panel = host.activeScene.FindPath("Canvas/SettingsPanel")!.GetComponent<SettingsPanel>()!;
        var audio = host.runtime.GetSystem<AudioSystem>();
        Assert.False(panel.isOpen);

        host.PressKey(Key.F2);
        host.Step();
        Assert.True(panel.isOpen);
        Assert.Equal("80%", Text(host, "Music/Bar/Value"));

        // One click moves a volume by 0.1: music goes from 0.8 to 0.9, and two clicks bring master
        // down from 1.0 to 0.8.
        host.Click(Panel + "/Music/Up");
        host.Click(Panel + "/Master/Down");
        host.Click(Panel + "/Master/Down");
        // Twelve steps of 0.1 are more than the whole range, so the last clicks meet the floor and
        // the volume must stay at 0 instead of going negative.
        for (int i = 0; i < 12; i++)
        {
            host.Click(Panel + "/Sfx/Down");
        }

        Assert.Equal(0.9f, audio.GetVolume(audio.mixer.music), 4);
        Assert.Equal(0.8f, audio.GetVolume(audio.mixer.master), 4);
        Assert.Equal(0f, audio.GetVolume(audio.mixer.sfx));
        // The casts unbox the stored object, so they also require that the volume was saved as a
        // float.
        Assert.Equal(0.9f, (float)backend.durable["Audio.Music"], 4);
        Assert.Equal(0.8f, (float)backend.durable["Audio.Master"], 4);
        Assert.Equal(0f, (float)backend.durable["Audio.Sfx"]);
        Assert.Equal("90%", Text(host, "Music/Bar/Value"));
        Assert.Equal(0.9f, host.activeScene.FindPath(Panel + "/Music/Bar/Fill")!.GetComponent<UIImage>()!.fillAmount, 4);
        Assert.Equal("0%", Text(host, "Sfx/Bar/Value"));

        host.Click(Panel + "/Mute");
        Assert.True(audio.muted);
        Assert.Equal(1, backend.durable[SettingsPanel.MutedKey]);
        Assert.Equal("Muted", Text(host, "Mute/Label"));

        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(panel.isOpen);

        // A click on the panel's place now reaches the gallery under it, not the closed panel.
        host.Click(Panel + "/Music/Up");
        Assert.Equal(0.9f, audio.GetVolume(audio.mixer.music), 4);

        // The next start shows and applies what was saved.
        using var next = UIGalleryContent.Open(new Vector2(1280, 720), new SettingsStore(backend));
        // The first host is still open at this point, so the new one can only see what was written
        // to the backend while the first was running.
        var nextAudio = next.runtime.GetSystem<AudioSystem>();
        // Mute is in force before the panel is opened, so applying the saved state does not depend
        // on the player visiting the settings.
        Assert.True(nextAudio.muted);
        next.activeScene.FindPath("Canvas/SettingsPanel")!.GetComponent<SettingsPanel>()!.Open();
        next.Step();
        Assert.Equal("90%", Text(next, "Music/Bar/Value"));
        Assert.Equal("Muted", Text(next, "Mute/Label"));
        next.Click(Panel + "/Mute");
        Assert.False(nextAudio.muted);
        Assert.Equal("Sound on", Text(next, "Mute/Label"));
    }

    [Fact]
    public void Pressing_a_button_plays_the_click_through_the_sound_manager_and_nothing_without_one()
    {
        using var host = UIGalleryContent.Open(new Vector2(1920, 1080));
        var audio = host.runtime.GetSystem<AudioSystem>();
        var sounds = SoundManager.Instance!;
        var click = host.activeScene.FindPath("Sounds")!.GetComponent<UIClickSounds>()!.click!;
        Assert.Equal("data/sounds/ui-click", click.assetPath);
        // Starting from silence lets the later counts be credited to the clicks alone.
        Assert.Equal(0, audio.playingCount);

        host.Click("Canvas/ButtonsPanel/Row/PLAY");
        Assert.Equal(1, sounds.soundObjectCount);
        Assert.Equal(1, audio.playingCount);

        // A button that does not respond makes no sound.
        host.StepSeconds(1f);
        // The second stepped just before lets the PLAY click finish; otherwise its sound would
        // still be counted here.
        host.Click("Canvas/ButtonsPanel/Row/OFF");
        Assert.Equal(0, audio.playingCount);

        EngineObject.Destroy(sounds.sceneObject);
        host.Step();
        // The log is emptied after the manager is gone, so an error found below can only come from
        // the SHOP click, which must work without a sound manager.
        host.runtime.logCapture.Clear();
        host.Click("Canvas/ButtonsPanel/Row/SHOP");
        Assert.Equal(0, audio.playingCount);
        Assert.Empty(host.runtime.logCapture.Errors);
    }

    private static string Text(GameHost host, string path) => host.activeScene.FindPath(Panel + "/" + path)!.GetComponent<UIText>()!.text;
}
