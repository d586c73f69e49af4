namespace OrbitSiege.Engine.Assets;

/// <summary>The rule for asset keys that come from data: a relative name that stays inside the assets folder.</summary>
/// <remarks>Keys are joined to the assets folder to find files (textures, for one), so a key from a data file must
/// not climb out of it ("../"), start at the root or a drive, or carry a scheme ("builtin:" keys belong to code).</remarks>
public static class AssetKey
{
    /// <summary>Longest key accepted.</summary>
    public const int MaxLength = 200;

    /// <summary>Null when <paramref name="key"/> is a safe key, else what is wrong with it (a clause to follow the key).</summary>
    public static string? Problem(string key)
    {
        if (key.Length == 0) return "is empty";
        if (key.Length > MaxLength) return $"is longer than {MaxLength} characters";
        foreach (char c in key)
        {
            if (char.IsControl(c)) return "holds a control character";
            if (c is '\\' or ':') return $"holds '{c}'; a key is a relative name with '/' between folders";
        }
        if (key[0] == '/' || Path.IsPathRooted(key)) return "is an absolute path; a key is relative to the assets folder";
        foreach (var part in key.Split('/'))
            if (part is "" or "." or "..") return "leaves the assets folder or has an empty part; no '.', '..' or '//' in a key";
        return null;
    }

    /// <summary>The file <paramref name="key"/> + <paramref name="suffix"/> under <paramref name="root"/>, or null for a key
    /// that is not safe or a path that would end up outside <paramref name="root"/>.</summary>
    public static string? PathUnder(string root, string key, string suffix = "")
    {
        if (Problem(key) != null) return null;
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(fullRoot, key + suffix));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : null;
    }
}
