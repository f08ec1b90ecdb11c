using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>The scrolls, weapon progress and crowns an enemy adds to the night's rewards when it dies.</summary>
[ContentType]
public sealed class RewardsOnDeath : Component
{
    public List<RewardInfo> rewards = [];

    public float weaponProgress;

    /// <summary>Crowns this enemy adds to the night's crown reward.</summary>
    public float gemsAmount;

    private IDamagable? health;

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

    public void OnDeath(DamageInfo damage)
    {
        var level = Level.Instance;
        if (level is null)
        {
            return;
        }

        if (rewards.Count > 0)
        {
            var entry = rewards[Rng.Shared.Range(0, rewards.Count)];
            if (entry.item is not null)
            {
                level.AddConsumableReward(entry.item, entry.amount);
            }
            else
            {
                Log.Error($"A reward of '{name}' names no item; it is skipped.");
            }
        }

        if (weaponProgress > 0f)
        {
            level.AddWeaponProgress(weaponProgress);
        }

        level.AddCrownReward(gemsAmount);
    }

    protected override void Awake()
    {
        health = GetComponent<IDamagable>();
        if (health is not null)
        {
            health.OnDeath += OnDeath;
        }
    }

    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.OnDeath -= OnDeath;
        }
    }

    /// <summary>One possible drop: an amount of a consumable.</summary>
    [ContentType]
    public struct RewardInfo
    {
        public float amount;
        public ConsumableItem? item;
    }
}
