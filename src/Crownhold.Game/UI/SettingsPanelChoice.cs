using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// One choice row of the settings screen: the previous and next buttons (or a press on the value)
/// step through the option's choices; each change is applied and saved at once.
/// </summary>
[ContentType]
public sealed class SettingsPanelChoice : Component
{
    public SettingsOption option;
    public UIButton? previous;
    public UIButton? next;

    /// <summary>Pressing the value itself steps forward too (the one button a gamepad needs).</summary>
    public UIButton? valueButton;
    public UIText? value;
    public string onText = "On";
    public string offText = "Off";

    /// <summary>The text the row shows now.</summary>
    public string ValueText => option switch
    {
        SettingsOption.Fullscreen => Display.fullscreen ? onText : offText,
        SettingsOption.WindowSize => Display.fullscreen ? "Full screen" : Display.windowedSize.ToString(),
        SettingsOption.FrameRate => GameSettings.FrameRateText(GameSettings.FrameRate),
        SettingsOption.UIScale => GameSettings.UIScaleText(GameSettings.UIScale),
        _ => GameSettings.ShowFrameTime ? onText : offText,
    };

    /// <summary>Steps the option by that many choices (wrapping) and applies it.</summary>
    public void Change(int steps)
    {
        switch (option)
        {
            case SettingsOption.Fullscreen:
                Display.SetFullscreen(!Display.fullscreen);
                break;
            case SettingsOption.WindowSize:
                // Only sizes the monitor can show.
                var sizes = Array.FindAll(GameSettings.WindowSizes, Display.Fits);
                if (sizes.Length == 0)
                {
                    break;
                }

                int at = Array.FindIndex(sizes, s => s == Display.windowedSize);
                int from = at >= 0 ? at : (steps > 0 ? -1 : 0);
                Display.SetFullscreen(false);
                Display.SetWindowSize(sizes[Wrap(from + steps, sizes.Length)]);
                break;
            case SettingsOption.FrameRate:
                var rates = GameSettings.FrameRates;
                int r = Array.IndexOf(rates, GameSettings.FrameRate);
                GameSettings.SetFrameRate(rates[Wrap((r < 0 ? 0 : r) + steps, rates.Length)]);
                break;
            case SettingsOption.UIScale:
                var scales = GameSettings.UIScales;
                GameSettings.SetUIScale(scales[Math.Clamp(GameSettings.Nearest(scales, GameSettings.UIScale) + steps, 0, scales.Length - 1)]);
                break;
            default:
                GameSettings.SetShowFrameTime(!GameSettings.ShowFrameTime);
                break;
        }

        Refresh();
    }

    public void Refresh()
    {
        if (value is not null)
        {
            value.text = ValueText;
        }
    }

    protected override void Awake()
    {
        UIButtonHooks.Hook(previous, StepBack, true);
        UIButtonHooks.Hook(next, StepOn, true);
        UIButtonHooks.Hook(valueButton, StepOn, true);
    }

    protected override void OnEnable() => Refresh();

    // The window changes at the start of the next frame; the row follows it.
    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy()
    {
        UIButtonHooks.Hook(previous, StepBack, false);
        UIButtonHooks.Hook(next, StepOn, false);
        UIButtonHooks.Hook(valueButton, StepOn, false);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private void StepBack() => Change(-1);

    private void StepOn() => Change(1);
}
