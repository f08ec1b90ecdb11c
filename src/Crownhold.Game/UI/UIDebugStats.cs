/*
 * Offers three text slots through a singleton; each setter hands its own field to one helper,
 * which replaces the previous text.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>Three free debug texts.</summary>
[ContentType]
public sealed class UIDebugStats : SingletonComponent<UIDebugStats>
{
    public UIText? info1;

    public UIText? info2;

    public UIText? info3;

    public void SetInfo1(string value) => Set(info1, value);

    public void SetInfo2(string value) => Set(info2, value);

    public void SetInfo3(string value) => Set(info3, value);

    private static void Set(UIText? text, string value)
    {
        // An unassigned slot drops the value, so callers need not check which texts exist.
        if (text is not null)
        {
            text.text = value;
        }
    }
}
