using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.Player;

namespace Crownhold.Game.Buildings;

/// <summary>
/// The patch of ground in front of a building where the king pays: standing still in it starts the
/// payment, walking out refunds it. One level per visit.
/// </summary>
[ContentType]
public sealed class BuildingUpgradeArea : Component
{
    public Building? building;

    /// <summary>The visible marker of the area on the ground.</summary>
    public Transform? zone;

    public LayerMask mask;

    /// <summary>Half-extents of the detection box.</summary>
    public Vector3 size = Vector3.One;

    private readonly Collider[] enteredCol = new Collider[4];
    private PlayerMovement? player;
    private bool isBuilding;
    private Vector3 startZoneScale = Vector3.One;
    private bool isCanUpgrade = true;
    private Level? level;

    public bool IsCanUpgrade => isCanUpgrade;

    /// <summary>This area asked its building for an upgrade and the king has not left since.</summary>
    public bool IsBuilding => isBuilding;

    public PlayerMovement? Player => player;

    public void ShowUpgradeZone()
    {
        if (zone is not null)
        {
            Tween.Kill(zone);
            zone.localScale = Vector3.Zero;
            zone.sceneObject.SetActive(true);
            zone.TweenScale(startZoneScale, 0.3f).SetEase(Ease.OutBack);
        }

        isCanUpgrade = true;
    }

    public void HideUpgradeZone()
    {
        isCanUpgrade = false;

        // A payment under way carries on and completes. One that has stalled for lack of coins would
        // wait for the king to leave, which a hidden area never sees: it is refunded now, so that no
        // coins are lost.
        if (isBuilding && building is not null && !building.IsBuilding && building.BuildingCoinsSpent > 0)
        {
            building.StopToBuilding();
        }

        isBuilding = false;
        player = null;
        if (zone is not null)
        {
            Tween.Kill(zone);
            var marker = zone;
            zone.TweenScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => marker.sceneObject.SetActive(false));
        }
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += HideUpgradeZone;
        }

        if (zone is not null)
        {
            startZoneScale = zone.localScale;
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= HideUpgradeZone;
        }
    }

    protected override void Update()
    {
        // A payment that completes at night shows the area again; it takes no coins before the day.
        if (building is null || !building.IsShow || !isCanUpgrade || (level?.IsNight ?? false))
        {
            return;
        }

        // Hot path: the query fills a fixed buffer.
        int count = Physics.OverlapBox(transform.position, size, enteredCol, Quaternion.Identity, mask);
        if (count == 0)
        {
            player = null;
            if (isBuilding)
            {
                building.StopToBuilding();
                isBuilding = false;
            }

            return;
        }

        if (player is null)
        {
            player = enteredCol[0].GetComponent<PlayerMovement>() ?? enteredCol[0].GetComponentInParent<PlayerMovement>();
            return;
        }

        if (!player.IsMoving && !isBuilding)
        {
            building.TryToUpgradeBuilding();
            isBuilding = true;
        }
    }
}
