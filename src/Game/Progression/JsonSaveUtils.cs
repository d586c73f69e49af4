using System.Globalization;
using System.Text.Json;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Progression;

/// <summary>Reads and writes the save files of one folder: whole files, one JSON object each.</summary>
/// <remarks>
/// Writes never tear a file: the text goes to a temporary file in the same folder, is flushed to the disk and then
/// replaces the old file in one rename, so a crash leaves either the old or the new file. A file that cannot be read
/// or makes no sense is moved aside as "NAME.corrupt-&lt;UTC time&gt;" and only that file starts afresh. A write that
/// fails keeps the data in memory and is tried again at the next write of any file; each kind of failure is logged
/// once until a write succeeds again. With no folder nothing is read or written. Main thread only.
/// </remarks>
public sealed class JsonSaveUtils
{
    /// <summary>Temporary files older than this are leftovers of a crash and are removed when their file is read.</summary>
    static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);

    static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> loggedFailures = new(StringComparer.Ordinal);
    // files that could not be moved aside: writing them would destroy what the player may still recover
    readonly HashSet<string> heldBack = new(StringComparer.Ordinal);
    readonly HashSet<string> found = new(StringComparer.Ordinal);
    readonly List<string> unusable = new();
    // every record on the disk this run (read whole or written), so a file that vanished with its folder is written again
    readonly Dictionary<string, object> onDisk = new(StringComparer.Ordinal);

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
        RemoveStaleTemps(jsonName);
        if (!File.Exists(path)) return new T();
        found.Add(jsonName);
        string? problem;
        T? read = null;
        try
        {
            read = JsonSerializer.Deserialize<T>(File.ReadAllText(path), json);
            problem = read == null ? "holds null" : (read as ISaveRecord)?.Invalid();
        }
        catch (JsonException e) { problem = "is not a valid save: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
        }
        if (problem == null)
        {
            onDisk[jsonName] = read!;
            return read!;
        }
        unusable.Add(jsonName);
        MoveAside(jsonName, path, problem);
        return new T();
    }

    /// <summary>Writes <paramref name="content"/> over the file, then retries any earlier write that failed.</summary>
    /// <returns>True when this file is on the disk now.</returns>
    public bool SaveJson(string jsonName, object content)
    {
        if (Folder == null) return true;
        pending[jsonName] = content;
        onDisk[jsonName] = content;
        foreach (var (name, record) in onDisk)
            if (!pending.ContainsKey(name) && !File.Exists(Path.Combine(Folder, name))) pending[name] = record;
        bool ok = false;
        foreach (var name in pending.Keys.ToArray())
        {
            bool written = TryWrite(name, pending[name]);
            if (written) pending.Remove(name);
            if (name == jsonName) ok = written;
        }
        return ok;
    }

    /// <summary>Tries every write that failed earlier once more (at shutdown, say).</summary>
    public void FlushPending()
    {
        foreach (var name in pending.Keys.ToArray())
            if (TryWrite(name, pending[name])) pending.Remove(name);
    }

    bool TryWrite(string jsonName, object content)
    {
        if (heldBack.Contains(jsonName)) return false;
        string folder = Folder!;
        string path = Path.Combine(folder, jsonName);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(content, content.GetType(), json);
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
                Log.Error($"cannot save '{jsonName}' in '{folder}' ({kind}: {e.Message}); progress is kept in memory and saved again at the next change");
            return false;
        }
        if (loggedFailures.Count > 0)
        {
            loggedFailures.Clear();
            Log.Info($"saving in '{folder}' works again");
        }
        return true;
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

    void MoveAside(string jsonName, string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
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
