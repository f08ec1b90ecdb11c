using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;

namespace Crownhold.Game.Player;

/// <summary>
/// The camera rig: it trails its target at a fixed offset with a short critically damped smoothing,
/// while the camera below it carries the shakes, so a shake never fights the follow.
/// </summary>
[ContentType]
public sealed class CameraController : SingletonComponent<CameraController>
{
    /// <summary>Seconds the follow takes to catch up, roughly.</summary>
    public const float SmoothTime = 0.1f;

    public const float ShakeRandomness = 90f;

    /// <summary>The rig's position relative to its target.</summary>
    public Vector3 offset = Vector3.Zero;

    /// <summary>The camera whose own transform is shaken.</summary>
    public Camera? mainCamera;

    private Vector3 currentVelocity;
    private ShakeTween? shake;
    private Vector3 shakeRest;

    /// <summary>What the rig follows; the king once he is created.</summary>
    public Transform? Target { get; set; }

    /// <summary>Shakes the camera: fading out, turning up to 90° between jumps, not snapped.</summary>
    public void Shake(float duration, float strength, int vibrato)
    {
        if (mainCamera is null || strength <= 0f || !float.IsFinite(strength))
        {
            // Nothing to shake with, or a shake that would not move the camera.
            return;
        }

        var cameraTransform = mainCamera.transform;

        // A shake starts from where the camera is; starting one inside another would leave the
        // camera off its place for good, so the running one is stopped and the camera put back.
        if (shake is not null && shake.isActive && !shake.isComplete)
        {
            shake.Kill();
            cameraTransform.localPosition = shakeRest;
        }
        else
        {
            shakeRest = cameraTransform.localPosition;
        }

        shake = cameraTransform.ShakePosition(duration, strength, vibrato, ShakeRandomness, snapping: false, fadeOut: true);
    }

    /// <summary>A shake from a source at a position: full at the rig, fading to nothing at the fall-off distance.</summary>
    public void Shake(float duration, float strength, int vibrato, Vector3 position, float falloffDistance) =>
        Shake(duration, strength * Falloff(Vector3.Distance(transform.position, position), falloffDistance), vibrato);

    /// <summary>How much of a shake reaches the rig from a source this far away.</summary>
    public static float Falloff(float distance, float falloffDistance)
    {
        float f = 1f - (distance / falloffDistance);
        return float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
    }

    protected override void Update()
    {
        if (Target is null)
        {
            return;
        }

        var goal = Target.position + offset;
        transform.position = Mathx.SmoothDamp(transform.position, goal, ref currentVelocity, SmoothTime, Time.deltaTime);
    }
}
