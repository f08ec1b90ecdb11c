/*
 * Writes the squad size and the next level's gain into two optional texts, which Barracks
 * refreshes at start and after each upgrade.
 */
using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Buildings;

/// <summary>The barracks' squad line on their label: soldiers now and how many the next level adds.</summary>
[ContentType]
public sealed class BarracksLable : Component
{
    public UIText? currentUnitCount;
    public UIText? extraUnitCount;

    public void SetupBarrackLable(int curCount, int extCount)
    {
        if (currentUnitCount is not null)
        {
            currentUnitCount.sceneObject.SetActive(curCount != 0);
            currentUnitCount.text = curCount.ToString(CultureInfo.InvariantCulture);
        }

        if (extraUnitCount is not null)
        {
            // Shown again on every setup, so HideExtraCount has to come after SetupBarrackLable,
            // as it does in Barracks at the top level.
            extraUnitCount.sceneObject.SetActive(true);
            extraUnitCount.text = "+" + extCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void HideExtraCount() => extraUnitCount?.sceneObject.SetActive(false);
}
