namespace OrbitSiege.Game.I18n;

/// <summary>The languages the game's texts are written in.</summary>
public enum Language
{
    /// <summary>Chinese, the game's own texts.</summary>
    Zh,
    En,
}

/// <summary>Language codes as the command line, the settings file and the report write them ("zh", "en").</summary>
public static class LanguageCodes
{
    public static string Code(this Language l) => l == Language.En ? "en" : "zh";

    /// <summary>The language of a code ("zh", "en", any case), or null.</summary>
    public static Language? Parse(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "zh" => Language.Zh,
        "en" => Language.En,
        _ => null,
    };

    /// <summary>The language a system locale asks for: the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> that is
    /// set decides ("zh_CN.UTF-8" gives Chinese, anything else English); none set gives English.</summary>
    /// <remarks>The build runs with invariant globalization, so the culture cannot answer this.</remarks>
    public static Language FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.Zh : Language.En;
        }
        return Language.En;
    }
}
