/*
 * Shows the numbers Windmill passes in and switches between the income group and the build-fields
 * hint, depending on whether the current reward is zero.
 */
using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Buildings;

/// <summary>The windmill's income line: what its fields pay now, or a hint to build fields.</summary>
[ContentType]
public sealed class WindmillLable : Component
{
    public UIText? currentReward;
    public UIText? nextReward;
    public SceneObject? rewardGroup;
    public SceneObject? fieldInfoGroup;

    public void SetupWindwillLable(int curRew, int nextRew)
    {
        // Zero means no paying field, a mill at level 0 or a zero base reward; all three show the
        // hint.
        bool paying = curRew != 0;
        currentReward?.sceneObject.SetActive(paying);
        rewardGroup?.SetActive(paying);
        fieldInfoGroup?.SetActive(!paying);
        if (currentReward is not null)
        {
            currentReward.text = curRew.ToString(CultureInfo.InvariantCulture);
        }

        if (nextReward is not null)
        {
            nextReward.sceneObject.SetActive(true);
            nextReward.text = "+" + nextRew.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Lasts only until the next SetupWindwillLable call, so it has to be repeated after each one.
    /// </summary>
    public void HideNextReward() => nextReward?.sceneObject.SetActive(false);
}
