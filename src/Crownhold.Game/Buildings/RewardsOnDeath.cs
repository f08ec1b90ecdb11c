using Crownhold.Engine.Core;
using Crownhold.Game.Items;

namespace Crownhold.Game.Buildings;

/// <summary>The crowns, scrolls and weapon progress an enemy can drop. The drop itself comes with the loot.</summary>
[ContentType]
public sealed class RewardsOnDeath : Component
{
    public List<RewardInfo> rewards = [];

    public float weaponProgress;

    /// <summary>Crowns this enemy adds to the night's crown reward.</summary>
    public float gemsAmount;

    public float GemsAmount => gemsAmount;

    /// <summary>The largest scroll amount among the rewards, or 0 when none is positive.</summary>
    public float GetMaxScrollReward()
    {
        float max = 0f;
        foreach (var reward in rewards)
        {
            if (reward.amount > max)
            {
                max = reward.amount;
            }
        }

        return max;
    }

    /// <summary>One possible drop: an amount of a consumable.</summary>
    [ContentType]
    public struct RewardInfo
    {
        public float amount;
        public ConsumableItem? item;
    }
}
