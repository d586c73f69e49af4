using System.Globalization;
using OrbitSiege.Engine;
using OrbitSiege.Game;

namespace OrbitSiege;

/// <summary>--record and --replay: what a recording notes about how its run was started, and the replayed run's start.</summary>
static class ReplayRun
{
    const string AutoplayKey = "autoplay", HostKey = "host", LimitKey = "limitSeconds", StopWhenOverKey = "stopWhenOver";

    /// <summary>This build: the launcher's loop, the game, the engine and the physics all shape a run's path.</summary>
    public static string GameVersion() => ReplayIdentity.Build(typeof(GameLauncher).Assembly, typeof(GameData).Assembly,
        typeof(GameWorld).Assembly, typeof(Jitter2.World).Assembly);

    public static string DataHash(GameData data) => ReplayIdentity.HashFolder(data.Folder);

    /// <summary>How a run ends: the real-time limit and whether it stops once the battle is over (headless runs do).</summary>
    public readonly record struct Ending(double Limit, bool StopWhenOver);

    public static Ending EndingOf(Options o) =>
        new(o.MaxSeconds ?? (o.Headless ? GameLauncher.DefaultHeadlessLimit : double.PositiveInfinity), o.Headless);

    public static ReplayHeader HeaderFor(Options o, GameData data, Ending ending) => new()
    {
        GameVersion = GameVersion(),
        DataHash = DataHash(data),
        Level = o.Level,
        Difficulty = o.Level != null ? o.Difficulty : null,
        Seed = o.Seed,
        Properties =
        [
            new(AutoplayKey, o.Autoplay ? "true" : "false"),
            new(HostKey, o.Headless ? "headless" : "window"),
            new(LimitKey, ending.Limit.ToString("R", CultureInfo.InvariantCulture)),
            new(StopWhenOverKey, ending.StopWhenOver ? "true" : "false"),
        ],
    };

    /// <summary>Reads the replay and checks it was made by this build on this data.</summary>
    /// <exception cref="ReplayException">It cannot be played here (one line saying why).</exception>
    public static Replay Load(string path, GameData data)
    {
        var replay = Replay.Load(path);
        try
        {
            replay.CheckMadeWith(GameVersion(), DataHash(data));
            EndingOf(replay);
        }
        catch (ReplayException e) { throw new ReplayException($"'{path}': {e.Message}"); }
        return replay;
    }

    /// <summary>The replayed run starts as the recorded one did; the bot stays off, since its play is in the recording.</summary>
    public static void StartLike(Options o, Replay replay)
    {
        var h = replay.Header;
        o.Level = h.Level;
        o.Difficulty = h.Difficulty ?? "Normal";
        o.Seed = h.Seed;
        o.Autoplay = false;
    }

    /// <summary>The replayed run ends as the recorded one did, whichever host plays it.</summary>
    public static Ending EndingOf(Replay replay)
    {
        var h = replay.Header;
        if (!double.TryParse(h.Property(LimitKey), NumberStyles.Float, CultureInfo.InvariantCulture, out double limit) || !(limit > 0))
            throw new ReplayException("its header has no time limit");
        return new(limit, h.Property(StopWhenOverKey) == "true");
    }
}
