/*
 * Writes the coming night and the kingdom's total into the label, once on enable and again on each
 * OnDayStart of the level found at that moment.
 */
using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>The night counter ("NIGHT 3/10"), fully transparent once every night of the kingdom is played.</summary>
[ContentType]
public sealed class UILevelBar : UINode
{
    public UIText? label;

    public GroupOpacity? group;

    /// <summary>
    /// The level subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object.
    /// </summary>
    private Level? level;

    public void UpdateLabel()
    {
        var current = level ?? Level.Instance;
        if (current is null)
        {
            return;
        }

        int n = current.CurrentWave + 1;
        int total = current.LevelInfo?.WavesCount ?? 0;
        if (group is not null)
        {
            // With 10 waves, CurrentWave 9 gives n = 10 and stays visible; CurrentWave 10 gives 11
            // and hides the group.
            group.opacity = total < n ? 0f : 1f;
        }

        if (label is not null)
        {
            label.text = "NIGHT " + n.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnDayStart += UpdateLabel;
        }

        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (level is not null)
        {
            level.OnDayStart -= UpdateLabel;
        }
    }
}
