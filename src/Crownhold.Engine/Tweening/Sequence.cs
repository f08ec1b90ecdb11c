using Crownhold.Engine.Core;

namespace Crownhold.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Build it before it starts (on the frame after it was
/// made); nested tweens take their start values when the timeline first reaches them, a nested
/// tween's delay becomes an offset, and a nested tween looping for ever plays once. Callbacks run when
/// the timeline passes them forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private float lastInsertTime;
    private float playhead;

    /// <summary>Callbacks at or before this time have run in the current pass (-1: none yet).</summary>
    private float callbackCursor = -1f;

    internal Sequence()
        : base(0f, Ease.Linear)
    {
    }

    internal override bool isPooled => true;

    internal void Setup()
    {
        Revive(0f, Ease.Linear);
        Clear();
    }

    /// <summary>Nested tweens marked recyclable go back to the pool with the sequence.</summary>
    internal override void Release(TweenSystem owner)
    {
        foreach (var entry in entries)
        {
            if (entry.tween is { recyclable: true, isActive: false } nested)
            {
                owner.Recycle(nested);
            }
        }

        Clear();
        base.Release(owner);
    }

    private void Clear()
    {
        entries.Clear();
        lastInsertTime = 0f;
        playhead = 0f;
        callbackCursor = -1f;
    }

    /// <summary>Adds the tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Place(duration, tween);

    /// <summary>Adds the tween at the start time of the tween added last, so both play together.</summary>
    public Sequence Join(Tween tween) => Place(lastInsertTime, tween);

    /// <summary>Adds the tween at a time of the sequence (seconds from its start).</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    /// <summary>Adds a wait after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild())
        {
            lastInsertTime = duration;
            duration += MathF.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Adds a call after everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a call at a time of the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (CanBuild())
        {
            float at = MathF.Max(0f, atSeconds);
            entries.Add(new Entry(at, null, callback));
            duration = MathF.Max(duration, at);
        }

        return this;
    }

    internal override bool Targets(object obj)
    {
        if (target is not null)
        {
            return Matches(target, obj);
        }

        // A sequence without its own target belongs to what its tweens animate.
        foreach (var entry in entries)
        {
            if (entry.tween is not null && entry.tween.Targets(obj))
            {
                return true;
            }
        }

        return false;
    }

    private protected override void Render(float loopTime, bool callbacks)
    {
        float to = duration <= 0f ? 0f : Math.Clamp(EasedProgress(loopTime) * duration, 0f, duration);
        if (to >= playhead)
        {
            PlayForwards(to, callbacks);
        }
        else
        {
            Rewind(to);
        }

        playhead = to;
    }

    private protected override void OnKilled()
    {
        foreach (var entry in entries)
        {
            entry.tween?.KillNow();
        }
    }

    private void PlayForwards(float to, bool callbacks)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.tween is null)
            {
                if (callbacks && entry.at > callbackCursor && entry.at <= to)
                {
                    Invoke(entry.callback);
                    if (!isActive)
                    {
                        return;
                    }
                }

                continue;
            }

            float local = to - entry.at;
            if (local < 0f)
            {
                continue;
            }

            var tween = entry.tween;
            local = MathF.Min(local, tween.playDuration);
            if ((tween.isStarted && tween.elapsed == local) || tween.IsTargetDestroyed())
            {
                continue;
            }

            tween.Goto(local, callbacks);
        }

        callbackCursor = to;
    }

    private void Rewind(float to)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var tween = entries[i].tween;
            if (tween is null || !tween.isStarted || tween.IsTargetDestroyed())
            {
                continue;
            }

            float local = Math.Clamp(to - entries[i].at, 0f, tween.playDuration);
            if (tween.elapsed != local)
            {
                tween.Goto(local, callbacks: false);
            }
        }

        callbackCursor = to <= 0f ? -1f : to;
    }

    private Sequence Place(float at, Tween tween)
    {
        if (!CanBuild() || !CanAdopt(tween))
        {
            return this;
        }

        float start = at + tween.delay;
        tween.delay = 0f;
        if (tween.loops < 0)
        {
            Log.Warning("A tween looping for ever plays once inside a sequence.");
            tween.loops = 1;
        }

        tween.Reparent(this);
        lastInsertTime = start;
        entries.Add(new Entry(start, tween, null));
        duration = MathF.Max(duration, start + tween.playDuration);
        return this;
    }

    private bool CanBuild()
    {
        if (isStarted || !isActive)
        {
            Log.Warning("A sequence cannot change once it has started or been killed.");
            return false;
        }

        return true;
    }

    private bool CanAdopt(Tween tween)
    {
        bool cycle = false;
        for (Tween? s = this; s is not null; s = s.parent)
        {
            cycle |= ReferenceEquals(s, tween);
        }

        if (cycle || tween.isStarted || tween.isNested || !tween.isActive)
        {
            Log.Warning("Only a fresh tween that is not in another sequence can be added to a sequence.");
            return false;
        }

        return true;
    }

    private readonly record struct Entry(float at, Tween? tween, Action? callback);
}
