using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>
/// The army flag of a barracks. By day the king picks it up by standing beside it, carries it and
/// plants it where he stops, and the squad moves there at once; by night it watches a wide circle
/// and hands every enemy inside to the squad.
/// </summary>
[ContentType]
public sealed class UnitFlagPoint : Component
{
    public const int WatchBufferSize = 64;
    private const int pickBufferSize = 4;
    private const float barTweenTime = 0.25f;

    /// <summary>The barracks' building.</summary>
    public Building? building;
    public Barracks? barracks;

    /// <summary>The enemies' layers.</summary>
    public LayerMask mask;

    /// <summary>Radius of the night watch around the flag.</summary>
    public float attackRadius = 12f;

    /// <summary>Frames between two night watches.</summary>
    public float checkTime = 1f;

    /// <summary>Radius of the pick-up circle.</summary>
    public float moveRadius = 2f;

    /// <summary>The king's layers.</summary>
    public LayerMask playerMask;

    /// <summary>Seconds of standing in the circle to pick the flag up.</summary>
    public float pickUpTime = 3f;

    /// <summary>World offset of the flag once the king carries it.</summary>
    public Vector3 pickUpMove = Vector3.Zero;

    /// <summary>The pick-up progress bar and the group that pops it in and out.</summary>
    public UIImage? bar;
    public SceneObject? barGroup;

    public SoundData? pickSound;
    public SoundData? placeSound;

    private readonly Collider[] enteredCol = new Collider[WatchBufferSize];
    private readonly List<Unit> enemyUnitsInZone = [];
    private float nextCheck;
    private bool isNight;
    private bool isAttack;
    private bool isPicking;
    private bool isPicked;
    private bool isMoved;
    private bool isCanMove = true;
    private Vector3 startPosition;
    private Transform? startParent;
    private PlayerMovement? player;
    private Level? level;
    private RoutineHandle? picking;

    /// <summary>The king has picked the flag up.</summary>
    public event Action? OnPickUp;

    /// <summary>The flag has been planted again.</summary>
    public event Action? OnPlaced;

    public bool IsPicking => isPicking;

    public bool IsPicked => isPicked;

    public bool IsCanMove => isCanMove;

    public Vector3 StartPosition => startPosition;

    /// <summary>The enemies the last night watch found inside the circle.</summary>
    public IReadOnlyList<Unit> EnemyUnitsInZone => enemyUnitsInZone;

    /// <summary>Fills the pick-up bar while the king stands in the circle, then hands him the flag.</summary>
    public IEnumerator PickFlag()
    {
        if (barGroup is not null)
        {
            Tween.Kill(barGroup.transform);
            barGroup.transform.localScale = Vector3.Zero;
            barGroup.transform.TweenScale(1f, barTweenTime).SetEase(Ease.OutBack).SetLink(this);
        }

        float t = 0f;
        SetFill(0f);
        while (t <= pickUpTime)
        {
            if (!isPicking)
            {
                yield break;
            }

            t += Time.fixedDeltaTime;
            SetFill(t / pickUpTime);
            yield return Wait.PhysicsStep;
        }

        if (!isPicking)
        {
            yield break;
        }

        isPicking = false;
        isPicked = true;
        Sounds.Play(pickSound, transform.position);
        HideBar();
        Log.Debug("Player take flag");
        AnalyticsManager.SendEvent("PlayerRaisedFlag", "location", Location);
        OnPickUp?.Invoke();
        if (player is not null)
        {
            transform.SetParent(player.transform, true);
            transform.position += pickUpMove;
        }
    }

    public void HideBar()
    {
        if (barGroup is null)
        {
            return;
        }

        Tween.Kill(barGroup.transform);
        barGroup.transform.localScale = Vector3.One;
        barGroup.transform.TweenScale(0f, barTweenTime).SetEase(Ease.InBack).SetLink(this);
    }

    protected override void Start()
    {
        startPosition = transform.position;
        startParent = transform.parent;
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += Level_OnNightStart;
            level.OnNightEnd += Level_OnNightEnd;
        }

        if (barGroup is not null)
        {
            barGroup.transform.localScale = Vector3.Zero;
        }

        player = level?.PlayerMovement ?? SceneQuery.FindFirst<PlayerMovement>();
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= Level_OnNightStart;
            level.OnNightEnd -= Level_OnNightEnd;
        }
    }

    protected override void Update()
    {
        NightWatch();
        PickUp();
        Carry();
        Plant();
    }

    private static int Location => (Level.Instance?.Location ?? 0) + 1;

    private void NightWatch()
    {
        // Hot path: the buffer and the list are reused.
        if (!isNight || isAttack || Time.timeSinceLevelLoad <= nextCheck || building is not { BuildingLevel: > 0 })
        {
            return;
        }

        nextCheck = Time.timeSinceLevelLoad + (Time.deltaTime * checkTime);
        int count = Physics.OverlapSphere(transform.position, attackRadius, enteredCol, mask);
        enemyUnitsInZone.Clear();
        for (int i = 0; i < count; i++)
        {
            if (enteredCol[i]?.GetComponent<Unit>() is { } unit && !enemyUnitsInZone.Contains(unit))
            {
                enemyUnitsInZone.Add(unit);
            }
        }

        if (enemyUnitsInZone.Count > 0)
        {
            barracks?.SetEnemiesLists(enemyUnitsInZone);
        }
    }

    private void PickUp()
    {
        if (isNight || isPicked)
        {
            return;
        }

        int count = Physics.OverlapSphere(transform.position, moveRadius, enteredCol, playerMask, QueryTriggerInteraction.Ignore);
        if (count > 0 && !isPicking && !isMoved && isCanMove)
        {
            Log.Debug("Player entered pick zone");
            isPicking = true;
            if (picking is not null)
            {
                StopRoutine(picking);
            }

            picking = StartRoutine(PickFlag());
        }
        else if (count == 0 && isPicking)
        {
            Log.Debug("Player leave pick zone");
            isPicking = false;
            HideBar();
        }

        if (count == 0)
        {
            isCanMove = true;
        }
    }

    private void Carry()
    {
        if (isNight || !isPicked || player is not { IsMoving: true })
        {
            return;
        }

        if (!isMoved)
        {
            isMoved = true;
            return;
        }

        var forward = CameraForward();
        if (forward != Vector3.Zero)
        {
            transform.rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        }
    }

    private void Plant()
    {
        if (!isPicked || !(isNight || (isMoved && player is { IsMoving: false })))
        {
            return;
        }

        transform.SetParent(startParent, true);
        if (EngineRuntime.Current?.FindSystem<PathService>() is { } paths)
        {
            var nearest = paths.GetNearest(transform.position);
            if (nearest.found && nearest.isMeshTriangle)
            {
                transform.position = nearest.closestPoint;
            }
        }

        isPicked = false;
        isMoved = false;
        isCanMove = false;
        Sounds.Play(placeSound, transform.position);
        var forward = CameraForward();
        if (transform.childCount > 0 && forward != Vector3.Zero)
        {
            transform.GetChild(0).rotation = Rotations.LookRotation(-forward, Vector3.UnitY);
        }

        barracks?.UnitsTeleportToFlag();
        OnPlaced?.Invoke();
        AnalyticsManager.SendEvent("PlayerDropFlag", "location", Location);
    }

    /// <summary>The camera's forward in the ground plane, normalised; zero without a camera.</summary>
    private static Vector3 CameraForward()
    {
        if (CameraController.Instance is not { } rig || rig.transform.childCount == 0)
        {
            return Vector3.Zero;
        }

        var forward = rig.transform.GetChild(0).forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
    }

    private void SetFill(float fill)
    {
        if (bar is not null)
        {
            bar.fillAmount = fill;
        }
    }

    private void Level_OnNightStart()
    {
        isNight = true;

        // Nobody picks the flag up at night: a pick-up under way is called off.
        if (isPicking)
        {
            isPicking = false;
            HideBar();
        }
    }

    private void Level_OnNightEnd()
    {
        isNight = false;
        isAttack = false;
    }
}
