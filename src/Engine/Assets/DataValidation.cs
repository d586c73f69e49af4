namespace OrbitSiege.Engine.Assets;

/// <summary>Thrown when designer data cannot be used; lists every problem found, not just the first.</summary>
public sealed class DataValidationException : Exception
{
    public DataValidationException(IReadOnlyList<string> errors)
        : base(BuildMessage(errors))
    {
        Errors = errors;
    }

    /// <summary>One line per problem, each naming the file, the record and the field.</summary>
    public IReadOnlyList<string> Errors { get; }

    static string BuildMessage(IReadOnlyList<string> errors) =>
        errors.Count == 1
            ? "invalid data: " + errors[0]
            : $"invalid data ({errors.Count} problems):" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", errors);
}

/// <summary>Collects data problems while files are read and checked, so they can be reported together.</summary>
/// <remarks>Lines read <c>file: kind "id" field "name": message</c>, for example
/// <c>enemies.json: enemy "Slime_01" field "moveSpeed": must be >= 0</c>.</remarks>
public sealed class DataErrors
{
    readonly List<string> errors = new();

    public IReadOnlyList<string> List => errors;
    public int Count => errors.Count;
    public bool Any => errors.Count > 0;

    /// <summary>Adds a line as it stands.</summary>
    public void Add(string line) => errors.Add(line);

    /// <summary>Adds a problem with one field of one record.</summary>
    public void Add(string file, string record, string field, string message) =>
        errors.Add($"{file}: {record} field \"{field}\": {message}");

    /// <summary>A checker for one record; <paramref name="id"/> may be empty, then <paramref name="index"/> names it.</summary>
    public RecordCheck Record(string file, string kind, string? id, int index = -1) =>
        new(this, file, string.IsNullOrEmpty(id) ? (index >= 0 ? $"{kind} #{index}" : kind) : $"{kind} \"{id}\"");

    /// <summary>Throws a <see cref="DataValidationException"/> listing every problem, if there is any.</summary>
    public void ThrowIfAny()
    {
        if (errors.Count > 0) throw new DataValidationException(errors.ToArray());
    }
}

/// <summary>Field checks for one record; each failed check adds one line to its <see cref="DataErrors"/>.</summary>
public readonly struct RecordCheck
{
    readonly DataErrors errors;

    internal RecordCheck(DataErrors errors, string file, string record)
    {
        this.errors = errors; File = file; Record = record;
    }

    public string File { get; }
    /// <summary>How the record is named in messages, e.g. <c>enemy "Slime_01"</c>.</summary>
    public string Record { get; }

    public void Fail(string field, string message) => errors.Add(File, Record, field, message);

    public bool NotEmpty(string field, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value)) return true;
        Fail(field, "must not be empty");
        return false;
    }

    public bool AtLeast(string field, float value, float min)
    {
        if (value >= min) return true;
        Fail(field, $"must be >= {min} (is {value})");
        return false;
    }

    public bool AtLeast(string field, int value, int min)
    {
        if (value >= min) return true;
        Fail(field, $"must be >= {min} (is {value})");
        return false;
    }

    public bool Above(string field, float value, float min)
    {
        if (value > min) return true;
        Fail(field, $"must be > {min} (is {value})");
        return false;
    }

    /// <summary>Checks min &lt;= value &lt;= max; NaN and the infinities (a number too big for a float reads as one) fail.</summary>
    public bool InRange(string field, float value, float min, float max)
    {
        if (value >= min && value <= max) return true;
        Fail(field, $"must be between {min} and {max} (is {value})");
        return false;
    }

    public bool InRange(string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return true;
        Fail(field, $"must be between {min} and {max} (is {value})");
        return false;
    }

    /// <summary>Checks that a key naming an asset stays inside the assets folder (see <see cref="AssetKey"/>); an empty key passes.</summary>
    public bool AssetKeyOrEmpty(string field, string? key)
    {
        if (string.IsNullOrEmpty(key) || AssetKey.Problem(key) is not string problem) return true;
        Fail(field, $"\"{key}\" {problem}");
        return false;
    }

    /// <summary>Checks that an enumeration value read from data (a name or any integer) is one of its declared values.</summary>
    public bool Defined<TEnum>(string field, TEnum value) where TEnum : struct, Enum
    {
        if (Enum.IsDefined(value)) return true;
        Fail(field, $"{Convert.ToInt64(value)} is not a {typeof(TEnum).Name} (one of {string.Join(", ", Enum.GetNames<TEnum>())})");
        return false;
    }
}
