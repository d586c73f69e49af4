namespace OrbitSiege.Engine.Tweens;

/// <summary>A handle to a running tween, returned by the tween factories; its setters chain.</summary>
/// <remarks>
/// Tween bodies are pooled: once a tween has completed or was killed its handle goes stale, and every call on a
/// stale handle (or on <c>default</c>) does nothing, so a kept handle can never touch a later tween.
/// A tween starts advancing at the frame after it was created; it reads its start value when its delay ends.
/// Main thread only.
/// </remarks>
public readonly struct Tween
{
    readonly TweenCore? core;
    readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal TweenCore? Live => core != null && core.version == version ? core : null;

    /// <summary>True until the tween has completed or was killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { } c && !c.paused;

    /// <summary>Seconds of one loop (without delay); 0 once stale.</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>The target given at creation or by <see cref="SetTarget"/> (used by kill-by-target and liveness).</summary>
    public object? Target => Live?.target;

    /// <summary>The easing curve (default <see cref="TweenSystem.DefaultEase"/>). Punches and shakes ignore it.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting (the start value is read when the wait ends).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.delay = TweenSystem.Sanitize(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; inside a sequence -1 counts as once).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.loops = loops < 0 ? -1 : Math.Max(1, loops); c.loopType = type; }
        return this;
    }

    /// <summary>Runs on real time, whatever the time scale (ignored inside a sequence: the sequence's clock rules).</summary>
    public Tween SetRealTime(bool realTime = true) => SetTimeMode(realTime ? TimeMode.Real : TimeMode.Game);

    public Tween SetTimeMode(TimeMode mode)
    {
        if (Live is { } c) c.timeMode = mode;
        return this;
    }

    /// <summary>Sets the object this tween belongs to, for <see cref="TweenSystem.Kill"/> and for stopping when it dies.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (a rotation is multiplied on).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.relative = relative;
        return this;
    }

    /// <summary>Called once, when the delay has passed and the start value was read.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } c) c.onStart = callback;
        return this;
    }

    /// <summary>Called after every update that wrote a value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed by a kill with completion). Replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    /// <summary>Called once when the tween ends for any reason (after <see cref="OnComplete"/> if it completed).</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } c) c.onKill = callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c) c.paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } c) c.paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, or at its end value with its completion callback when <paramref name="complete"/>.</summary>
    /// <remarks>A punch or shake takes back the offset it still adds. Inside a sequence the tween just stops taking part.</remarks>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.system.KillTween(c, complete);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete() => Kill(true);
}
