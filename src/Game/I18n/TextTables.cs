using System.Globalization;
using System.Text.Json;
using OrbitSiege.Engine.Assets;

namespace OrbitSiege.Game.I18n;

/// <summary>The string tables of every language, read from <c>assets/i18n</c> (<c>zh.json</c>, <c>en.json</c>).</summary>
/// <remarks>
/// A table is one JSON object of key to text. Both tables hold the same keys; a text's <c>{0}</c>-style places are
/// the same in both. English entries of designer texts (gun names, card texts, planet names) are keyed by their
/// record's id and checked against the data by the data loader; the Chinese of those stays in the data files.
/// Read-only once loaded, so one instance may serve several worlds.
/// </remarks>
public sealed class TextTables
{
    public const string Folder = "i18n";

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Dictionary<string, string>[] tables;

    TextTables(Dictionary<string, string>[] tables) => this.tables = tables;

    public static string FileName(Language l) => l.Code() + ".json";

    /// <summary>The shipped tables, from <c>i18n</c> beside <paramref name="dataFolder"/> when it has one, else from the assets folder.</summary>
    public static TextTables LoadBeside(string dataFolder, DataErrors errors)
    {
        string beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", Folder);
        return Load(Directory.Exists(beside) ? beside : Path.Combine(AssetFolder.Root, Folder), errors);
    }

    /// <summary>Reads both tables of <paramref name="folder"/>; every problem is added to <paramref name="errors"/>.</summary>
    public static TextTables Load(string folder, DataErrors errors)
    {
        var langs = Enum.GetValues<Language>();
        var read = new Dictionary<string, string>[langs.Length];
        foreach (var l in langs) read[(int)l] = ReadTable(folder, FileName(l), errors);
        var zh = read[(int)Language.Zh];
        foreach (var l in langs)
        {
            if (l == Language.Zh) continue;
            var other = read[(int)l];
            string file = FileName(l);
            foreach (var key in zh.Keys)
            {
                if (!other.TryGetValue(key, out var text)) { if (!IsDesignerKey(key)) errors.Add($"{file}: no entry \"{key}\" (zh.json has it)"); continue; }
                if (Places(text) != Places(zh[key])) errors.Add($"{file}: entry \"{key}\" has places {{0}}…{{{Places(text) - 1}}} but zh.json's has {Places(zh[key])}");
            }
            foreach (var key in other.Keys)
                if (!zh.ContainsKey(key) && !IsDesignerKey(key)) errors.Add($"{file}: entry \"{key}\" is not in zh.json");
        }
        return new TextTables(read);
    }

    static Dictionary<string, string> ReadTable(string folder, string file, DataErrors errors)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(Path.Combine(folder, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "missing in " + folder : e.Message)})");
            return table;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { errors.Add($"{file}: must be one object of key to text"); return table; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) errors.Add($"{file}: entry \"{p.Name}\": must be a text");
                else if (p.Value.GetString()!.Length == 0) errors.Add($"{file}: entry \"{p.Name}\": is empty");
                else if (!table.TryAdd(p.Name, p.Value.GetString()!)) errors.Add($"{file}: entry \"{p.Name}\": given twice");
                else if (!FormatsCleanly(p.Value.GetString()!)) errors.Add($"{file}: entry \"{p.Name}\": has a broken {{n}} place");
            }
        }
        catch (JsonException e) { errors.Add($"{file}: is not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
        return table;
    }

    /// <summary>Designer texts (keyed by record id) live in the data in Chinese, so only the other tables carry them.</summary>
    public static bool IsDesignerKey(string key) => key.StartsWith(DesignerPrefix, StringComparison.Ordinal);

    /// <summary>The key prefix of designer texts: <c>data.gun.ID</c>, <c>data.card.ID.name</c>, <c>data.card.ID.detail</c>, <c>data.planet.ID</c>.</summary>
    public const string DesignerPrefix = "data.";

    // the number of distinct {n} places: {0} and {1} give 2
    static int Places(string text)
    {
        int most = 0;
        for (int i = 0; i + 2 < text.Length; i++)
            if (text[i] == '{' && char.IsAsciiDigit(text[i + 1])) most = Math.Max(most, text[i + 1] - '0' + 1);
        return most;
    }

    static bool FormatsCleanly(string text)
    {
        try { _ = string.Format(CultureInfo.InvariantCulture, text, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0); return true; }
        catch (FormatException) { return false; }
    }

    /// <summary>Checks that every table but the Chinese one has each of <paramref name="designerKeys"/> (the data's own
    /// texts) and no designer entry beyond them (a record renamed or removed).</summary>
    public void CheckDesignerEntries(IReadOnlyCollection<string> designerKeys, DataErrors errors)
    {
        var wanted = new HashSet<string>(designerKeys, StringComparer.Ordinal);
        foreach (var l in Enum.GetValues<Language>())
        {
            if (l == Language.Zh) continue;
            var table = tables[(int)l];
            foreach (var key in designerKeys)
                if (!table.ContainsKey(key)) errors.Add($"{FileName(l)}: no entry \"{key}\" for the record's text in the data");
            foreach (var key in table.Keys)
                if (IsDesignerKey(key) && !wanted.Contains(key)) errors.Add($"{FileName(l)}: entry \"{key}\" names no record of the data");
        }
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null when that table lacks it.</summary>
    public string? Find(Language language, string key) => tables[(int)language].TryGetValue(key, out var t) ? t : null;

    /// <summary>Every key of <paramref name="language"/>'s table.</summary>
    public IEnumerable<string> Keys(Language language) => tables[(int)language].Keys;
}
