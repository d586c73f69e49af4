namespace OrbitSiege.Engine.Core;

/// <summary>A delayed call; <see cref="Cancel"/> stops it. It also dies with its owner.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, Action? action, double due, bool realTime, SceneObject? destroys = null)
    {
        Owner = owner; Action = action; Due = due; RealTime = realTime; Destroys = destroys;
    }

    public Component? Owner { get; }
    internal Action? Action { get; }
    // a delayed destruction needs no closure of its own (damage numbers ask for one every hit)
    internal SceneObject? Destroys { get; }
    internal double Due { get; }
    internal bool RealTime { get; }
    /// <summary>True until the call has run or was cancelled.</summary>
    public bool IsPending { get; internal set; } = true;

    public void Cancel()
    {
        IsPending = false;
        Owner?.scheduled?.Remove(this);
    }
}

/// <summary>Runs delayed calls at the frame in which they fall due, after timed sequences.</summary>
public sealed class Scheduler
{
    readonly GameWorld world;
    readonly List<ScheduledCall> pending = new();
    readonly List<ScheduledCall> due = new();

    internal Scheduler(GameWorld world) { this.world = world; }

    public int Count => pending.Count;

    /// <summary>Schedules a call; with no owner it lives as long as the world.</summary>
    public ScheduledCall Add(Component? owner, Action action, float delay, bool realTime = false)
    {
        double now = realTime ? world.Clock.RealTime : world.Clock.Time;
        var call = new ScheduledCall(owner, action, now + Math.Max(0, delay), realTime);
        if (owner != null) (owner.scheduled ??= new()).Add(call);
        pending.Add(call);
        return call;
    }

    /// <summary>Marks <paramref name="obj"/> for destruction after <paramref name="delay"/> game seconds.</summary>
    internal void AddDestroy(SceneObject obj, float delay) =>
        pending.Add(new ScheduledCall(null, null, world.Clock.Time + Math.Max(0, delay), false, obj));

    internal void CancelAll(Component owner)
    {
        if (owner.scheduled == null) return;
        foreach (var c in owner.scheduled) c.IsPending = false;
        owner.scheduled.Clear();
    }

    internal void Tick()
    {
        due.Clear();
        foreach (var c in pending)
        {
            if (!c.IsPending) continue;
            double now = c.RealTime ? world.Clock.RealTime : world.Clock.Time;
            if (now + Clock.TimeEpsilon >= c.Due) due.Add(c);
        }
        foreach (var c in due)
        {
            if (!c.IsPending) continue;
            if (c.Owner != null && !c.Owner.IsAlive) { c.Cancel(); continue; }
            c.IsPending = false;
            c.Owner?.scheduled?.Remove(c);
            if (c.Destroys != null) { world.QueueDestroy(c.Destroys, 0); continue; }
            try { c.Action!(); }
            catch (Exception e) { Log.Error($"delayed call of {c.Owner?.ToString() ?? "world"} failed: {e}"); }
        }
        pending.RemoveAll(c => !c.IsPending);
    }
}
