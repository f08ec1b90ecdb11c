using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Buildings;

/// <summary>A coin that pops out over a building while it is being paid, spins, drops and vanishes.</summary>
[ContentType]
public sealed class BuildingCoin : Component
{
    /// <summary>How far the coin drops.</summary>
    public float movePos = 3f;

    /// <summary>Seconds of the drop.</summary>
    public float time = 0.5f;

    public float rotationSpeed = 5f;

    /// <summary>Spin in degrees per second per axis unit.</summary>
    public Vector3 rotateDirection = Vector3.Zero;

    protected override void Start()
    {
        var scale = transform.localScale;
        transform.localScale = Vector3.Zero;
        float y = transform.position.Y;
        var coin = sceneObject;
        Tween.Sequence().SetLink(sceneObject)
            .Append(transform.TweenScale(scale, 0.2f).SetEase(Ease.OutBack))
            .Join(transform.TweenPositionY(y + 0.5f, 0.2f))
            .Append(transform.TweenPositionY(y - movePos, time))
            .OnComplete(() => World.DestroyImmediate(coin));
    }

    protected override void Update()
    {
        var euler = transform.eulerAngles + (rotateDirection * rotationSpeed * Time.deltaTime);
        transform.rotation = Rotations.Euler(euler);
    }
}
