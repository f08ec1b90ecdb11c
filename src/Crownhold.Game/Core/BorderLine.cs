using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Core;

/// <summary>
/// A line on the ground that fades in while something of the watched layer stands inside its area and
/// fades out when it leaves. The area's trigger volume reports through <see cref="ColliderEntered"/> and
/// <see cref="ColliderLeft"/>.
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

    /// <summary>A collider entered the area.</summary>
    public void ColliderEntered(SceneObject other)
    {
        if (other.layer == WatchedLayer)
        {
            Fade(1f, fadeSeconds);
        }
    }

    /// <summary>A collider left the area.</summary>
    public void ColliderLeft(SceneObject other)
    {
        if (other.layer == WatchedLayer)
        {
            Fade(0f, fadeSeconds);
        }
    }

    protected override void Start() => Fade(0f, startFadeSeconds);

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
