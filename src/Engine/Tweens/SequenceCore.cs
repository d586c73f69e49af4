/*
 * Runs one timeline of tweens and callbacks, filled through Sequence before it starts. Items sit
 * in an array sorted by start time; Advance turns elapsed time into a loop number and a position,
 * Map mirrors or bends that position, and Goto walks the items so that Process applies tweens and
 * fires callbacks. NextLoop readies the items between loops. A user callback can kill the sequence
 * in the middle of a walk, so the walk stops once dead is set. ReleaseItems hands the tweens back,
 * and Reset clears the body for its next use.
 */
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tweens;

/// <summary>The pooled body of a sequence; <see cref="Sequence"/> is the caller's versioned handle to it.</summary>
internal sealed class SequenceCore
{
    internal enum Placement { Append, Join, Insert }

    struct Item
    {
        /// <summary>
        /// LastLocal is the tween time last applied, or -1 while none was, so that even time 0 is
        /// applied once.
        /// </summary>
        public float Start, Length, LastLocal;
        public TweenCore? Tween;
        public Action? Callback;
        /// <summary>
        /// Begun outlasts the loops, so a tween reads its start value only once; Done is cleared
        /// for each loop and keeps a callback from firing twice in one.
        /// </summary>
        public bool Begun, Done;
    }

    Item[] items = new Item[8];
    int count;

    internal int version;
    internal TweenSystem system = null!;
    internal object? target;
    internal float duration, delay, elapsed;
    float lastStart, lastT;
    int currentLoop;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal TimeMode timeMode;
    internal bool started, paused, dead;
    internal long createdFrame;
    internal Action? onStart, onUpdate, onComplete, onKill;

    internal int ItemCount => count;

    internal void Reset()
    {
        for (int i = 0; i < count; i++) items[i] = default;
        count = 0;
        target = null;
        duration = delay = elapsed = lastStart = 0;
        // Below any position, so the first Goto counts as forward even when it goes to 0.
        lastT = -1;
        currentLoop = 0;
        loops = 1; loopType = LoopType.Restart; ease = Ease.Linear; timeMode = TimeMode.Game;
        started = paused = dead = false;
        onStart = onUpdate = onComplete = onKill = null;
    }

    internal void Add(Tween tween, Placement placement, float at)
    {
        if (started) { Log.Warning("a sequence that has started cannot take more tweens"); return; }
        var c = tween.Live;
        if (c == null) { Log.Warning("a finished or killed tween cannot join a sequence"); return; }
        if (c.inSequence || c.started || c.elapsed > 0 || c.dead)
        {
            Log.Warning("a tween that is already running or in a sequence cannot join another sequence");
            return;
        }
        if (c.loops < 0) Log.Warning("an endless tween inside a sequence plays once");
        c.inSequence = true;
        // Worked out before duration grows: after appends of 2 s and 1 s, a joined 3 s tween
        // starts at 2 and the duration becomes 5.
        float start = StartFor(placement, at);
        InsertSorted(new Item { Start = start, Length = c.TotalDuration, LastLocal = -1, Tween = c });
        lastStart = start;
        duration = MathF.Max(duration, start + c.TotalDuration);
    }

    internal void AddCallback(Action callback, Placement placement, float at)
    {
        if (started) { Log.Warning("a sequence that has started cannot take more callbacks"); return; }
        float start = StartFor(placement, at);
        InsertSorted(new Item { Start = start, LastLocal = -1, Callback = callback });
        lastStart = start;
        duration = MathF.Max(duration, start);
    }

    internal void AddInterval(float seconds)
    {
        if (started) { Log.Warning("a sequence that has started cannot grow"); return; }
        // A Join after the wait starts where the wait starts, not where it ends.
        lastStart = duration;
        duration += TweenSystem.Sanitize(seconds);
    }

    float StartFor(Placement placement, float at) => placement switch
    {
        Placement.Append => duration,
        Placement.Join => lastStart,
        _ => TweenSystem.Sanitize(at),
    };

    /// <summary>Keeps items ordered by start time, ties in the order they were added, so same-time items run as written.</summary>
    void InsertSorted(Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        int i = count;
        while (i > 0 && items[i - 1].Start > item.Start) { items[i] = items[i - 1]; i--; }
        items[i] = item;
        count++;
    }

    internal bool Targets(object t)
    {
        if (target != null && TweenSystem.Matches(target, t)) return true;
        for (int i = 0; i < count; i++)
            if (items[i].Tween is { target: { } tt } && TweenSystem.Matches(tt, t)) return true;
        return false;
    }

    internal bool AnyTargetDead()
    {
        if (target != null && TweenSystem.IsDead(target)) return true;
        for (int i = 0; i < count; i++)
            if (items[i].Tween is { inert: false } tw && tw.TargetDead) return true;
        return false;
    }

    /// <summary>Advances by <paramref name="dt"/>; true when the sequence has completed.</summary>
    internal bool Advance(float dt)
    {
        elapsed += dt;
        if (elapsed < delay - TweenSystem.Epsilon) return false;
        if (!started) { started = true; TweenSystem.Invoke(onStart, "sequence start"); if (dead) return false; }
        float pos = elapsed - delay;
        // Avoids dividing by zero below; a sequence of no length completes at once, even when set
        // to loop for ever.
        if (duration <= 0) { GotoEnd(); return true; }
        // With a duration of 2 and 3 loops, position 5 is loop 2 at 1 s; position 6 gives loop 3,
        // which is pulled back to 2 and finishes.
        int loop = (int)MathF.Floor((pos + TweenSystem.Epsilon) / duration);
        bool finished = loops > 0 && loop >= loops;
        if (finished) loop = loops - 1;
        // a huge delta over many loops needs no more than one pass per loop; cap it so a hitch cannot stall the frame
        if (loop - currentLoop > 64) currentLoop = loop - 1;
        // Plays each loop left behind to its end, so its remaining callbacks fire even when one
        // frame spans several loops.
        while (currentLoop < loop)
        {
            Goto(Map(duration, currentLoop));
            if (dead) return false;
            NextLoop();
        }
        if (finished) { GotoEnd(); return true; }
        Goto(Map(pos - loop * (float)duration, loop));
        return false;
    }

    /// <summary>Runs to the end of the current loop, firing what is passed on the way.</summary>
    internal void GotoEnd()
    {
        if (!started) { started = true; TweenSystem.Invoke(onStart, "sequence start"); }
        if (dead) return;
        float end = loopType == LoopType.Yoyo && (currentLoop & 1) == 1 ? 0f : duration;
        Goto(end);
    }

    /// <summary>
    /// Odd yoyo loops are mirrored before easing, so they retrace the forward path: with duration 2
    /// and InQuad, raw 0.5 in loop 1 becomes 0.75, then 0.5625, then 1.125 s. The clamp holds
    /// overshooting eases inside the timeline.
    /// </summary>
    float Map(float raw, int loop)
    {
        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (ease == Ease.Linear) return Math.Clamp(back ? duration - raw : raw, 0f, duration); // exact, no round trip
        float tl = duration <= 0 ? 1f : raw / duration;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) tl = 1f - tl;
        return Math.Clamp(Easing.Evaluate(ease, tl), 0f, 1f) * duration;
    }

    void NextLoop()
    {
        currentLoop++;
        if (loopType == LoopType.Restart)
        {
            // Rewinds from last to first, so where several tweens drive one value, the start value
            // of the earliest is left standing.
            for (int i = count - 1; i >= 0; i--)
            {
                ref var it = ref items[i];
                it.Done = false;
                if (it.Tween is { inert: false } tw && it.Begun && it.LastLocal != 0)
                {
                    tw.ApplyAt(0);
                    it.LastLocal = 0;
                }
            }
            lastT = 0;
        }
        else
        {
            // lastT stays at the end just reached, so the next Goto runs the other way.
            for (int i = 0; i < count; i++) items[i].Done = false;
        }
    }

    void Goto(float t)
    {
        bool callbacks = loopType == LoopType.Restart || (currentLoop & 1) == 0;
        // An ease such as OutElastic can step back within a forward pass; callbacks are off for
        // that step, and Done stops those already fired from firing again.
        if (t >= lastT)
        {
            for (int i = 0; i < count && !dead; i++) Process(ref items[i], t, callbacks);
        }
        else
        {
            for (int i = count - 1; i >= 0 && !dead; i--) Process(ref items[i], t, false);
        }
        lastT = t;
        if (!dead) TweenSystem.Invoke(onUpdate, "sequence update");
    }

    void Process(ref Item it, float t, bool callbacks)
    {
        if (it.Tween == null)
        {
            if (callbacks && !it.Done && t >= it.Start - TweenSystem.Epsilon)
            {
                it.Done = true;
                TweenSystem.Invoke(it.Callback, "sequence callback");
            }
            return;
        }
        var tw = it.Tween;
        if (tw.inert) return;
        if (!it.Begun)
        {
            if (t < it.Start - TweenSystem.Epsilon) return;
            it.Begun = true;
            tw.Begin(system.NextSeed());
        }
        // Snaps to the full length near the end, so the last value is exact. For Start 2 and
        // Length 1, t = 2.4 gives 0.4 and t = 3.5 gives 1.
        float local = t >= it.Start + it.Length - TweenSystem.Epsilon ? it.Length : Math.Clamp(t - it.Start, 0f, it.Length);
        // A tween resting at either end is not applied again, which leaves its value free for
        // other items.
        if (local == it.LastLocal) return;
        it.LastLocal = local;
        tw.ApplyAt(local);
        if (local >= it.Length && !it.Done && callbacks)
        {
            it.Done = true;
            TweenSystem.Invoke(tw.onComplete, "complete");
        }
    }

    /// <summary>Hands the nested tweens back to the pool, telling each it was killed.</summary>
    internal void ReleaseItems()
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i].Tween is { } tw)
            {
                // An inert tween goes back without the kill callback. The items keep pointing at
                // returned tweens until Reset clears them.
                if (!tw.inert) TweenSystem.Invoke(tw.onKill, "kill");
                system.ReturnTween(tw);
            }
        }
    }
}
