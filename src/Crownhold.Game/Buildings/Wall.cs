using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Buildings;

/// <summary>A wall whose gate slides open while an ally is near it.</summary>
[ContentType]
public sealed class Wall : Component
{
    public const float OpenHeight = 1.5f;

    public Building? building;

    /// <summary>The wall's level models, level k at k - 1; each has a child named "Gate".</summary>
    public List<Transform> buildings = [];

    /// <summary>Who opens the gate.</summary>
    public LayerMask mask;

    public float radius = 3f;
    public float checkTime = 1f;

    private readonly Collider[] result = new Collider[1];
    private float nextCheck;
    private bool isOpened;

    public bool IsOpened => isOpened;

    protected override void Update()
    {
        int level = building?.BuildingLevel ?? 0;
        if (level <= 0 || Time.timeSinceLevelLoad <= nextCheck)
        {
            return;
        }

        nextCheck = Time.timeSinceLevelLoad + (Time.deltaTime * checkTime);
        bool opened = Physics.OverlapSphere(transform.position, radius, result, mask) > 0;
        if (opened == isOpened)
        {
            return;
        }

        isOpened = opened;
        if (level - 1 >= buildings.Count || buildings[level - 1].Find("Gate") is not { } gate)
        {
            return;
        }

        Tween.Kill(gate);
        gate.TweenLocalPositionY(opened ? OpenHeight : 0f, 0.3f).SetEase(Ease.InOutSine);
    }
}
