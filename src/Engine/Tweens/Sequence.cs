namespace OrbitSiege.Engine.Tweens;

/// <summary>A handle to a tween sequence: tweens and callbacks laid out on one timeline.</summary>
/// <remarks>
/// Build it in the frame it was created (it starts advancing at the next frame): <see cref="Append"/> puts a tween
/// after everything so far, <see cref="Join"/> starts it with the previously added item, <see cref="Insert"/> at a
/// given time. Tweens handed to a sequence stop running on their own and follow the sequence's clock, delay and pause.
/// Each tween of a sequence reads its start value when the timeline first reaches it. The sequence's own ease
/// (default <see cref="Ease.Linear"/>) bends its whole timeline. If the target of any tween in it dies, the whole
/// sequence stops without completing. Stale handles do nothing, as with <see cref="Tween"/>.
/// </remarks>
public readonly struct Sequence
{
    readonly SequenceCore? core;
    readonly int version;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal SequenceCore? Live => core != null && core.version == version ? core : null;

    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && !c.paused;

    /// <summary>Seconds of one loop of the timeline (without the sequence's delay).</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Live?.Add(tween, SequenceCore.Placement.Append, 0);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last added item, so the two run together.</summary>
    public Sequence Join(Tween tween)
    {
        Live?.Add(tween, SequenceCore.Placement.Join, 0);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds of the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Live?.Add(tween, SequenceCore.Placement.Insert, atTime);
        return this;
    }

    /// <summary>Lengthens the timeline by an empty wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Live?.AddInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once per loop when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Live?.AddCallback(callback, SequenceCore.Placement.Append, 0);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once per loop when the timeline reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        Live?.AddCallback(callback, SequenceCore.Placement.Insert, atTime);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the start time of the last added item.</summary>
    public Sequence JoinCallback(Action callback)
    {
        Live?.AddCallback(callback, SequenceCore.Placement.Join, 0);
        return this;
    }

    /// <summary>Eases the whole timeline (default linear); the tweens inside keep their own eases too.</summary>
    public Sequence SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease;
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (Live is { } c) c.delay = TweenSystem.Sanitize(seconds);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1: for ever). Callbacks fire on forward passes only.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.loops = loops < 0 ? -1 : Math.Max(1, loops); c.loopType = type; }
        return this;
    }

    /// <summary>Runs on real time, whatever the time scale.</summary>
    public Sequence SetRealTime(bool realTime = true) => SetTimeMode(realTime ? TimeMode.Real : TimeMode.Game);

    public Sequence SetTimeMode(TimeMode mode)
    {
        if (Live is { } c) c.timeMode = mode;
        return this;
    }

    /// <summary>The object the sequence belongs to: kill-by-target finds it, and it stops when the target dies.</summary>
    public Sequence SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    public Sequence OnStart(Action? callback)
    {
        if (Live is { } c) c.onStart = callback;
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        if (Live is { } c) c.onKill = callback;
        return this;
    }

    public Sequence Pause()
    {
        if (Live is { } c) c.paused = true;
        return this;
    }

    public Sequence Play()
    {
        if (Live is { } c) c.paused = false;
        return this;
    }

    /// <summary>Stops the sequence where it is, or runs it to its end (firing the callbacks it passes) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.system.KillSequence(c, complete);
    }

    public void Complete() => Kill(true);
}
