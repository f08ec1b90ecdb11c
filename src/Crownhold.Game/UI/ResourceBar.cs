using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// A currency counter and the only write path of its saved value: gains and costs update the saved
/// amount and the text, punch the text, and a burst of gains plays up to four rising counting ticks.
/// </summary>
public abstract class ResourceBar : UINode
{
    /// <summary>The counter's text.</summary>
    public UIText? coinConut;

    /// <summary>The counting tick; none = silent.</summary>
    public SoundData? addSound;

    private const int maxSoundTicks = 4;
    private const float tickSeconds = 0.075f;
    private const float pitchStep = 0.01f;

    private int currentCount;
    private bool loaded;
    private int addSoundsCount;
    private float addSoundsTimer;
    private float pitchOffset;

    /// <summary>A counting tick is due, with the pitch to add to its sound.</summary>
    public event Action<float>? OnSoundTick;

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

    /// <summary>Counting ticks still to play.</summary>
    public int AddSoundsCount => addSoundsCount;

    /// <summary>The pitch added to the next tick.</summary>
    public float PitchOffset => pitchOffset;

    /// <summary>Adds a positive amount and saves it; nothing for 0 or less.</summary>
    public void AddCoins(int value)
    {
        if (value <= 0)
        {
            return;
        }

        addSoundsCount = Math.Clamp(addSoundsCount + 1, 0, maxSoundTicks);
        EnsureLoaded();
        currentCount += value;
        Changed();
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
        Changed();
    }

    protected override void Start()
    {
        currentCount = Info.Value;
        loaded = true;
        ShowCount();
    }

    protected override void Update()
    {
        if (addSoundsCount > 0)
        {
            addSoundsTimer -= Time.deltaTime;
            if (addSoundsTimer <= 0f)
            {
                addSoundsCount--;
                addSoundsTimer = tickSeconds;
                PlayTick(pitchOffset);
                OnSoundTick?.Invoke(pitchOffset);
                pitchOffset = addSoundsCount > 0 ? pitchOffset + pitchStep : 0f;
            }
        }

        if (DebugKeys.IsPressed('M'))
        {
            AddCoins(1000);
        }
    }

    // The tick is a 2D sound: it is played at the origin, a little higher each time in a burst.
    private void PlayTick(float pitch)
    {
        if (addSound is null || SoundManager.Instance is not { } sounds)
        {
            return;
        }

        var play = sounds.PlaySound(addSound, Vector3.Zero);
        if (play.source?.audioSource is { } source)
        {
            source.pitch += pitch;
        }
    }

    private void Changed()
    {
        Info.Value = currentCount;
        ShowCount();
        if (coinConut is not null)
        {
            var text = coinConut.transform;
            Tween.Kill(text);
            text.localScale = Vector3.One;
            text.PunchScale(new Vector3(0.4f, 0.4f, 0.4f), 0.3f, 10, 1f);
        }
    }

    private void ShowCount()
    {
        if (coinConut is not null)
        {
            coinConut.text = currentCount.ToString(CultureInfo.InvariantCulture);
        }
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
