namespace OrbitSiege.Game.Data;

/// <summary>
/// A planet's or a variant's own colours, each "#RRGGBB"; a colour left out keeps the planet's (or the game's default).
/// </summary>
public sealed class LookData
{
    public string? ground;
    public string? rock;
    public string? crystal;
    public string? sky;
    /// <summary>Light that reaches the sides the sun does not.</summary>
    public string? ambient;

    /// <summary>The colours given, by field name, for checks.</summary>
    public IEnumerable<(string Field, string? Value)> Fields()
    {
        yield return ("ground", ground);
        yield return ("rock", rock);
        yield return ("crystal", crystal);
        yield return ("sky", sky);
        yield return ("ambient", ambient);
    }

    /// <summary>Red, green and blue of a "#RRGGBB" colour, 0..1 each; false for anything else.</summary>
    public static bool TryParse(string? hex, out float r, out float g, out float b)
    {
        r = g = b = 0;
        if (hex is not { Length: 7 } || hex[0] != '#') return false;
        if (!int.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out int v)) return false;
        r = ((v >> 16) & 0xFF) / 255f;
        g = ((v >> 8) & 0xFF) / 255f;
        b = (v & 0xFF) / 255f;
        return true;
    }
}
