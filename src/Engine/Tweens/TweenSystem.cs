using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tweens;

/// <summary>Runs every tween and sequence of a world, after timed sequences and delayed calls each frame.</summary>
/// <remarks>
/// Reach it with <c>world.System&lt;TweenSystem&gt;()</c>, or use the chainable helpers of <see cref="TweenExtensions"/>
/// and <see cref="Tweening"/>. Tween and sequence bodies are pooled; <see cref="SetCapacity"/> preallocates them, and
/// needing more than the capacity grows it with a single warning. Starting and finishing tweens in steady state
/// allocates nothing beyond the caller's own delegates. A tween whose target (component, scene object, transform or
/// <see cref="ILivenessAware"/>) has died stops at its next update without completing. Main thread only.
/// </remarks>
public sealed class TweenSystem : IEngineSystem
{
    public int Order => SystemOrder.Tweens;
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    GameWorld? world;
    readonly List<TweenCore> tweens = new(DefaultTweenCapacity);
    readonly List<SequenceCore> sequences = new(DefaultSequenceCapacity);
    readonly Stack<TweenCore> tweenPool = new(DefaultTweenCapacity);
    readonly Stack<SequenceCore> sequencePool = new(DefaultSequenceCapacity);
    int tweenCapacity, sequenceCapacity, tweensInUse, sequencesInUse;
    bool warnedTweens, warnedSequences;
    uint seed = 0x2545F491u;

    public TweenSystem() => SetCapacity(DefaultTweenCapacity, DefaultSequenceCapacity);

    /// <summary>The ease of new tweens: <see cref="Ease.OutQuad"/> unless changed. Sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int TweenCapacity => tweenCapacity;
    public int SequenceCapacity => sequenceCapacity;
    /// <summary>Tween bodies in use (running on their own or inside a sequence).</summary>
    public int TweensInUse => tweensInUse;
    public int SequencesInUse => sequencesInUse;

    internal bool WarnedTweenCapacity => warnedTweens;
    internal bool WarnedSequenceCapacity => warnedSequences;
    /// <summary>Tweens and sequences stopped by an exception (logged), for tests.</summary>
    internal int Failures { get; private set; }

    void IEngineSystem.Attach(GameWorld w) => world = w;

    /// <summary>Sets how many tweens and sequences may be alive at once before the pools must grow, and preallocates them.</summary>
    public void SetCapacity(int tweenCount, int sequenceCount)
    {
        tweenCapacity = Math.Max(1, tweenCount);
        sequenceCapacity = Math.Max(1, sequenceCount);
        while (tweensInUse + tweenPool.Count < tweenCapacity) tweenPool.Push(new TweenCore { system = this });
        while (tweenPool.Count > 0 && tweensInUse + tweenPool.Count > tweenCapacity) tweenPool.Pop();
        while (sequencesInUse + sequencePool.Count < sequenceCapacity) sequencePool.Push(new SequenceCore { system = this });
        while (sequencePool.Count > 0 && sequencesInUse + sequencePool.Count > sequenceCapacity) sequencePool.Pop();
        if (tweens.Capacity < tweenCapacity) tweens.Capacity = tweenCapacity;
        if (sequences.Capacity < sequenceCapacity) sequences.Capacity = sequenceCapacity;
    }

    long Frame => world?.Clock.FrameCount ?? 0;

    internal uint NextSeed()
    {
        seed = seed * 1664525u + 1013904223u;
        return seed;
    }

    internal TweenCore Rent(object? target, TweenChannel channel, TweenMotion motion, float duration)
    {
        if (tweenPool.Count == 0)
        {
            if (tweensInUse >= tweenCapacity)
            {
                if (!warnedTweens)
                {
                    warnedTweens = true;
                    Log.Warning($"more than {tweenCapacity} tweens at once; the pool grows (raise it with SetCapacity)");
                }
                tweenCapacity = Math.Max(tweenCapacity * 2, tweensInUse + 1);
            }
            tweenPool.Push(new TweenCore { system = this });
        }
        var c = tweenPool.Pop();
        tweensInUse++;
        c.Reset();
        c.target = target;
        c.channel = channel;
        c.motion = motion;
        c.duration = Sanitize(duration);
        c.ease = DefaultEase;
        c.createdFrame = Frame;
        tweens.Add(c);
        return c;
    }

    internal void ReturnTween(TweenCore c)
    {
        c.version++;
        c.Reset();
        c.dead = true;
        tweensInUse--;
        tweenPool.Push(c);
    }

    SequenceCore RentSequence()
    {
        if (sequencePool.Count == 0)
        {
            if (sequencesInUse >= sequenceCapacity)
            {
                if (!warnedSequences)
                {
                    warnedSequences = true;
                    Log.Warning($"more than {sequenceCapacity} tween sequences at once; the pool grows (raise it with SetCapacity)");
                }
                sequenceCapacity = Math.Max(sequenceCapacity * 2, sequencesInUse + 1);
            }
            sequencePool.Push(new SequenceCore { system = this });
        }
        var s = sequencePool.Pop();
        sequencesInUse++;
        s.Reset();
        s.createdFrame = Frame;
        sequences.Add(s);
        return s;
    }

    /// <summary>A new, empty sequence, optionally belonging to <paramref name="target"/>.</summary>
    public Sequence Sequence(object? target = null)
    {
        var s = RentSequence();
        s.target = target;
        return new Sequence(s);
    }

    /// <summary>Tweens a float through a getter and setter; <paramref name="target"/> (may be null) is its owner for kills and liveness.</summary>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var c = Rent(target, TweenChannel.Float, TweenMotion.Lerp, duration);
        c.getF = getter; c.setF = setter; c.end = new Vector4(endValue, 0, 0, 0);
        return new Tween(c);
    }

    public Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var c = Rent(target, TweenChannel.Vector2, TweenMotion.Lerp, duration);
        c.getV2 = getter; c.setV2 = setter; c.end = new Vector4(endValue, 0, 0);
        return new Tween(c);
    }

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var c = Rent(target, TweenChannel.Vector3, TweenMotion.Lerp, duration);
        c.getV3 = getter; c.setV3 = setter; c.end = new Vector4(endValue, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a Vector4 (an RGBA colour, 0..1 each) through a getter and setter.</summary>
    public Tween To(object? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
    {
        var c = Rent(target, TweenChannel.Vector4, TweenMotion.Lerp, duration);
        c.getV4 = getter; c.setV4 = setter; c.end = endValue;
        return new Tween(c);
    }

    /// <summary>An arc from the current value to <paramref name="endValue"/>: <paramref name="jumps"/> hops of height <paramref name="jumpPower"/> along +Y.</summary>
    public Tween Jump(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float jumpPower, int jumps, float duration)
    {
        var c = Rent(target, TweenChannel.Vector2, TweenMotion.Jump, duration);
        c.getV2 = getter; c.setV2 = setter; c.end = new Vector4(endValue, 0, 0);
        c.power = jumpPower; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }

    public Tween Jump(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int jumps, float duration)
    {
        var c = Rent(target, TweenChannel.Vector3, TweenMotion.Jump, duration);
        c.getV3 = getter; c.setV3 = setter; c.end = new Vector4(endValue, 0);
        c.power = jumpPower; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }

    /// <summary>Swings the value towards <paramref name="punch"/> and back, <paramref name="vibrato"/> times, dying out.</summary>
    /// <remarks>Adds to the value rather than owning it; <paramref name="elasticity"/> (0..1) is how far it swings past the start.</remarks>
    public Tween Punch(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = Rent(target, TweenChannel.Vector3, TweenMotion.Punch, duration);
        c.getV3 = getter; c.setV3 = setter;
        SetupPunch(c, punch, vibrato, elasticity);
        return new Tween(c);
    }

    /// <summary>Shakes the value randomly by up to <paramref name="strength"/> per axis, ending where it began.</summary>
    /// <remarks>
    /// <paramref name="vibrato"/> is moves per second (at least two moves in all); each move heads back the way the last
    /// came, turned by up to <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the moves shrink.
    /// Adds to the value, like a punch.
    /// </remarks>
    public Tween Shake(object? target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var c = Rent(target, TweenChannel.Vector3, TweenMotion.Shake, duration);
        c.getV3 = getter; c.setV3 = setter;
        SetupShake(c, strength, vibrato, randomness, fadeOut);
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, as a tween (so kill-all stops it too).</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var c = Rent(null, TweenChannel.None, TweenMotion.Lerp, delay);
        c.onComplete = callback;
        c.timeMode = realTime ? TimeMode.Real : TimeMode.Game;
        return new Tween(c);
    }

    internal static void SetupPunch(TweenCore c, Vector3 punch, int vibrato, float elasticity)
    {
        c.end = new Vector4(punch, 0);
        c.count = Math.Max(1, vibrato);
        c.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal static void SetupShake(TweenCore c, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        c.end = new Vector4(strength, 0);
        c.count = Math.Max(1, vibrato);
        c.randomness = Math.Clamp(randomness, 0f, 180f);
        c.fadeOut = fadeOut;
    }

    /// <summary>Stops the tweens and sequences of <paramref name="target"/>; returns how many stopped.</summary>
    /// <remarks>
    /// Matches tweens whose target is <paramref name="target"/>, and for a scene object also the tweens of its transform
    /// and components. A sequence stops whole when it belongs to the target or holds a tween of it.
    /// With <paramref name="complete"/> each jumps to its end and runs its completion callbacks.
    /// </remarks>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var c = tweens[i];
            if (c.dead || c.inSequence || c.target == null || !Matches(c.target, target)) continue;
            KillTween(c, complete);
            n++;
        }
        for (int i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (s.dead || !s.Targets(target)) continue;
            KillSequence(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops every tween and sequence; returns how many stopped.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var c = tweens[i];
            if (c.dead || c.inSequence) continue;
            KillTween(c, complete);
            n++;
        }
        for (int i = 0; i < sequences.Count; i++)
        {
            if (sequences[i].dead) continue;
            KillSequence(sequences[i], complete);
            n++;
        }
        return n;
    }

    /// <summary>True if a live tween or sequence belongs to <paramref name="target"/> (same matching as <see cref="Kill"/>).</summary>
    public bool IsTweening(object target)
    {
        foreach (var c in tweens)
            if (!c.dead && !c.inSequence && c.target != null && Matches(c.target, target)) return true;
        foreach (var s in sequences)
            if (!s.dead && s.Targets(target)) return true;
        return false;
    }

    /// <summary>Live tweens running on their own (not inside a sequence).</summary>
    public int ActiveTweenCount
    {
        get
        {
            int n = 0;
            foreach (var c in tweens) if (!c.dead && !c.inSequence) n++;
            return n;
        }
    }

    public int ActiveSequenceCount
    {
        get
        {
            int n = 0;
            foreach (var s in sequences) if (!s.dead) n++;
            return n;
        }
    }

    internal void KillTween(TweenCore c, bool complete)
    {
        if (c.dead || c.inert) return;
        if (c.inSequence)
        {
            // the sequence keeps the body until it ends; the handle goes stale now
            if (complete) { EnsureBegun(c); c.ApplyAt(c.TotalDuration); Invoke(c.onComplete, "complete"); }
            else c.RemoveOffset();
            c.inert = true;
            c.version++;
            Invoke(c.onKill, "kill");
            return;
        }
        if (complete && !float.IsPositiveInfinity(c.TotalDuration))
        {
            EnsureBegun(c);
            c.ApplyAt(c.TotalDuration);
            Invoke(c.onComplete, "complete");
        }
        else if (complete)
        {
            EnsureBegun(c);
            c.ApplyAt(c.delay + c.duration);
            Invoke(c.onComplete, "complete");
        }
        else c.RemoveOffset();
        Finish(c);
    }

    void EnsureBegun(TweenCore c)
    {
        if (!c.started) c.Begin(NextSeed());
    }

    void Finish(TweenCore c)
    {
        if (c.dead) return;
        c.dead = true;
        c.version++;
        // the body goes back to the pool at the next update's compaction, so nothing reuses it while lists still hold it
        Invoke(c.onKill, "kill");
    }

    internal void KillSequence(SequenceCore s, bool complete)
    {
        if (s.dead) return;
        if (complete)
        {
            s.GotoEnd();
            if (s.dead) return;
            s.dead = true;
            s.version++;
            Invoke(s.onComplete, "sequence complete");
        }
        else
        {
            s.dead = true;
            s.version++;
        }
        Invoke(s.onKill, "sequence kill");
    }

    void IEngineSystem.LateUpdate(GameWorld w) => Advance(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime, w.Clock.FrameCount);

    void IEngineSystem.Dispose(GameWorld w) => KillAll();

    internal void Advance(float gameDelta, float realDelta, long frame)
    {
        int n = tweens.Count; // tweens made by callbacks wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = tweens[i];
            if (c.dead || c.inSequence || c.paused || c.createdFrame == frame) continue;
            StepTween(c, c.timeMode == TimeMode.Real ? realDelta : gameDelta);
        }
        int m = sequences.Count;
        for (int i = 0; i < m; i++)
        {
            var s = sequences[i];
            if (s.dead || s.paused || s.createdFrame == frame) continue;
            StepSequence(s, s.timeMode == TimeMode.Real ? realDelta : gameDelta);
        }
        Compact();
    }

    void StepTween(TweenCore c, float dt)
    {
        try
        {
            if (c.TargetDead) { Finish(c); return; }
            c.elapsed += dt;
            if (c.elapsed < c.delay - Epsilon) return;
            if (!c.started)
            {
                c.Begin(NextSeed());
                if (c.dead) return;
            }
            float total = c.TotalDuration;
            if (c.elapsed >= total - Epsilon)
            {
                c.ApplyAt(total);
                if (c.dead) return;
                Invoke(c.onComplete, "complete");
                Finish(c);
                return;
            }
            c.ApplyAt(c.elapsed);
        }
        catch (Exception e)
        {
            Failures++;
            Log.Error($"tween of {c.target?.ToString() ?? "no target"} failed and stops: {e.GetType().Name}: {e.Message}");
            Finish(c);
        }
    }

    void StepSequence(SequenceCore s, float dt)
    {
        try
        {
            if (s.AnyTargetDead())
            {
                s.dead = true;
                s.version++;
                Invoke(s.onKill, "sequence kill");
                return;
            }
            if (s.Advance(dt) && !s.dead)
            {
                s.dead = true;
                s.version++;
                Invoke(s.onComplete, "sequence complete");
                Invoke(s.onKill, "sequence kill");
            }
        }
        catch (Exception e)
        {
            Failures++;
            Log.Error($"tween sequence failed and stops: {e.GetType().Name}: {e.Message}");
            if (!s.dead) { s.dead = true; s.version++; }
        }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var c = tweens[i];
            if (c.inSequence) continue; // owned by its sequence now
            if (c.dead) { ReturnTween(c); continue; }
            tweens[w++] = c;
        }
        tweens.RemoveRange(w, tweens.Count - w);

        w = 0;
        for (int i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (s.dead)
            {
                s.ReleaseItems();
                s.Reset();
                sequencesInUse--;
                sequencePool.Push(s);
                continue;
            }
            sequences[w++] = s;
        }
        sequences.RemoveRange(w, sequences.Count - w);
    }

    internal static bool Matches(object tweenTarget, object query)
    {
        if (ReferenceEquals(tweenTarget, query)) return true;
        if (query is SceneObject o)
        {
            return tweenTarget switch
            {
                Transform t => t.SceneObject == o,
                Component c => c.SceneObject == o,
                _ => false,
            };
        }
        return false;
    }

    internal static bool IsDead(object target) => !Liveness.IsAlive(target);

    /// <summary>Seconds of slack so float sums of frame deltas land on the times they were meant to reach.</summary>
    internal const float Epsilon = 1e-5f;

    internal static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;

    internal static void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"tween {what} callback failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
