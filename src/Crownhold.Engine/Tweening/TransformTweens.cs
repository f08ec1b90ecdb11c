using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tweening;

/// <summary>Tweens of a transform's pose; the transform is each tween's target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.position, v => transform.position = v, to, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.localPosition, v => transform.localPosition = v, to, duration).SetTarget(transform);

    /// <summary>Tweens the world height only.</summary>
    public static Tweener<float> TweenPositionY(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.position.Y, y => transform.position = transform.position.WithY(y), to, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.localPosition.Y, y => transform.localPosition = transform.localPosition.WithY(y), to, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.localScale, v => transform.localScale = v, to, duration).SetTarget(transform);

    /// <summary>Tweens the local scale uniformly to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.localScale.X, x => transform.localScale = transform.localScale with { X = x }, to, duration).SetTarget(transform);

    public static Tweener<float> TweenScaleY(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.localScale.Y, y => transform.localScale = transform.localScale with { Y = y }, to, duration).SetTarget(transform);

    public static Tweener<float> TweenScaleZ(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.localScale.Z, z => transform.localScale = transform.localScale with { Z = z }, to, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(() => transform.rotation, q => transform.rotation = q, to, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(() => transform.localRotation, q => transform.localRotation = q, to, duration).SetTarget(transform);

    /// <summary>Tweens the local Euler angles (degrees), each axis the short way; relative tweens turn the full amount.</summary>
    public static Tweener<Vector3> TweenLocalEuler(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.localEulerAngles, e => transform.localRotation = Rotations.Euler(e), to, duration, TweenPlugins.EulerShortest)
            .SetTarget(transform);

    /// <summary>Tweens the world Euler angles (degrees), each axis the short way.</summary>
    public static Tweener<Vector3> TweenEuler(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.eulerAngles, e => transform.rotation = Rotations.Euler(e), to, duration, TweenPlugins.EulerShortest)
            .SetTarget(transform);

    /// <summary>Punches the local scale towards scale + punch and springs back.</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => transform.localScale, v => transform.localScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local position towards position + punch and springs back.</summary>
    public static PunchTween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => transform.localPosition, v => transform.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Shakes the local position (so a shaken child still follows its moving parent) and ends where it began.</summary>
    public static ShakeTween ShakePosition(
        this Transform transform,
        float duration,
        float strength = 1f,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis.</summary>
    public static ShakeTween ShakePosition(
        this Transform transform,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true) =>
        Tween.Shake(() => transform.localPosition, v => transform.localPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut)
            .SetTarget(transform);
}
