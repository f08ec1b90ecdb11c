using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// A burst of sparks on the canvas: each child flies out from the centre along its own direction and
/// fades. The canvas has no particle systems of its own, so the fuse uses this.
/// </summary>
[ContentType]
public sealed class UIBurst : Component
{
    /// <summary>How far a spark travels, in canvas units.</summary>
    public float distance = 220f;

    public float seconds = 0.6f;

    /// <summary>Plays the burst once from the start.</summary>
    public void Play()
    {
        sceneObject.SetActive(true);
        var group = GetComponent<GroupOpacity>();
        var sparks = transform.Children;
        for (int i = 0; i < sparks.Count; i++)
        {
            if (sparks[i].sceneObject.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }

            float angle = MathF.Tau * i / sparks.Count;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Tween.Kill(rect);
            rect.anchoredPosition = Vector2.Zero;
            Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, direction * distance, seconds)
                .SetEase(Ease.OutCubic)
                .SetTarget(rect)
                .SetLink(sceneObject);
        }

        if (group is not null)
        {
            Tween.Kill(group);
            group.opacity = 1f;
            Tween.To(() => group.opacity, o => group.opacity = o, 0f, seconds)
                .SetTarget(group)
                .SetLink(sceneObject);
        }
    }
}
