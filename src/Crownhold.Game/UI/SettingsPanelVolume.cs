using System.Globalization;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// One volume control of the settings panel: minus and plus buttons step a mixer group's volume
/// (saved by the audio system), a bar fills to the level and a text shows it in percent.
/// </summary>
[ContentType]
public sealed class SettingsPanelVolume : Component
{
    /// <summary>The mixer group: "Master", "Music" or "Sfx".</summary>
    public string group = "Master";
    public float step = 0.1f;
    public UIButton? down;
    public UIButton? up;
    public UIImage? fill;
    public UIText? value;

    /// <summary>The group's volume now (0 to 1).</summary>
    public float Volume => Group() is { } g && EngineRuntime.Current is { } runtime ? runtime.GetSystem<AudioSystem>().GetVolume(g) : 0f;

    /// <summary>Changes the volume by a number of steps and saves it.</summary>
    public void Change(int steps)
    {
        if (Group() is not { } g || EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var audio = runtime.GetSystem<AudioSystem>();

        // Whole steps stay whole: 0.7 + 0.1 gives 0.8, not 0.79999.
        float next = MathF.Round((audio.GetVolume(g) + (steps * step)) / step) * step;
        audio.SetVolume(g, Math.Clamp(next, 0f, 1f));
        Refresh();
    }

    protected override void Awake()
    {
        if (Group() is null)
        {
            Log.Error($"SettingsPanelVolume on '{name}': there is no mixer group '{group}' (Master, Music or Sfx).");
        }

        if (down is not null)
        {
            down.OnClick += StepDown;
        }

        if (up is not null)
        {
            up.OnClick += StepUp;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (down is not null)
        {
            down.OnClick -= StepDown;
        }

        if (up is not null)
        {
            up.OnClick -= StepUp;
        }
    }

    private void StepDown() => Change(-1);

    private void StepUp() => Change(1);

    private void Refresh()
    {
        float v = Volume;
        if (fill is not null)
        {
            fill.fillAmount = v;
        }

        if (value is not null)
        {
            value.text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private MixerGroup? Group()
    {
        var mixer = EngineRuntime.Current?.GetSystem<AudioSystem>().mixer;
        return mixer is null ? null : group switch
        {
            "Master" => mixer.master,
            "Music" => mixer.music,
            "Sfx" => mixer.sfx,
            _ => null,
        };
    }
}
