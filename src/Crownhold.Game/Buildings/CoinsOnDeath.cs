/*
 * Reports the enemy's worth to the level when the IDamagable on the same object dies, then throws
 * out as many coins as the level answers. Awake subscribes to the death event and OnDestroy
 * unsubscribes through the same stored reference.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>Turns an enemy's coin worth into dropped coins and the night's coin count; fractions carry over.</summary>
[ContentType]
public sealed class CoinsOnDeath : Component
{
    /// <summary>Coins' worth of this enemy, fractions allowed.</summary>
    public float coinAmount;

    private IDamagable? health;

    public float CoinAmount => coinAmount;

    public void OnDeath(DamageInfo damage)
    {
        var level = Level.Instance;
        if (level is null)
        {
            return;
        }

        // The level decides the whole number of coins to drop; at 0 the loop does not run and
        // nothing is spawned.
        int coins = level.AddCoinsReward(coinAmount);
        for (int i = 0; i < coins; i++)
        {
            SpawnItem(level.RewardCoinPrefab);
        }
    }

    public void SpawnItem(Template? itemToSpawn)
    {
        if (itemToSpawn is null)
        {
            Log.Error($"The level has no reward coin template; '{name}' drops nothing.");
            return;
        }

        // The capsule's centre is added as a plain offset, without the object's rotation or scale;
        // with no capsule the item appears at the pivot.
        var center = GetComponent<CapsuleCollider>()?.center ?? Vector3.Zero;
        var item = World.Spawn(itemToSpawn, transform.position + center, Quaternion.Identity);
        item.GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * 7f, ForceMode.Impulse);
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
}
