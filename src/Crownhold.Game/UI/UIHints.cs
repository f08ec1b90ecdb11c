using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// Floating hint texts of the inventory screens: a hint pops in, rises and fades within a second, then
/// removes itself. Screen switches never deactivate the layer (its show and hide never complete).
/// </summary>
[ContentType]
public sealed class UIHints : UINode
{
    /// <summary>A hint: a UI rect centred on its parent, a text and a group opacity.</summary>
    public Template? hintPrefab;

    private const float popSeconds = 0.3f;
    private const float riseSeconds = 1f;
    private const float rise = 100f;

    public override void Show(Action? callback)
    {
    }

    public override void Hide(Action? callback)
    {
    }

    public SceneObject? SpawnHint(string hintText, Vector3 position, Color color) => SpawnHint(hintText, position, 1f, color);

    /// <summary>Spawns a hint at a world position on the canvas.</summary>
    public SceneObject? SpawnHint(string hintText, Vector3 position, float scale, Color color)
    {
        if (hintPrefab is null)
        {
            Log.Error($"Hints layer '{name}' has no hint template; '{hintText}' is not shown.");
            return null;
        }

        var hint = World.Spawn(hintPrefab, position, Quaternion.Identity, transform);
        if (hint.GetComponentInChildren<UIText>(includeInactive: true) is { } text)
        {
            text.text = hintText;
            text.color = color;
        }

        var t = hint.transform;
        t.localScale = Vector3.Zero;
        t.TweenScale(scale, popSeconds).SetEase(Ease.OutElastic, 1.2f, 0.2f);
        if (hint.GetComponent<UIRect>() is { } rect)
        {
            // The rect's layout places the hint, so it is moved through its anchored position.
            var local = transform.InverseTransformPoint(position);
            rect.anchoredPosition = new Vector2(local.X, local.Y);
            Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, rect.anchoredPosition + new Vector2(0f, rise), riseSeconds)
                .SetTarget(rect)
                .SetLink(hint);
        }
        else
        {
            t.TweenPositionY(position.Y + rise, riseSeconds);
        }

        var group = hint.GetComponent<GroupOpacity>();
        if (group is not null)
        {
            Tween.To(() => group.opacity, o => group.opacity = o, 0f, riseSeconds)
                .SetTarget(group)
                .SetLink(hint)
                .OnComplete(() => Destroy(hint));
        }
        else
        {
            Tween.DelayedCall(riseSeconds, () => Destroy(hint));
        }

        return hint;
    }
}
