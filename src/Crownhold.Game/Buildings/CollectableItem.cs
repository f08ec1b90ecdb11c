using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;

namespace Crownhold.Game.Buildings;

/// <summary>
/// A pick-up lying in the world. By day it flies to the king two seconds after it appears; at night it
/// waits until he touches it or the night is decided. It is credited when it reaches him.
/// </summary>
[ContentType]
public class CollectableItem : Component
{
    /// <summary>Top speed of the flight, units per second; reached after a third of a second.</summary>
    public const float FlightSpeed = 17.5f;

    /// <summary>The physics layer of the king.</summary>
    public const int PlayerLayer = 12;

    public int value = 5;

    /// <summary>Authored but not used by the flight.</summary>
    public float speed = 5f;

    /// <summary>Shown only while flying.</summary>
    public TrailRenderer? trail;

    public Rigidbody? rb;

    /// <summary>The solid collider, switched off for the flight.</summary>
    public Collider? col;

    private bool isCollecting;
    private Level? level;
    private int? givenValue;

    /// <summary>What picking it up is worth: the authored value, unless its dropper gave another.</summary>
    public int Value => givenValue ?? value;

    public Rigidbody? Rb => rb;

    /// <summary>The flight has been started.</summary>
    public bool IsCollecting => isCollecting;

    public void SetValue(int newValue) => givenValue = newValue;

    /// <summary>Flies to the king after two seconds, unless a flight was started already.</summary>
    public void FindPlayer()
    {
        if (!isCollecting)
        {
            StartRoutine(MoveTo(2f));
        }
    }

    public IEnumerator MoveTo(float timeToWait)
    {
        isCollecting = true;
        yield return Wait.Seconds(timeToWait);

        if (rb is not null)
        {
            rb.isKinematic = true;
        }

        if (col is not null)
        {
            col.enabled = false;
        }

        if (trail is not null)
        {
            trail.enabled = true;
        }

        float s = 0f;
        while (true)
        {
            var king = level?.PlayerMovement;
            if (king is null || !World.Exists(king))
            {
                yield return Wait.EndOfFrame;
                continue;
            }

            s = Mathx.MoveTowards(s, FlightSpeed, FlightSpeed * 3f * Time.deltaTime);
            var target = king.transform.position + Vector3.UnitY;
            transform.position = MoveTowards(transform.position, target, s * Time.deltaTime);
            yield return Wait.EndOfFrame;
            if (Vector3.Distance(transform.position, target) <= 0.2f)
            {
                Collect();
                yield break;
            }
        }
    }

    /// <summary>Credits the pick-up; the base does nothing.</summary>
    protected virtual void Collect()
    {
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnPlayerWin += FindPlayer;
            level.OnPlayerLose += FindPlayer;
            // By day, or dropped after the night was already decided (the last enemy's own coins are
            // spawned by its death, after the win was raised), the pick-up flies to the king at once.
            if (!level.IsNight || !level.IsBattleActive)
            {
                FindPlayer();
            }
        }
    }

    protected override void Start()
    {
        if (trail is not null)
        {
            trail.enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnPlayerWin -= FindPlayer;
            level.OnPlayerLose -= FindPlayer;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCollecting || other.sceneObject.layer != PlayerLayer)
        {
            return;
        }

        if (level?.PlayerMovement is { } king && other.sceneObject == king.sceneObject)
        {
            StartRoutine(MoveTo(0f));
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + (delta / distance * maxStep);
    }
}
