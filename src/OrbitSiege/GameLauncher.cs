using System.Diagnostics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege;

/// <summary>Builds the world for the chosen options and runs it on the headless host or in the window.</summary>
public static class GameLauncher
{
    /// <summary>How long a headless run may go on when nothing ends it and no --max-seconds was given.</summary>
    public const double DefaultHeadlessLimit = 1800;

    /// <summary>Real seconds a finished battle keeps running before a headless run stops (its settlement plays out).</summary>
    const double AfterBattleSeconds = 2;

    /// <summary>Checks the run up front (<see cref="StartChecks"/>), then runs it.</summary>
    public static int Run(Options o) => StartChecks.Run(o, Console.Error, out var data) ?? Run(o, data!);

    /// <summary>Runs a checked run on <paramref name="data"/>.</summary>
    public static int Run(Options o, GameData data) => Run(o, data, null);

    /// <summary>As <see cref="Run(Options)"/>, with a headless run's frames from <paramref name="frames"/> (a test's scripted player).</summary>
    internal static int RunScripted(Options o, IFrameSource frames) => StartChecks.Run(o, Console.Error, out var data) ?? Run(o, data!, frames);

    static int Run(Options o, GameData data, IFrameSource? frames)
    {
        var wall = Stopwatch.StartNew();
        Replay? replay = null;
        if (o.Replay != null)
        {
            try { replay = ReplayRun.Load(o.Replay, data); }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"OrbitSiege: --replay: {e.Message}");
                return StartChecks.BadStart;
            }
            ReplayRun.StartLike(o, replay);
        }
        var ending = replay != null ? ReplayRun.EndingOf(replay) : ReplayRun.EndingOf(o);

        // removed after the world, which may still write progress as it closes
        ReplayRun.SavesCopy? savesCopy = null;
        try { savesCopy = replay != null ? ReplayRun.SavesCopy.Of(replay) : null; }
        catch (IOException e)
        {
            Console.Error.WriteLine($"OrbitSiege: --replay: {e.Message}");
            return StartChecks.Failed;
        }
        using var removeCopy = savesCopy;
        using var world = StandardWorld.Create();
        SaveFolder.Of(world).Path = SaveFolder.Resolve(o.DataDir);
        if (SaveFolder.Of(world).Path == null) Console.Error.WriteLine("OrbitSiege: no home folder to keep progress in (use --data-dir); this run saves nothing");
        world.Random.Reseed(o.Seed);
        if (savesCopy != null) SaveFolder.Of(world).Path = savesCopy.Folder;
        var settings = GameSettings.Of(world);
        settings.Load(SaveFolder.Of(world).Path);
        var start = replay != null ? ReplayRun.StartOf(replay) : new StartSettings(
            o.Lang ?? settings.Language ?? LanguageCodes.FromEnvironment(Environment.GetEnvironmentVariable),
            // the bot presses the default keys, whatever the player rebound
            o.Autoplay ? InputBindings.Defaults() : settings.Bindings(), FocusPause: !o.Autoplay);
        PlayerSettings.Apply(world, start.Language, start.Bindings, start.FocusPause);
        // a shaking camera moves the pointer's aim and a hit's hold shifts game time: never where a run must play back the same
        settings.WindowFeel = !o.Headless && replay == null && o.Record == null;
        // after the save folder is chosen: a recording keeps the saves the run starts from, a replay starts from those
        var recorder = o.Record != null ? ReplayRecorder.Start(world, ReplayRun.HeaderFor(o, data, ending, SaveFolder.Of(world).Path, start)) : null;
        var player = replay != null ? ReplayPlayer.Start(world, replay) : null;
        var difficulty = Enum.Parse<Difficulty>(o.Difficulty);
        var boot = GameBootstrap.Start(world, data, o.Level, difficulty, LevelRecipe.Full);
        if (!boot.Ok)
        {
            Console.Error.WriteLine($"OrbitSiege: {(replay != null ? "--replay" : "--level")}: {boot.Error}");
            return 2;
        }
        var session = boot.Session!;
        var bot = o.Autoplay ? AutoplayDriver.Attach(world) : null;
        if (bot != null) bot.Skill = o.BotSkill;
        // without a level the bot plays through the menus, battle after battle
        bool throughMenus = bot != null && o.Level == null || replay != null && ReplayRun.ThroughMenus(replay);
        if (bot != null) bot.MenuStartsLeft = throughMenus ? o.MaxLevels ?? (o.Headless ? 1 : int.MaxValue) : 0;

        var report = new RunReport
        {
            Level = o.Level, Difficulty = o.Level != null ? o.Difficulty : null, Seed = o.Seed,
            BotSkill = o.Autoplay ? BotSkillModel.Name(o.BotSkill) : replay != null ? ReplayRun.BotSkill(replay) : null,
        };
        var stats = new FrameStats();
        GameHost host = o.Headless
            ? new HeadlessHost(world)
            : new RaylibHost(world, new RaylibHostOptions
            {
                ScreenshotPath = o.Screenshot, AfterFrames = o.AfterFrames ?? 60,
                Width = settings.Data.windowWidth, Height = settings.Data.windowHeight,
            });
        host.Stats = stats;
        host.FrameSource = (IFrameSource?)player ?? frames;
        string outcome;
        int code = 0;
        try
        {
            // a headless run ends with the battle; in the window the player leaves when they like (a replay ends as its run did)
            outcome = Loop(host, session, ending.Limit, ending.StopAfter, savesCopy);
            if (savesCopy?.StoppedBy is int signal) code = 128 + signal;
            if (host is RaylibHost { ScreenshotFailed: true }) code = 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the report still says how far the run got, and that it broke
            Log.Error($"the run stopped: {e}");
            outcome = "crashed";
            code = StartChecks.Failed;
            recorder?.EndBrokenFrame();
        }
        finally
        {
            if (!o.Headless && replay == null && o.Screenshot == null) PlayerSettings.KeepWindow(world);
            (host as IDisposable)?.Dispose();
        }
        Fill(report, session.Outcome(), outcome);
        report.Language = Locale.Of(world).Language.Code();
        report.CoinsBalance = PlayerManager.Instance?.GetCoin();
        if (throughMenus)
        {
            var purchases = bot != null ? bot.Menus.Purchases : ReplayRun.Purchases(replay!);
            FillMenuRun(report, session, purchases);
            if (recorder != null && bot != null) ReplayRun.KeepPurchases(recorder, purchases);
        }
        Finish(report, stats, world, wall);
        if (recorder != null)
        {
            try { recorder.Save(o.Record!); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"OrbitSiege: --record: cannot write '{o.Record}': {e.Message}");
                code = StartChecks.Failed;
            }
        }
        if (player?.DivergedAt is long frame)
        {
            Console.Error.WriteLine($"OrbitSiege: --replay: the run left the recorded path at frame {frame} of {replay!.FrameCount}");
            code = StartChecks.Failed;
        }
        if (o.Report != null)
        {
            try { report.Write(o.Report); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"OrbitSiege: --report: cannot write '{o.Report}': {e.Message}");
                return StartChecks.Failed;
            }
        }
        return code;
    }

    /// <param name="stopAfter">Battles to see over before the run stops; null runs until the limit or the window closes.</param>
    /// <param name="copy">A replay's copy of its saves, whose signals end the loop so the copy goes with the run.</param>
    static string Loop(GameHost host, GameSession session, double limit, int? stopAfter, ReplayRun.SavesCopy? copy)
    {
        var world = host.World;
        double overAt = -1;
        while (true)
        {
            if (copy?.StoppedBy != null) break;
            if (world.Clock.RealTime >= limit) return session.Outcome()?.IsOver == true ? OutcomeName(session.Outcome()!) : "timeout";
            if (!host.RunFrame()) break;
            if (stopAfter == null) continue;
            if (session.BattlesOver >= stopAfter)
            {
                if (overAt < 0) overAt = world.Clock.RealTime;
                else if (world.Clock.RealTime - overAt >= AfterBattleSeconds) break;
            }
        }
        var last = session.Outcome();
        return last != null && last.IsOver ? OutcomeName(last) : "quit";
    }

    /// <summary>
    /// Anything not settled reads as a death, so callers ask only once IsOver is true.
    /// </summary>
    static string OutcomeName(BattleOutcome b) => b.Settled ? "settled" : "died";

    static void Fill(RunReport r, BattleOutcome? b, string outcome)
    {
        r.Outcome = outcome;
        if (b == null) return;
        r.Level ??= b.Level;
        r.Difficulty ??= b.Difficulty.ToString();
        r.WavesTotal = b.WavesTotal;
        r.WavesCleared = b.WavesCleared;
        if (b.Result is { } j)
            r.Result = new RunReport.ResultFlags
            {
                LevelClean = j.levelClean, NoWounded = j.noWounded, WithinTime = j.withinTime, HealthLeft = j.healthLeft,
            };
        r.Stars = b.Stars;
        r.CoinMultiplier = b.CoinMultiplier;
        r.CoinsCollected = b.CoinsCollected;
        r.CoinsAwarded = b.CoinsAwarded;
        r.DamageTaken = b.DamageTaken;
        r.Deaths = b.Deaths;
        r.RevivesUsed = b.RevivesUsed;
        r.BattleSeconds = Math.Round(b.BattleSeconds, 2);
    }

    static void FillMenuRun(RunReport r, GameSession session, IReadOnlyList<ArmouryPurchase> purchases)
    {
        r.Runs = new List<RunReport.RunSummary>();
        foreach (var b in session.Runs())
            r.Runs.Add(new RunReport.RunSummary
            {
                Level = b.Level, Difficulty = b.Difficulty.ToString(), Rookie = b.Rookie,
                Outcome = b.IsOver ? OutcomeName(b) : "unfinished",
                WavesTotal = b.WavesTotal, WavesCleared = b.WavesCleared, Result = Flags(b.Result),
                Stars = b.Stars, CoinMultiplier = b.CoinMultiplier, CoinsCollected = b.CoinsCollected, CoinsAwarded = b.CoinsAwarded,
                BattleSeconds = Math.Round(b.BattleSeconds, 2),
                DamageTaken = b.DamageTaken, Deaths = b.Deaths, RevivesUsed = b.RevivesUsed, LevelsUnlocked = b.LevelsUnlocked,
            });
        r.CoinsSpent = purchases.Sum(p => p.Cost);
        r.Purchases = purchases.Select(p => new RunReport.Purchase(p.GunId, p.FromLevel, p.ToLevel, p.Cost, p.AfterBattles)).ToList();
        if (PlayerManager.Instance is not { } store) return;
        r.EquippedGun = store.GetCurGunId();
        r.GunLevels = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var gun in session.Data.Guns) r.GunLevels[gun.ID] = store.GetGunLv(gun.ID);
        r.UnlockedLevels = new List<string>();
        foreach (var planet in session.Data.LevelDataList)
            foreach (var v in planet.PlanetVariants)
                foreach (var d in PlayerManager.difficultyList)
                    if (store.GetLevelUnlock(v.ID, d)) r.UnlockedLevels.Add(v.ID + " " + d);
    }

    static RunReport.ResultFlags? Flags(LevelResultJudge? judge) => judge is { } j
        ? new RunReport.ResultFlags { LevelClean = j.levelClean, NoWounded = j.noWounded, WithinTime = j.withinTime, HealthLeft = j.healthLeft }
        : null;

    static void Finish(RunReport r, FrameStats stats, GameWorld world, Stopwatch wall)
    {
        r.SimulatedSeconds = Math.Round(world.Clock.RealTime, 3);
        r.WallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3);
        r.Frames = world.Clock.FrameCount;
        r.FrameMs = new(Round(stats.FramePercentile(50)), Round(stats.FramePercentile(95)), Round(stats.FramePercentile(99)));
        r.AllocatedBytesPerFrame = new(stats.AllocPercentile(50), stats.AllocPercentile(95));
        r.GcCollections = new(stats.Gen0, stats.Gen1, stats.Gen2);
        if (stats.FramesDrawn > 0)
        {
            r.Fps = stats.Fps is double fps ? Math.Round(fps, 1) : null;
            r.DrawMs = new(Round(stats.DrawPercentile(50)), Round(stats.DrawPercentile(95)));
            if (stats.FirstDrawnAt is { } first)
                r.FirstFrameMs = Math.Round((first - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds, 1);
        }
        r.ErrorsLogged = Log.ErrorsIn(world);
    }

    /// <summary>
    /// Four decimals: 16.666667 becomes 16.6667.
    /// </summary>
    static double Round(double v) => Math.Round(v, 4);
}
