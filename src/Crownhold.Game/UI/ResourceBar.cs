using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// A currency counter and the only write path of its saved value. This is the plain form the night's
/// rewards need: it keeps and saves the count; the text, the counting sound and the punch come with
/// the counters themselves.
/// </summary>
public abstract class ResourceBar : UINode
{
    private int currentCount;
    private bool loaded;

    /// <summary>The saved value the bar mirrors.</summary>
    public abstract IntInfo Info { get; }

    /// <summary>The shown and saved amount.</summary>
    public int CurrentCount
    {
        get
        {
            EnsureLoaded();
            return currentCount;
        }
    }

    /// <summary>Adds a positive amount and saves it; nothing for 0 or less.</summary>
    public void AddCoins(int value)
    {
        if (value <= 0)
        {
            return;
        }

        EnsureLoaded();
        currentCount += value;
        Info.Value = currentCount;
    }

    /// <summary>Takes a positive amount away and saves it; the result is not checked against 0.</summary>
    public void SubtractCoins(int value)
    {
        if (value <= 0)
        {
            return;
        }

        EnsureLoaded();
        currentCount -= value;
        Info.Value = currentCount;
    }

    protected override void Start()
    {
        currentCount = Info.Value;
        loaded = true;
    }

    // A bar asked to count before its first frame starts from the saved value, not from 0.
    private void EnsureLoaded()
    {
        if (!loaded)
        {
            currentCount = Info.Value;
            loaded = true;
        }
    }
}

/// <summary>The coin counter.</summary>
[ContentType]
public sealed class CoinBar : ResourceBar
{
    public override IntInfo Info => PlayerInfo.Instance!.Coins;
}

/// <summary>The crown counter.</summary>
[ContentType]
public sealed class CrownBar : ResourceBar
{
    public override IntInfo Info => PlayerInfo.Instance!.Crowns;
}
