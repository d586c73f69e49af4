using System.Collections;

namespace OrbitSiege.Engine.Core;

/// <summary>Yield this from a timed sequence to resume after so many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after so many seconds of real time (runs on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume at the first frame at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to resume at the first frame at which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence. Yield one from another sequence to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal bool realTime;
    internal Func<bool>? until;
    internal bool untilValue;
    internal Coroutine? waitingFor;
    internal long yieldFrame = -1;

    internal Coroutine(Component owner) { Owner = owner; }

    public Component Owner { get; }
    /// <summary>False once the sequence has ended or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs timed sequences once per frame, after the frame update.</summary>
public sealed class CoroutineRunner
{
    readonly GameWorld world;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> snapshot = new();

    internal CoroutineRunner(GameWorld world) { this.world = world; }

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"timed sequence not started: {owner} is inactive");
            co.IsRunning = false;
            return co;
        }
        co.stack.Push(routine);
        (owner.coroutines ??= new()).Add(co);
        running.Add(co);
        // a sequence runs to its first yield at once
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.stack.Clear();
        co.Owner.coroutines?.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        if (owner.coroutines == null) return;
        while (owner.coroutines.Count > 0) Stop(owner.coroutines[^1]);
    }

    internal void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (!co.IsRunning) continue;
            // whatever it waits for, a sequence never resumes in the frame it yielded in
            if (co.yieldFrame == world.Clock.FrameCount) continue;
            if (co.waitingFor != null)
            {
                if (co.waitingFor.IsRunning) continue;
                co.waitingFor = null;
            }
            else if (co.until != null)
            {
                if (co.until() != co.untilValue) continue;
                co.until = null;
            }
            else
            {
                double now = co.realTime ? world.Clock.RealTime : world.Clock.Time;
                if (now + Clock.TimeEpsilon < co.resumeAt) continue;
            }
            Advance(co);
        }
        running.RemoveAll(c => !c.IsRunning);
    }

    void Advance(Coroutine co)
    {
        while (co.IsRunning && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"timed sequence of {co.Owner} failed: {e}");
                Stop(co);
                return;
            }
            if (!co.IsRunning) return;
            if (!moved) { co.stack.Pop(); continue; }
            var y = top.Current;
            co.resumeAt = 0;
            co.yieldFrame = world.Clock.FrameCount;
            switch (y)
            {
                case null:
                    co.realTime = true; co.resumeAt = 0; return;
                case WaitForSeconds w:
                    co.realTime = false; co.resumeAt = world.Clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    co.realTime = true; co.resumeAt = world.Clock.RealTime + w.Seconds; return;
                case WaitUntil w:
                    co.until = w.Condition; co.untilValue = true; return;
                case WaitWhile w:
                    co.until = w.Condition; co.untilValue = false; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                case Coroutine other:
                    co.waitingFor = other; return;
                default:
                    co.realTime = true; co.resumeAt = 0; return;
            }
        }
        if (co.IsRunning && co.stack.Count == 0) Stop(co);
    }
}
