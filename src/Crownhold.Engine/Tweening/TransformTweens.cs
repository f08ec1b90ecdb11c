/*
 * Starts tweens that animate a Transform's position, scale or rotation. The plain tweens hand the
 * transform and a static accessor to Tween.To, which rents or creates a Tweener, records the
 * transform as its target and adds it to the current engine's TweenSystem. The punches and shakes
 * build closures over the transform instead, so they set the target themselves afterwards. That
 * target is what Tween.Kill matches and what the check for destroyed objects looks at. An engine
 * must be running, otherwise making a tween throws InvalidOperationException.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tweening;

/// <summary>Tweens of a transform's pose; the transform is each tween's target.</summary>
public static class TransformTweens
{
    // One shared accessor per pose value: the tweens capture nothing.
    private static readonly TweenAccessor<Vector3> Position = TweenAccessor<Vector3>.Of<Transform>(static t => t.position, static (t, v) => t.position = v);
    /// <summary>
    /// Writes the whole vector, so when it runs alongside a tween of the local height, whichever
    /// renders last in a frame decides Y.
    /// </summary>
    private static readonly TweenAccessor<Vector3> LocalPosition = TweenAccessor<Vector3>.Of<Transform>(static t => t.localPosition, static (t, v) => t.localPosition = v);
    /// <summary>
    /// The setter reads the position again on each write and swaps in only the height, so X and Z
    /// movement made elsewhere while the tween runs is kept.
    /// </summary>
    private static readonly TweenAccessor<float> PositionY = TweenAccessor<float>.Of<Transform>(static t => t.position.Y, static (t, y) => t.position = t.position.WithY(y));
    private static readonly TweenAccessor<float> LocalPositionY = TweenAccessor<float>.Of<Transform>(static t => t.localPosition.Y, static (t, y) => t.localPosition = t.localPosition.WithY(y));
    private static readonly TweenAccessor<Vector3> LocalScale = TweenAccessor<Vector3>.Of<Transform>(static t => t.localScale, static (t, v) => t.localScale = v);
    /// <summary>
    /// The copy is taken from the scale at the moment of writing: with a scale of (1, 2, 3),
    /// writing 5 gives (5, 2, 3). Tweens of the other axes can therefore run at the same time.
    /// </summary>
    private static readonly TweenAccessor<float> LocalScaleX = TweenAccessor<float>.Of<Transform>(static t => t.localScale.X, static (t, x) => t.localScale = t.localScale with { X = x });
    private static readonly TweenAccessor<float> LocalScaleY = TweenAccessor<float>.Of<Transform>(static t => t.localScale.Y, static (t, y) => t.localScale = t.localScale with { Y = y });
    private static readonly TweenAccessor<float> LocalScaleZ = TweenAccessor<float>.Of<Transform>(static t => t.localScale.Z, static (t, z) => t.localScale = t.localScale with { Z = z });
    /// <summary>
    /// Works on the quaternion itself, so no conversion to angles happens between reading and
    /// writing.
    /// </summary>
    private static readonly TweenAccessor<Quaternion> Rotation = TweenAccessor<Quaternion>.Of<Transform>(static t => t.rotation, static (t, q) => t.rotation = q);
    private static readonly TweenAccessor<Quaternion> LocalRotation = TweenAccessor<Quaternion>.Of<Transform>(static t => t.localRotation, static (t, q) => t.localRotation = q);
    /// <summary>
    /// Reads angles but writes a quaternion built from them. Different angle triples can describe
    /// one rotation, so the angles read back need not equal those last written. Each write replaces
    /// the rotation on all three axes.
    /// </summary>
    private static readonly TweenAccessor<Vector3> LocalEuler = TweenAccessor<Vector3>.Of<Transform>(static t => t.localEulerAngles, static (t, e) => t.localRotation = Rotations.Euler(e));
    /// <summary>
    /// Same pairing as the local version, but in world space, so a turning parent does not carry
    /// the tweened rotation along.
    /// </summary>
    private static readonly TweenAccessor<Vector3> Euler = TweenAccessor<Vector3>.Of<Transform>(static t => t.eulerAngles, static (t, e) => t.rotation = Rotations.Euler(e));

    /// <summary>
    /// The target is a world position, so the object heads there even if its parent moves
    /// meanwhile. A null transform throws ArgumentNullException from Tween.To, before a tween is
    /// rented.
    /// </summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(transform, Position, to, duration);

    /// <summary>
    /// The target is in the parent's space, so a moving parent carries the whole path with it.
    /// </summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(transform, LocalPosition, to, duration);

    /// <summary>Tweens the world height only.</summary>
    public static Tweener<float> TweenPositionY(this Transform transform, float to, float duration) =>
        Tween.To(transform, PositionY, to, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float to, float duration) =>
        Tween.To(transform, LocalPositionY, to, duration);

    /// <summary>
    /// The uniform overload also ends up here, with its number spread over the axes: 2 becomes (2,
    /// 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tween.To(transform, LocalScale, to, duration);

    /// <summary>Tweens the local scale uniformly to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// Touches one axis only, so it can be joined in a sequence with a Y or Z scale tween of
    /// another length or ease.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform transform, float to, float duration) =>
        Tween.To(transform, LocalScaleX, to, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float to, float duration) =>
        Tween.To(transform, LocalScaleY, to, duration);

    public static Tweener<float> TweenScaleZ(this Transform transform, float to, float duration) =>
        Tween.To(transform, LocalScaleZ, to, duration);

    /// <summary>
    /// A quaternion holds an orientation, not a count of turns, so a target 360 degrees away is the
    /// starting orientation again and gives no full spin. For that, use a relative TweenLocalEuler.
    /// </summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(transform, Rotation, to, duration);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(transform, LocalRotation, to, duration);

    /// <summary>Tweens the local Euler angles (degrees), each axis the short way; relative tweens turn the full amount.</summary>
    public static Tweener<Vector3> TweenLocalEuler(this Transform transform, Vector3 to, float duration) =>
        Tween.To(transform, LocalEuler, to, duration, TweenPlugins.EulerShortest);

    /// <summary>Tweens the world Euler angles (degrees), each axis the short way.</summary>
    public static Tweener<Vector3> TweenEuler(this Transform transform, Vector3 to, float duration) =>
        Tween.To(transform, Euler, to, duration, TweenPlugins.EulerShortest);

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
