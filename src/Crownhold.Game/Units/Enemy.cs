using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Units;

/// <summary>An enemy: a unit that falls back on the castle and pops when it appears.</summary>
[ContentType]
public sealed class Enemy : Unit
{
    /// <summary>The picture the enemy pointers show.</summary>
    public Sprite? icon;

    /// <summary>The coin it drops; authored, not read.</summary>
    public Template? rewardCoin;

    public Sprite? Icon => icon;

    /// <summary>The castle becomes the fallback target of the unit's target detection.</summary>
    public void SetCastleTarget(ITargetable? castle)
    {
        targetDetection ??= GetComponent<UnitTargetDetection>();
        targetDetection?.SetCastleTarget(castle);
    }

    /// <summary>Throws a collectable up from one unit above the enemy.</summary>
    public void SpawnItem(Template itemToSpawn)
    {
        var item = World.Spawn(itemToSpawn, transform.position + Vector3.UnitY, Quaternion.Identity);
        item.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, 7f, 0f), ForceMode.Impulse);
    }

    protected override void Start() => transform.PunchScale(new Vector3(0.2f), 0.3f, 10, 1f).SetLink(this);
}
