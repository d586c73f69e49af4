using System.Globalization;
using System.Text.Json;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The desktop phone's analytics service: every event becomes one JSON line of a file in the data folder.</summary>
/// <remarks>
/// The file is <c>analytics/events.jsonl</c> under the player's data folder; each line holds the time (UTC), the event's
/// name, the install id and the parameters. The install id is random, made once and kept beside the events
/// (<c>analytics/install-id</c>): no hardware id, no personal data. Without a data folder (tests, tools) the events are
/// only kept in memory. Writing happens on the analytics thread, so sending never waits for the disk.
/// </remarks>
public sealed class LocalAnalyticsService
{
    public const string FolderName = "analytics";
    public const string EventsFileName = "events.jsonl";
    public const string InstallIdFileName = "install-id";

    readonly DesktopPhone phone;
    readonly List<AnalyticsEvent> sent = new();
    string? folder;
    string? deviceId;
    bool started, writeFailed;

    internal LocalAnalyticsService(DesktopPhone phone) => this.phone = phone;

    /// <summary>One event as recorded.</summary>
    public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyDictionary<string, string>? Param);

    /// <summary>The events recorded so far, oldest first. Main thread only.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => sent;

    /// <summary>The file events are appended to, or null without a data folder.</summary>
    public string? EventsFile => folder != null ? Path.Combine(folder, EventsFileName) : null;

    public string? AppId { get; private set; }
    public string? ChannelId { get; private set; }
    public string? UserProfile { get; private set; }
    public bool Started => started;

    /// <summary>Where the data folder is (the save store's); null keeps everything in memory. Set before <see cref="start"/>.</summary>
    public string? DataFolder { get; set; }

    public void start(string appId, string channelId)
    {
        AppId = appId;
        ChannelId = channelId;
        folder = DataFolder != null ? Path.Combine(DataFolder, FolderName) : null;
        started = true;
    }

    public void setUserProfile(string accountId) => UserProfile = accountId;

    /// <summary>The install id: read from the data folder, or made (and kept there) on first use.</summary>
    public string getDeviceId()
    {
        if (deviceId != null) return deviceId;
        string? file = folder != null ? Path.Combine(folder, InstallIdFileName) : null;
        try
        {
            if (file != null && File.Exists(file))
            {
                string kept = File.ReadAllText(file).Trim();
                if (Guid.TryParseExact(kept, "N", out _)) return deviceId = kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"analytics: cannot read the install id: {e.Message}"); }
        deviceId = Guid.NewGuid().ToString("N");
        if (file != null)
        {
            try
            {
                Directory.CreateDirectory(folder!);
                File.WriteAllText(file, deviceId + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"analytics: cannot keep the install id: {e.Message}"); }
        }
        return deviceId;
    }

    /// <summary>Records one event; dropped before <see cref="start"/>.</summary>
    public void onEvent(string name, IReadOnlyDictionary<string, string>? param)
    {
        if (!started) return;
        var copy = param != null ? new Dictionary<string, string>(param) : null;
        var e = new AnalyticsEvent(DateTime.UtcNow, name, copy);
        sent.Add(e);
        string? file = EventsFile;
        if (file == null) return;
        string line = Line(e, UserProfile ?? "");
        phone.AnalyticsSdkThread.Post(() => Append(file, line));
    }

    public void end() => started = false;

    /// <summary>Past this size the file is kept as <see cref="OldEventsFileName"/> (replacing the one before) and a new one begins.</summary>
    public const long MaxEventsBytes = 1L << 20;
    public const string OldEventsFileName = "events.1.jsonl";

    bool tailChecked;

    // analytics thread only
    void Append(string file, string line)
    {
        string dir = Path.GetDirectoryName(file)!;
        try
        {
            // never through a link (it may point anywhere), never into a pipe (it would drop or block)
            if ((Unusable(dir, EntryKind.Folder) ?? Unusable(file, EntryKind.File)) is string why)
            {
                Warn($"analytics: {why}; events are not written");
                return;
            }
            Directory.CreateDirectory(dir);
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            if (File.Exists(file) && new FileInfo(file).Length + bytes.Length > MaxEventsBytes)
            {
                File.Move(file, Path.Combine(dir, OldEventsFileName), overwrite: true);
                tailChecked = true;
            }
            using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (!tailChecked)
            {
                CutBackToLastLine(stream);
                tailChecked = true;
            }
            long before = stream.Seek(0, SeekOrigin.End);
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (IOException)
            {
                // a line that did not fit (a full disk) is cut back, so the next one starts on a line of its own
                try { stream.SetLength(before); } catch (IOException) { }
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"analytics: cannot write {file}: {e.Message}");
        }
    }

    /// <summary>Why what stands at <paramref name="path"/> must not be written, or null (nothing there, or the kind wanted).</summary>
    static string? Unusable(string path, EntryKind want)
    {
        var kind = FileStatus.Of(path).Kind;
        if (kind == EntryKind.None || kind == want) return null;
        return kind switch
        {
            EntryKind.Link => $"'{path}' is a symbolic link",
            EntryKind.Folder => $"'{path}' is a folder, not a file",
            EntryKind.File => $"'{path}' is a file, not a folder",
            _ => $"'{path}' is not a regular file (a device, pipe or socket)",
        };
    }

    /// <summary>A run that stopped mid-line (killed, or a full disk) left half a line: drop it.</summary>
    static void CutBackToLastLine(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return;
        var buffer = new byte[4096];
        for (long end = length; end > 0;)
        {
            int n = (int)Math.Min(buffer.Length, end);
            stream.Seek(end - n, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, n);
            int nl = Array.LastIndexOf(buffer, (byte)'\n', n - 1);
            if (nl >= 0)
            {
                long keep = end - n + nl + 1;
                if (keep != length) stream.SetLength(keep);
                return;
            }
            end -= n;
        }
        stream.SetLength(0);
    }

    void Warn(string line)
    {
        // one line, not one per event
        if (writeFailed) return;
        writeFailed = true;
        Volatile.Write(ref writeProblem, line);
        Log.Warning(line);
    }

    string? writeProblem;

    /// <summary>The one warning given when the events file could not be used, or null while it could.</summary>
    public string? WriteProblem => Volatile.Read(ref writeProblem);

    /// <summary>The JSON line of one event: time, name, device and parameters.</summary>
    public static string Line(AnalyticsEvent e, string device)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            w.WriteString("device", device);
            w.WriteStartObject("params");
            if (e.Param != null)
                foreach (var (k, v) in e.Param) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
