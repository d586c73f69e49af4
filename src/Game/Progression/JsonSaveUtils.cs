using System.Globalization;
using System.Text.Json;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Progression;

/// <summary>Reads and writes the save files of one folder: whole files, one JSON object each.</summary>
/// <remarks>
/// <para>Writes never tear a file: the text goes to a temporary file in the same folder, is flushed to the disk and then
/// replaces the old file in one rename, so a crash leaves either the old or the new file. A change of several files
/// (<see cref="Save"/>) is one change on the disk too: the new texts of all of them go first into a journal beside
/// them ("saves.journal", written the same way), then into the files, and the journal is removed once they all are.
/// A journal found when the folder is first read is finished then (its files written, then it is removed), so a crash
/// at any moment leaves either the folder before the change or the folder after it; a journal that is not whole is
/// moved aside and the files stay as they were.</para>
/// <para>A file that cannot be read or makes no sense is moved aside as "NAME.corrupt-&lt;UTC time&gt;" and only that
/// file starts afresh. A write that fails keeps the data in memory and is tried again, with the same partners, at the
/// next write of any file; each kind of failure is logged once until a write succeeds again. With no folder nothing
/// is read or written. Main thread only.</para>
/// </remarks>
public sealed class JsonSaveUtils
{
    /// <summary>The journal of a change of several files, beside them.</summary>
    public const string JournalName = "saves.journal";

    /// <summary>Temporary files older than this are leftovers of a crash and are removed when their file is read.</summary>
    static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);

    static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // {"coin":5,"coin":999999} says two things: which one is the player's is not ours to guess
        AllowDuplicateProperties = false,
    };

    /// <summary>A save larger than this is not one the game wrote (a wallet, a few dozen records): it is set aside unread.</summary>
    public const long MaxSaveBytes = 4L << 20;

    readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> loggedFailures = new(StringComparer.Ordinal);
    // files that could not be moved aside: writing them would destroy what the player may still recover
    readonly HashSet<string> heldBack = new(StringComparer.Ordinal);
    readonly HashSet<string> found = new(StringComparer.Ordinal);
    readonly List<string> unusable = new();
    // every record on the disk this run (read whole or written), so a file that vanished with its folder is written again
    readonly Dictionary<string, object> onDisk = new(StringComparer.Ordinal);
    // texts of an unfinished journal that could not be written into their files: they are what the files hold
    readonly Dictionary<string, byte[]> journalled = new(StringComparer.Ordinal);
    bool recovered;
    // a journal is on the disk: until it is gone every write goes through a journal, or loading would replay old texts
    bool journalOnDisk;

    public JsonSaveUtils(string? folder) { Folder = folder; }

    /// <summary>The folder of the files, or null for none (memory only).</summary>
    public string? Folder { get; }

    /// <summary>Files whose last write failed and waits for the next one.</summary>
    public IReadOnlyCollection<string> PendingWrites => pending.Keys;

    /// <summary>Files that were on the disk when read, usable or not: a player who has been here before.</summary>
    public IReadOnlyCollection<string> Found => found;

    /// <summary>Files read this run that were unusable and started afresh (moved aside or held back).</summary>
    public IReadOnlyList<string> Unusable => unusable;

    /// <summary>The full path of a save file, or null without a folder.</summary>
    public string? PathOf(string jsonName) => Folder == null ? null : Path.Combine(Folder, jsonName);

    /// <summary>The file's record; a new one with its defaults when the file is missing or was moved aside as unusable.</summary>
    public T LoadJson<T>(string jsonName) where T : class, new()
    {
        var path = PathOf(jsonName);
        if (path == null) return new T();
        Recover();
        RemoveStaleTemps(jsonName);
        bool fromJournal = journalled.TryGetValue(jsonName, out var text);
        var standing = FileStatus.Of(path);
        if (!fromJournal && !standing.Exists) return new T();
        found.Add(jsonName);
        string? problem = fromJournal ? null : NotASave(path, standing.Kind);
        T? read = null;
        if (problem == null)
        try
        {
            read = fromJournal ? JsonSerializer.Deserialize<T>(text, json) : JsonSerializer.Deserialize<T>(File.ReadAllText(path), json);
            problem = read == null ? "holds null" : (read as ISaveRecord)?.Invalid();
            if (problem == null && read is ISaveRecord record)
                foreach (var note in record.Mend()) Log.Warning($"save file '{path}': {note}");
        }
        catch (JsonException e) { problem = "is not a valid save: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
        }
        if (problem == null)
        {
            onDisk[jsonName] = read!;
            // still owed to its file; it goes with the next write
            if (fromJournal) pending[jsonName] = read!;
            return read!;
        }
        if (fromJournal)
        {
            // a journal's text that makes no sense is dropped: the file on the disk is what there is
            Log.Error($"save journal: its text for '{jsonName}' {problem}; the file is read as it is");
            journalled.Remove(jsonName);
            return LoadJson<T>(jsonName);
        }
        unusable.Add(jsonName);
        MoveAside(jsonName, path, problem);
        return new T();
    }

    /// <summary>Writes <paramref name="content"/> over the file, then retries any earlier write that failed.</summary>
    /// <returns>True when this file is on the disk now.</returns>
    public bool SaveJson(string jsonName, object content) => Save([(jsonName, content)]);

    /// <summary>Writes every record of <paramref name="change"/> over its file as one change, with any earlier write that failed.</summary>
    /// <returns>True when all of them are on the disk now.</returns>
    /// <remarks>A crash leaves all of them written or none (see the class remarks).</remarks>
    public bool Save(ReadOnlySpan<(string Name, object Record)> change)
    {
        if (Folder == null) return true;
        Recover();
        foreach (var (name, record) in change)
        {
            pending[name] = record;
            onDisk[name] = record;
        }
        foreach (var (name, record) in onDisk)
            if (!pending.ContainsKey(name) && !File.Exists(Path.Combine(Folder, name))) pending[name] = record;
        WritePending(change.Length > 0 ? change[0].Name : null);
        foreach (var (name, _) in change)
            if (pending.ContainsKey(name)) return false;
        return true;
    }

    /// <summary>Tries every write that failed earlier once more (at shutdown, say).</summary>
    public void FlushPending()
    {
        if (Folder == null) return;
        Recover();
        if (pending.Count > 0 || journalled.Count > 0) WritePending(null);
    }

    // everything still owed to the disk is one change: one file is a rename, several go through the journal
    void WritePending(string? named)
    {
        var batch = new List<(string Name, byte[] Text)>(pending.Count);
        foreach (var (name, record) in pending)
            if (!heldBack.Contains(name)) batch.Add((name, JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), json)));
        // texts of an unfinished journal that nobody read this run are still owed to their files
        foreach (var (name, text) in journalled)
            if (!pending.ContainsKey(name)) batch.Add((name, text));
        if (batch.Count == 0) return;
        if (batch.Count > 1 || journalOnDisk)
        {
            if (!TryWrite(named ?? batch[0].Name, JournalName, JournalText(batch))) return;
            journalOnDisk = true;
        }
        foreach (var (name, text) in batch)
        {
            if (!TryWrite(name, name, text)) return;
            pending.Remove(name);
            journalled.Remove(name);
        }
        if (journalOnDisk && TryDeleteJournal()) journalOnDisk = false;
    }

    // one kind of failure is logged once, naming the file the caller asked for
    bool TryWrite(string shownName, string fileName, byte[] bytes)
    {
        string folder = Folder!;
        string path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            // through a flushed temporary file beside it, so a crash leaves the old file or the new one
            OutputFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string kind = FailureKind(e.InnerException ?? e);
            if (loggedFailures.Add(kind))
                Log.Error($"cannot save '{shownName}' in '{folder}' ({kind}: {e.Message}); progress is kept in memory and saved again at the next change");
            return false;
        }
        if (loggedFailures.Count > 0)
        {
            loggedFailures.Clear();
            Log.Info($"saving in '{folder}' works again");
        }
        return true;
    }

    bool TryDeleteJournal()
    {
        try
        {
            File.Delete(Path.Combine(Folder!, JournalName));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    sealed class Journal
    {
        public List<JournalEntry> files { get; set; } = new();
    }

    sealed class JournalEntry
    {
        public string name { get; set; } = "";
        public string text { get; set; } = "";
    }

    static byte[] JournalText(List<(string Name, byte[] Text)> batch)
    {
        var journal = new Journal();
        foreach (var (name, text) in batch) journal.files.Add(new JournalEntry { name = name, text = System.Text.Encoding.UTF8.GetString(text) });
        return JsonSerializer.SerializeToUtf8Bytes(journal, json);
    }

    /// <summary>Finishes the change a crash interrupted, once, before the folder's first read or write.</summary>
    void Recover()
    {
        if (recovered || Folder == null) return;
        recovered = true;
        RemoveStaleTemps(JournalName);
        string path = Path.Combine(Folder, JournalName);
        var standing = FileStatus.Of(path);
        if (!standing.Exists) return;
        found.Add(JournalName);
        List<(string Name, byte[] Text)> entries;
        try
        {
            // looked at before it is opened, as the saves are: a pipe would block the start for ever
            string? problem = standing.Kind == EntryKind.File && new FileInfo(path).Length > 4L * MaxSaveBytes ? "is too large to be a journal"
                : standing.Kind == EntryKind.File ? null
                : NotASave(path, standing.Kind);
            entries = problem == null ? ReadJournal(File.ReadAllBytes(path), out problem) : [];
            if (problem != null)
            {
                // never ours whole (the journal is renamed into place): the files still hold the state before the change
                MoveAside(JournalName, path, problem);
                heldBack.Remove(JournalName);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // unreadable now; every write goes through a journal until it is gone, so nothing older is lost either
            Log.Error($"save journal '{path}' cannot be read ({e.Message}); the save files are read as they are");
            journalOnDisk = true;
            return;
        }
        journalOnDisk = true;
        foreach (var (name, text) in entries)
        {
            if (TryWrite(name, name, text)) continue;
            journalled[name] = text;
        }
        if (journalled.Count > 0) return;
        if (TryDeleteJournal()) journalOnDisk = false;
        Log.Info($"finished a save interrupted before: {string.Join(", ", entries.Select(e => e.Name))}");
    }

    static List<(string Name, byte[] Text)> ReadJournal(byte[] bytes, out string? problem)
    {
        var entries = new List<(string, byte[])>();
        Journal? journal;
        try { journal = JsonSerializer.Deserialize<Journal>(bytes, json); }
        catch (JsonException e)
        {
            problem = "is not a whole journal: " + e.Message;
            return entries;
        }
        if (journal?.files is not { Count: > 0 } files)
        {
            problem = "names no file";
            return entries;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            // only plain save files of this folder: a journal never reaches outside it
            if (f?.name is not { Length: > 0 } name || name != Path.GetFileName(name) || !name.EndsWith(".json", StringComparison.Ordinal)
                || name.StartsWith('.') || !seen.Add(name))
            {
                problem = $"names the file '{f?.name}', which is no save file of its folder";
                return entries;
            }
            byte[] text = System.Text.Encoding.UTF8.GetBytes(f.text ?? "");
            try { using var _ = JsonDocument.Parse(text); }
            catch (JsonException)
            {
                problem = $"holds a text for '{name}' that is not JSON";
                return entries;
            }
            entries.Add((name, text));
        }
        problem = null;
        return entries;
    }

    static string FailureKind(Exception e)
    {
        const int ENOSPC = 28, EDQUOT = 122, ERROR_DISK_FULL = 0x70, ERROR_HANDLE_DISK_FULL = 0x27;
        int code = e.HResult & 0xFFFF;
        return e switch
        {
            UnauthorizedAccessException => "not allowed to write",
            DirectoryNotFoundException => "folder missing",
            IOException when code is ENOSPC or EDQUOT or ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL => "disk full",
            _ => "write failed",
        };
    }

    /// <summary>Why what stands at a save's path is not a save to read, or null for a regular file of a save's size.</summary>
    /// <remarks>Never opened first: a pipe would block the start for ever. Anything but a file is set aside once, instead
    /// of failing every write of the run.</remarks>
    static string? NotASave(string path, EntryKind kind) => kind switch
    {
        EntryKind.File => new FileInfo(path).Length is var n && n > MaxSaveBytes ? $"is too large to be a save ({n} bytes)" : null,
        EntryKind.Folder => "is a folder, not a file",
        EntryKind.Link => "is a symbolic link, not a file",
        _ => "is not a regular file (a device, pipe or socket)",
    };

    void MoveAside(string jsonName, string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (FileStatus.Of(path).Kind == EntryKind.Folder) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Error($"save file '{path}' {problem}; moved aside as '{Path.GetFileName(aside)}', it starts afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            heldBack.Add(jsonName);
            Log.Error($"save file '{path}' {problem}; it cannot be moved aside either ({e.Message}), so it starts afresh in memory and is not written this run");
        }
    }

    void RemoveStaleTemps(string jsonName)
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            var now = DateTime.UtcNow;
            foreach (var temp in Directory.EnumerateFiles(Folder!, "." + jsonName + ".*.tmp"))
                if (now - File.GetLastWriteTimeUtc(temp) > StaleTemp) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
