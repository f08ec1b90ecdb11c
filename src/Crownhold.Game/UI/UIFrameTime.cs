using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>The frame-time readout in a corner, shown while the player has it switched on in the settings.</summary>
[ContentType]
public sealed class UIFrameTime : Component
{
    public UIText? label;

    /// <summary>Real seconds between updates of the text (an average over them).</summary>
    public float interval = 0.5f;

    private float elapsed;
    private int frames;

    protected override void Update()
    {
        if (label is null)
        {
            return;
        }

        bool show = GameSettings.ShowFrameTime;
        label.enabled = show;
        if (!show)
        {
            return;
        }

        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed >= interval && frames > 0)
        {
            float ms = elapsed / frames * 1000f;
            label.text = string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms  {1000f / MathF.Max(ms, 0.001f):F0} FPS");
            elapsed = 0f;
            frames = 0;
        }
    }
}
