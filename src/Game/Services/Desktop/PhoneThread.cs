using System.Collections.Concurrent;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>One thread of the desktop phone (its UI thread or an SDK's own thread): runs posted work in order.</summary>
/// <remarks>The operating-system thread starts with the first post, so a world that never talks to a service never
/// starts one. Every post to a thread that answers the game is counted by the phone until its work has run, which is
/// how the phone knows it is idle; a thread that never answers (the analytics writer) is not waited for.</remarks>
public sealed class PhoneThread
{
    readonly DesktopPhone phone;
    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    readonly bool settles;
    int started;

    internal PhoneThread(DesktopPhone phone, string name, bool settles = true)
    {
        this.phone = phone;
        this.settles = settles;
        Name = name;
        thread = new Thread(Run) { Name = name, IsBackground = true };
    }

    public string Name { get; }

    /// <summary>True when called on this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Runs <paramref name="action"/> on this thread after the work posted before it; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (settles) phone.BeginWork();
        try { work.Add(action); }
        catch (InvalidOperationException)
        {
            // the phone is shutting down with its world; nothing is left to answer
            if (settles) phone.EndWork();
            return;
        }
        if (Volatile.Read(ref started) == 0 && Interlocked.CompareExchange(ref started, 1, 0) == 0) thread.Start();
    }

    void Run()
    {
        // the lines of the work done here belong to the phone's world
        Log.OfThread = phone.World?.Log;
        foreach (var action in work.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { Log.Error($"{Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            finally { if (settles) phone.EndWork(); }
        }
    }

    internal void Stop()
    {
        work.CompleteAdding();
        if (Volatile.Read(ref started) == 1 && !IsCurrent) thread.Join(TimeSpan.FromSeconds(2));
    }
}
