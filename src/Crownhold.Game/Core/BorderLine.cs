using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Core;

/// <summary>
/// A line on the ground that fades in while something of the watched layer stands inside its area and
/// fades out when it leaves. The area is a trigger collider on the same object; the king carries a
/// small trigger on the watched layer for it to see.
/// </summary>
[ContentType]
public sealed class BorderLine : Component
{
    /// <summary>The physics layer whose colliders light the line up.</summary>
    public const int WatchedLayer = 6;

    public LineRenderer? line;

    private const float startFadeSeconds = 0.1f;
    private const float fadeSeconds = 1f;

    /// <summary>The line's current alpha.</summary>
    public float Alpha => line?.material?.baseColor.a ?? 0f;

    protected override void Start() => Fade(0f, startFadeSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.layer == WatchedLayer)
        {
            Fade(1f, fadeSeconds);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.layer == WatchedLayer)
        {
            Fade(0f, fadeSeconds);
        }
    }

    private void Fade(float alpha, float seconds)
    {
        var material = line?.material;
        if (material is null)
        {
            return;
        }

        Tween.Kill(material);
        Tween.To(() => material.baseColor.a, a => material.baseColor = material.baseColor.WithAlpha(a), alpha, seconds)
            .SetTarget(material)
            .SetLink(sceneObject);
    }
}
