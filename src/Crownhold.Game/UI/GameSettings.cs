using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// The player's display options (frame rate, UI scale, the frame-time readout) with the choices the
/// settings screen cycles through; saved in the settings store and applied at once. The window's own
/// size, position and fullscreen are kept by the engine's display.
/// </summary>
public static class GameSettings
{
    public const string FrameRateKey = "Display.FrameRate";
    public const string UIScaleKey = "UI.Scale";
    public const string ShowFrameTimeKey = "Display.ShowFrameTime";

    /// <summary>Frame-rate choices: 0 follows the display's refresh (vsync), -1 is unlimited, others cap the rate.</summary>
    public static readonly int[] FrameRates = [0, 30, 60, 120, 144, -1];

    /// <summary>UI scales on offer; above 110% the top row's counters would run into the night counter on a 1920-wide canvas.</summary>
    public static readonly float[] UIScales = [0.8f, 0.9f, 1f, 1.1f];

    public static readonly WindowSize[] WindowSizes = [new(960, 540), new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440)];

    public static int FrameRate => Store is { } s ? SettingsReader.Int(s, FrameRateKey, 0, -1, 1000) : 0;

    public static float UIScale => Store is { } s ? SettingsReader.Float(s, UIScaleKey, 1f, UIScales[0], UIScales[^1]) : 1f;

    public static bool ShowFrameTime => Store is { } s && SettingsReader.Bool(s, ShowFrameTimeKey, false);

    private static SettingsStore? Store => EngineRuntime.Current?.settings;

    /// <summary>Applies every saved option (at the start of a scene); bad stored values give defaults and a log line.</summary>
    public static void ApplySaved()
    {
        ApplyFrameRate(FrameRate);
        ApplyUIScale(UIScale);
    }

    public static void SetFrameRate(int rate)
    {
        Save(s => s.SetInt(FrameRateKey, rate));
        ApplyFrameRate(rate);
    }

    public static void SetUIScale(float scale)
    {
        Save(s => s.SetFloat(UIScaleKey, scale));
        ApplyUIScale(scale);
    }

    public static void SetShowFrameTime(bool show) => Save(s => s.SetInt(ShowFrameTimeKey, show ? 1 : 0));

    public static string FrameRateText(int rate) => rate switch
    {
        0 => "VSync",
        < 0 => "Unlimited",
        _ => rate.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    public static string UIScaleText(float scale) => MathF.Round(scale * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The index of the choice nearest to a value (so a value from an older build still finds its place).</summary>
    public static int Nearest(float[] choices, float value)
    {
        int best = 0;
        for (int i = 1; i < choices.Length; i++)
        {
            if (MathF.Abs(choices[i] - value) < MathF.Abs(choices[best] - value))
            {
                best = i;
            }
        }

        return best;
    }

    private static void ApplyFrameRate(int rate)
    {
        Display.SetVsync(rate == 0);
        Application.targetFrameRate = rate > 0 ? rate : -1;
    }

    private static void ApplyUIScale(float scale)
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.GetSystem<UISystem>().uiScale = scale;
        }
    }

    private static void Save(Action<SettingsStore> write)
    {
        if (Store is { } s)
        {
            write(s);
            s.Flush();
        }
    }
}
