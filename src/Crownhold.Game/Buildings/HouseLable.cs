using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Buildings;

/// <summary>A house's income line on its label: what it pays now and what the next level adds.</summary>
[ContentType]
public sealed class HouseLable : Component
{
    public UIText? currentReward;
    public UIText? nextReward;

    public void SetupHouseLable(int curRew, int nextRew)
    {
        if (currentReward is not null)
        {
            currentReward.sceneObject.SetActive(curRew != 0);
            currentReward.text = curRew.ToString(CultureInfo.InvariantCulture);
        }

        if (nextReward is not null)
        {
            nextReward.sceneObject.SetActive(true);
            nextReward.text = "+" + nextRew.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void HideNextReward() => nextReward?.sceneObject.SetActive(false);
}
