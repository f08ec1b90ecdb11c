using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>The opening of a countdown dial: the caption pops in, then the dial.</summary>
internal static class DialPopIn
{
    private const float popSeconds = 0.2f;

    /// <summary>
    /// Shrinks the caption and the dial to nothing and returns a sequence, linked to the owner, that pops
    /// them in one after the other. A missing piece still takes its turn, so the timing stays the same.
    /// </summary>
    public static Sequence Start(EngineObject owner, Transform? caption, Transform? dial)
    {
        caption?.localScale = System.Numerics.Vector3.Zero;
        dial?.localScale = System.Numerics.Vector3.Zero;
        var seq = Tween.Sequence().SetLink(owner);
        Pop(seq, caption);
        Pop(seq, dial);
        return seq;
    }

    /// <summary>Sets the dial's fill when there is a dial image.</summary>
    public static void SetFill(UIImage? image, float fill)
    {
        if (image is not null)
        {
            image.fillAmount = fill;
        }
    }

    private static void Pop(Sequence seq, Transform? part)
    {
        if (part is not null)
        {
            seq.Append(part.TweenScale(1f, popSeconds).SetEase(Ease.OutBack));
        }
        else
        {
            seq.AppendInterval(popSeconds);
        }
    }
}
