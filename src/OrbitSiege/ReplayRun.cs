using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;

namespace OrbitSiege;

/// <summary>--record and --replay: what a recording notes about how its run was started, and the replayed run's start.</summary>
static class ReplayRun
{
    const string AutoplayKey = "autoplay", BotSkillKey = "botSkill", HostKey = "host", LimitKey = "limitSeconds", StopAfterKey = "stopAfterBattles";
    const string SavesKey = "saves", SavePrefix = "save:", PurchasesKey = "botPurchases";
    const string LanguageKey = "language", BindingsKey = "keyBindings", FocusPauseKey = "focusPause";

    /// <summary>The save store's files: the run starts from the progress they hold (the gun, its level, the first visit),
    /// with the journal of a change a crash interrupted, which the store finishes when it reads them.</summary>
    static readonly string[] saveFiles = [PlayerManager.playerDataStoreKey, PlayerManager.gunLvDataListStoreKey, PlayerManager.levelDataListStoreKey, JsonSaveUtils.JournalName];

    /// <summary>This build: the launcher's loop, the game, the engine and the physics all shape a run's path.</summary>
    public static string GameVersion() => ReplayIdentity.Build(typeof(GameLauncher).Assembly, typeof(GameData).Assembly,
        typeof(GameWorld).Assembly, typeof(Jitter2.World).Assembly);

    public static string DataHash(GameData data) => ReplayIdentity.HashFolder(data.Folder);

    /// <summary>How a run ends: the real-time limit and the battles to see over before it stops (null: none stops it).</summary>
    /// <remarks>The bot through the menus stops after --max-levels battles; otherwise a headless run stops with its battle.</remarks>
    public readonly record struct Ending(double Limit, int? StopAfter);

    public static Ending EndingOf(Options o) =>
        new(o.MaxSeconds ?? (o.Headless ? GameLauncher.DefaultHeadlessLimit : double.PositiveInfinity), o.MaxLevels ?? (o.Headless ? 1 : null));

    /// <param name="saveFolder">The run's save folder (null: progress in memory only), whose files are kept in the replay.</param>
    /// <param name="start">What changes what an input does: the language, the key bindings, whether focus loss pauses.</param>
    public static ReplayHeader HeaderFor(Options o, GameData data, Ending ending, string? saveFolder, StartSettings? start = null) =>
        Header(o, data, ending, saveFolder, start ?? new StartSettings(Language.Zh, InputBindings.Defaults(), FocusPause: true));

    static ReplayHeader Header(Options o, GameData data, Ending ending, string? saveFolder, StartSettings start) => new()
    {
        GameVersion = GameVersion(),
        DataHash = DataHash(data),
        Level = o.Level,
        Difficulty = o.Level != null ? o.Difficulty : null,
        Seed = o.Seed,
        Properties =
        [
            new(AutoplayKey, o.Autoplay ? "true" : "false"),
            .. (o.Autoplay ? new KeyValuePair<string, string>[] { new(BotSkillKey, BotSkillModel.Name(o.BotSkill)) } : []),
            new(HostKey, o.Headless ? "headless" : "window"),
            new(LimitKey, ending.Limit.ToString("R", CultureInfo.InvariantCulture)),
            new(StopAfterKey, ending.StopAfter?.ToString(CultureInfo.InvariantCulture) ?? "none"),
            new(LanguageKey, start.Language.Code()),
            new(BindingsKey, JsonSerializer.Serialize(start.Bindings.ToNames())),
            new(FocusPauseKey, start.FocusPause ? "on" : "off"),
            .. SaveProperties(saveFolder),
        ],
    };

    static IEnumerable<KeyValuePair<string, string>> SaveProperties(string? folder)
    {
        yield return new(SavesKey, folder == null ? "memory" : "folder");
        if (folder == null) yield break;
        foreach (var name in saveFiles)
        {
            string path = Path.Combine(folder, name);
            // what the store sets aside unread (not a file, or far too large to be a save) the run starts without
            var standing = FileStatus.Of(path);
            if (standing.Kind != EntryKind.File || new FileInfo(path).Length > JsonSaveUtils.MaxSaveBytes) continue;
            byte[] content;
            try { content = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; } // none yet, or the store will set it aside too
            yield return new(SavePrefix + name, Convert.ToBase64String(content));
        }
    }

    /// <summary>The recorded save files by name, or null when the run kept progress in memory.</summary>
    /// <exception cref="ReplayException">The header's save entries are not ones a recording writes.</exception>
    static Dictionary<string, byte[]>? RecordedSaves(Replay replay)
    {
        var h = replay.Header;
        if (h.Property(SavesKey) != "folder") return null;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (key, value) in h.Properties)
        {
            if (!key.StartsWith(SavePrefix, StringComparison.Ordinal)) continue;
            string name = key[SavePrefix.Length..];
            if (Array.IndexOf(saveFiles, name) < 0 || files.ContainsKey(name)) throw new ReplayException($"its header names a save file '{name}' the game does not keep");
            try { files[name] = Convert.FromBase64String(value); }
            catch (FormatException) { throw new ReplayException($"its header's copy of '{name}' is not readable"); }
        }
        return files;
    }

    /// <summary>
    /// Copies of the recorded save files in a folder of their own (deleted when disposed), so the replayed run starts
    /// from the recorded run's progress (gun, gun level, first visit) and the tester's own saves are never touched.
    /// </summary>
    public sealed class SavesCopy : IDisposable
    {
        const string Prefix = "orbit-replay-saves-";
        readonly List<PosixSignalRegistration> signals = new();

        SavesCopy(string? folder) => Folder = folder;

        /// <summary>The folder to give the replayed world, or null when the recorded run kept progress in memory.</summary>
        public string? Folder { get; private set; }

        /// <exception cref="IOException">The temporary folder cannot take the copy (missing, not a folder, full); nothing is left behind.</exception>
        public static SavesCopy Of(Replay replay)
        {
            var files = RecordedSaves(replay);
            if (files == null) return new SavesCopy(null);
            RemoveStale();
            // listening before the folder exists: a signal in between would leave it behind
            var copy = new SavesCopy(null);
            copy.RemoveOnSignals();
            try
            {
                // the process id in the name lets a later run tell the copy of a dead run from one in use
                copy.Folder = Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName;
                foreach (var (name, content) in files) File.WriteAllBytes(Path.Combine(copy.Folder, name), content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                copy.Dispose();
                throw new IOException($"cannot copy the recorded saves into the temporary folder '{Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar)}': {e.Message}", e);
            }
            return copy;
        }

        int stoppedBy;

        /// <summary>The number of the signal (SIGTERM 15, SIGINT 2) that asked the run to stop, or null.</summary>
        public int? StoppedBy => Volatile.Read(ref stoppedBy) is int n and > 0 ? n : null;

        /// <summary>SIGTERM or SIGINT (Ctrl+C) ends the run after its frame instead of at once, so the world closes and
        /// the copy goes with it (killed mid-frame, the store could write the folder again after it was removed).</summary>
        void RemoveOnSignals()
        {
            if (OperatingSystem.IsWindows()) return;
            foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2) })
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Volatile.Write(ref stoppedBy, number);
                }));
        }

        /// <summary>Removes the copies that runs killed outright (kill -9) left behind.</summary>
        static void RemoveStale()
        {
            string[] dirs;
            try { dirs = Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            foreach (var dir in dirs)
            {
                string rest = Path.GetFileName(dir)[Prefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || Alive(pid)) continue;
                TryDelete(dir);
            }
        }

        static bool Alive(int pid)
        {
            try
            {
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                return !p.HasExited;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
        }

        static void TryDelete(string dir)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"replay: could not remove '{dir}': {e.Message}"); }
        }

        public void Dispose()
        {
            foreach (var s in signals) s.Dispose();
            signals.Clear();
            if (Folder != null && Directory.Exists(Folder)) TryDelete(Folder);
        }
    }

    /// <summary>Reads the replay and checks it was made by this build on this data.</summary>
    /// <exception cref="ReplayException">It cannot be played here (one line saying why).</exception>
    public static Replay Load(string path, GameData data)
    {
        var replay = Replay.Load(path);
        try
        {
            replay.CheckMadeWith(GameVersion(), DataHash(data));
            EndingOf(replay);
            RecordedSaves(replay);
            Purchases(replay);
            StartOf(replay);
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

    /// <summary>The settings the recorded run started with; a recording made before they were kept had the defaults.</summary>
    /// <exception cref="ReplayException">They are not readable.</exception>
    public static StartSettings StartOf(Replay replay)
    {
        var h = replay.Header;
        var language = h.Property(LanguageKey) is { } code ? LanguageCodes.Parse(code) ?? throw new ReplayException($"its header's language '{code}' is not zh or en") : Language.Zh;
        var bindings = InputBindings.Defaults();
        if (h.Property(BindingsKey) is { } text)
        {
            try { bindings = InputBindings.FromNames(JsonSerializer.Deserialize<Dictionary<string, string[]>>(text) ?? throw new FormatException("null")); }
            catch (Exception e) when (e is JsonException or FormatException) { throw new ReplayException($"its header's key bindings are not readable ({e.Message})"); }
        }
        return new StartSettings(language, bindings, h.Property(FocusPauseKey) != "off");
    }

    /// <summary>The skill of the bot that played the recorded run, or null (a person, or a recording made before skills).</summary>
    public static string? BotSkill(Replay replay) => replay.Header.Property(BotSkillKey) is { Length: > 0 } s ? s : null;

    /// <summary>True when the recorded run was the bot playing through the menus.</summary>
    public static bool ThroughMenus(Replay replay) => replay.Header.Property(AutoplayKey) == "true" && replay.Header.Level == null;

    /// <summary>
    /// The bot's own notes of its armoury purchases go with the recording: a replay has no bot, only its input, and its
    /// report lists what the bot bought. Gun levels and the balance are the replayed world's, so a replay that bought
    /// otherwise still shows.
    /// </summary>
    public static void KeepPurchases(ReplayRecorder recorder, IEnumerable<ArmouryPurchase> purchases) =>
        recorder.AddProperty(PurchasesKey, string.Join(';', purchases.Select(p =>
            string.Join(',', p.GunId, p.FromLevel.ToString(CultureInfo.InvariantCulture), p.ToLevel.ToString(CultureInfo.InvariantCulture), p.Cost.ToString(CultureInfo.InvariantCulture),
                p.AfterBattles.ToString(CultureInfo.InvariantCulture)))));

    /// <summary>The bot's purchases the recording kept (none when it kept none).</summary>
    public static List<ArmouryPurchase> Purchases(Replay replay)
    {
        var list = new List<ArmouryPurchase>();
        var text = replay.Header.Property(PurchasesKey);
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var item in text.Split(';'))
        {
            var f = item.Split(',');
            // the battle count came later: a recording without it still reads
            int after = 0;
            if (f.Length is not (4 or 5) || !int.TryParse(f[1], CultureInfo.InvariantCulture, out int from) || !int.TryParse(f[2], CultureInfo.InvariantCulture, out int to)
                || !int.TryParse(f[3], CultureInfo.InvariantCulture, out int cost) || f.Length == 5 && !int.TryParse(f[4], CultureInfo.InvariantCulture, out after))
                throw new ReplayException("its header's list of the bot's purchases is not readable");
            list.Add(new ArmouryPurchase(f[0], from, to, cost, after));
        }
        return list;
    }

    /// <summary>The replayed run ends as the recorded one did, whichever host plays it.</summary>
    public static Ending EndingOf(Replay replay)
    {
        var h = replay.Header;
        if (!double.TryParse(h.Property(LimitKey), NumberStyles.Float, CultureInfo.InvariantCulture, out double limit) || !(limit > 0))
            throw new ReplayException("its header has no time limit");
        string? after = h.Property(StopAfterKey);
        int? stopAfter = null;
        if (after != null && after != "none")
        {
            if (!int.TryParse(after, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new ReplayException("its header says no number of battles to stop after");
            stopAfter = n;
        }
        return new(limit, stopAfter);
    }
}

/// <summary>The settings a run starts with that change what an input does; a recording keeps them and its replay plays with them.</summary>
public sealed record StartSettings(Language Language, InputBindings Bindings, bool FocusPause);
