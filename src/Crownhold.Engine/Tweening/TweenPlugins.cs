/*
 * Supplies the blending arithmetic for the built-in value types, with one shared instance per
 * property. A Tweener calls Add to turn a relative end into an absolute one, ResolveEnd at startup
 * unless From has fixed the start, and Lerp on each render with the eased progress. The plug-ins
 * hold no fields, so tweens running at the same time can share them.
 */
using System.Numerics;
using Crownhold.Engine.Mathematics;
using EngineColor = Crownhold.Engine.Mathematics.Color;

namespace Crownhold.Engine.Tweening;

/// <summary>The plug-ins of the built-in value types.</summary>
public static class TweenPlugins
{
    public static TweenPlugin<float> Float { get; } = new FloatPlugin();

    public static TweenPlugin<Vector2> Vector2 { get; } = new Vector2Plugin();

    public static TweenPlugin<Vector3> Vector3 { get; } = new Vector3Plugin();

    public static TweenPlugin<EngineColor> Color { get; } = new ColorPlugin();

    /// <summary>
    /// Within this class the property hides the type's name in expressions, so static calls on the
    /// type need the System.Numerics prefix.
    /// </summary>
    public static TweenPlugin<Quaternion> Quaternion { get; } = new QuaternionPlugin();

    /// <summary>Euler angles in degrees that turn each axis the short way (relative tweens turn the full amount).</summary>
    public static TweenPlugin<Vector3> EulerShortest { get; } = new EulerPlugin();

    private sealed class FloatPlugin : TweenPlugin<float>
    {
        /// <summary>
        /// Progress is not clamped, so overshooting curves pass the end: 0 to 10 at t = 1.1 gives
        /// 11.
        /// </summary>
        public override float Lerp(float from, float to, float t) => from + ((to - from) * t);

        public override float Add(float start, float by) => start + by;
    }

    private sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

        public override Vector2 Add(Vector2 start, Vector2 by) => start + by;
    }

    /// <summary>
    /// Left unsealed because EulerPlugin inherits its Lerp and Add.
    /// </summary>
    private class Vector3Plugin : TweenPlugin<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

        public override Vector3 Add(Vector3 start, Vector3 by) => start + by;
    }

    private sealed class EulerPlugin : Vector3Plugin
    {
        /// <summary>
        /// Moves the end to within half a turn of the start, since Lerp is plain linear: from 350
        /// to 10 the difference is 20, so the end becomes 370 and the angle rises by 20 instead of
        /// falling by 340.
        /// </summary>
        public override Vector3 ResolveEnd(Vector3 start, Vector3 end) => new(
            start.X + Mathx.DeltaAngle(start.X, end.X),
            start.Y + Mathx.DeltaAngle(start.Y, end.Y),
            start.Z + Mathx.DeltaAngle(start.Z, end.Z));
    }

    private sealed class ColorPlugin : TweenPlugin<EngineColor>
    {
        /// <summary>
        /// The unclamped blend lets back and elastic curves overshoot here too.
        /// </summary>
        public override EngineColor Lerp(EngineColor from, EngineColor to, float t) => EngineColor.LerpUnclamped(from, to, t);

        public override EngineColor Add(EngineColor start, EngineColor by) => start + by;
    }

    private sealed class QuaternionPlugin : TweenPlugin<Quaternion>
    {
        public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Rotations.SlerpUnclamped(from, to, t);

        /// <summary>A relative rotation turns further by the given rotation, in the object's own frame.</summary>
        public override Quaternion Add(Quaternion start, Quaternion by) => System.Numerics.Quaternion.Normalize(start * by);
    }
}
