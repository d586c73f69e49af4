using OrbitSiege.Engine.IO;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Assets;

/// <summary>Reads designer data files (JSON) into typed records.</summary>
/// <remarks>
/// Rules: public fields are read by their exact names (properties are ignored, so read-only accessors of
/// the records never clash with their fields); a key the record does not declare is an error, so a typo
/// cannot pass silently; a key given twice is an error; a key that is missing is an error for a field marked
/// <c>[JsonRequired]</c> and leaves any other field at its initial value (see <see cref="DataShape"/>). Enumerations are
/// written as their names ("Blue"); integers are accepted too, and range checks belong to validation.
/// Comments and trailing commas are allowed. Strings may not be null where the record declares them non-null.
/// </remarks>
public static class DataFile
{
    /// <summary>The serializer settings every data file is read with.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // DataShape reports these with their records first; this keeps any it missed from passing
            AllowDuplicateProperties = false,
            WriteIndented = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly();
        return options;
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
    }

    /// <summary>Reads <paramref name="fileName"/> from <paramref name="folder"/>; on failure adds one error naming the file and returns null.</summary>
    public static T? Read<T>(string folder, string fileName, DataErrors errors) where T : class
    {
        string path = Path.Combine(folder, fileName);
        string text;
        // opening a pipe would wait for a writer forever, and a folder only says "access denied"
        switch (FileStatus.Of(path, followLinks: true).Kind)
        {
            case EntryKind.Folder:
                errors.Add($"{fileName}: cannot be read ('{path}' is a folder, not a file)");
                return null;
            case EntryKind.Other:
                errors.Add($"{fileName}: cannot be read ('{path}' is not a regular file: a device, pipe or socket)");
                return null;
        }
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{fileName}: cannot be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "missing in " + folder : e.Message)})");
            return null;
        }
        return Parse<T>(text, fileName, errors);
    }

    /// <summary>Parses JSON text; on failure adds one error naming the file, the line and the JSON path, and returns null.</summary>
    public static T? Parse<T>(string json, string fileName, DataErrors errors) where T : class
    {
        try
        {
            using (var doc = JsonDocument.Parse(json, DocumentOptions))
                if (!DataShape.Check(doc.RootElement, typeof(T), fileName, errors, Options)) return null;
            var result = JsonSerializer.Deserialize<T>(json, Options);
            if (result == null) errors.Add($"{fileName}: is empty (null)");
            return result;
        }
        catch (JsonException e)
        {
            errors.Add($"{fileName}: {Where(e, json)}{Reason(e)}");
            return null;
        }
    }

    static string Where(JsonException e, string json)
    {
        string at = e.LineNumber is long line ? $"line {line + 1}" : "";
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
        {
            at += (at.Length > 0 ? ", " : "") + e.Path;
            string? id = RecordIdAt(json, e.Path);
            if (id != null) at += $" (record \"{id}\")";
        }
        return at.Length > 0 ? at + ": " : "";
    }

    /// <summary>The "id" of the innermost object on <paramref name="path"/> that has one, so a reader error names its record.</summary>
    static string? RecordIdAt(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            var node = doc.RootElement;
            string? id = null;
            int i = 1; // after '$'
            while (i < path.Length)
            {
                if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String)
                    id = idValue.GetString();
                if (path[i] == '.')
                {
                    int end = i + 1;
                    while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                    if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty(path[(i + 1)..end], out node)) break;
                    i = end;
                }
                else if (path[i] == '[' && i + 1 < path.Length && char.IsDigit(path[i + 1]))
                {
                    int end = path.IndexOf(']', i);
                    if (end < 0 || node.ValueKind != JsonValueKind.Array || !int.TryParse(path.AsSpan(i + 1, end - i - 1), out int k) || k >= node.GetArrayLength()) break;
                    node = node[k];
                    i = end + 1;
                }
                else break;
            }
            return id;
        }
        catch (JsonException)
        {
            return null; // the text itself is broken; the line number has to do
        }
    }

    static string Reason(JsonException e)
    {
        // the serializer's own message repeats path and position; keep its first sentence
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        return m.TrimEnd();
    }

    /// <summary>Writes a record as data-file JSON (for tools and tests).</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
