using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Pools;

/// <summary>The flight of a pooled projectile: from its hand-out to its return, or until its game-time lifetime runs out.</summary>
/// <remarks>
/// A timestamp rather than a started sequence keeps a warm pool's shots free of allocation; the pool's deactivation
/// ends the flight all the same. <see cref="Land"/> answers true once per flight, so two contacts in one step never
/// return a projectile twice.
/// </remarks>
public struct ProjectileLifetime
{
    // float sums of frame deltas land a hair before the time they were meant to reach
    const double Slack = 1e-5;

    double expireAt;
    long launchFrame;

    public bool InFlight { get; private set; }

    /// <summary>Game time of the hand-out.</summary>
    public double LaunchedAt { get; private set; }

    /// <summary>Starts a flight of <paramref name="duration"/> game seconds (when the pool hands the projectile out).</summary>
    public void Launch(Clock clock, float duration)
    {
        InFlight = true;
        LaunchedAt = clock.Time;
        expireAt = LaunchedAt + duration;
        launchFrame = clock.FrameCount;
    }

    /// <summary>Makes the flight last <paramref name="seconds"/> from its hand-out instead.</summary>
    public void LastFor(double seconds) => expireAt = LaunchedAt + seconds;

    /// <summary>Makes the flight last at least until game time <paramref name="time"/>.</summary>
    public void KeepUntil(double time) => expireAt = Math.Max(expireAt, time);

    /// <summary>Ends the flight; true only for the call that ended it.</summary>
    public bool Land()
    {
        if (!InFlight) return false;
        InFlight = false;
        return true;
    }

    /// <summary>True while in flight once the lifetime has run out, never in the frame of the hand-out.</summary>
    public readonly bool HasExpired(Clock clock) => InFlight && clock.FrameCount != launchFrame && clock.Time + Slack >= expireAt;
}
