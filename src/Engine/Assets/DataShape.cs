using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Assets;

/// <summary>Checks a data file's JSON tree against its record types before it is read: keys given twice and required fields left out.</summary>
/// <remarks>
/// Both would otherwise pass silently: the reader keeps the last of two values under one key (the first, perhaps the
/// bad one, is hidden), and a field left out keeps its initial value (0, empty, the first enumeration value). A
/// field is required when its record marks it <c>[JsonRequired]</c>; the rest have initial values that mean something.
/// Every problem of the file is reported, each naming the JSON path, the record's "id" where it has one, and the field.
/// </remarks>
public static class DataShape
{
    /// <summary>Adds one error per problem to <paramref name="errors"/>; true when there was none.</summary>
    public static bool Check(JsonElement root, Type type, string fileName, DataErrors errors, JsonSerializerOptions options)
    {
        int before = errors.Count;
        Walk(root, options.GetTypeInfo(type), "$", null, fileName, errors, options);
        return errors.Count == before;
    }

    static void Walk(JsonElement node, JsonTypeInfo info, string path, string? record, string file, DataErrors errors, JsonSerializerOptions options)
    {
        if (info.Kind == JsonTypeInfoKind.Enumerable && node.ValueKind == JsonValueKind.Array && info.ElementType is { } element)
        {
            var elementInfo = options.GetTypeInfo(element);
            int i = 0;
            foreach (var item in node.EnumerateArray()) Walk(item, elementInfo, $"{path}[{i++}]", record, file, errors, options);
            return;
        }
        if (info.Kind != JsonTypeInfoKind.Object || node.ValueKind != JsonValueKind.Object) return;

        if (node.TryGetProperty("id", out var id) && id.ValueKind is JsonValueKind.String or JsonValueKind.Number) record = id.ToString();
        string where = record != null ? $"{path} (record \"{record}\")" : path;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in node.EnumerateObject())
            if (!seen.Add(p.Name)) errors.Add(file, where, p.Name, "is given twice in one object; the second value would silently replace the first");
        foreach (var field in info.Properties)
        {
            if (!node.TryGetProperty(field.Name, out var value))
            {
                if (field.IsRequired) errors.Add(file, where, field.Name, "is missing; it has no default");
                continue;
            }
            var fieldInfo = options.GetTypeInfo(field.PropertyType);
            if (fieldInfo.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Enumerable)
                Walk(value, fieldInfo, $"{path}.{field.Name}", record, file, errors, options);
        }
    }
}
