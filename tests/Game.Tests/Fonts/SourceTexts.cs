/*
 * Extracts displayable text from C# and JSON for the font coverage tests. CSharpLiterals is a
 * small hand-written scanner that walks the source once and passes ordinary and char literals
 * through Unescape, while raw and verbatim ones are taken without it. JsonStrings parses the
 * document and collects its strings recursively. Drawable then turns a text into the codepoints
 * that need a glyph. The methods keep no state between calls.
 */
using System.Text;
using System.Text.Json;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Fonts;

/// <summary>Collects the texts the game can show: string and char literals of C# sources, strings of JSON data.</summary>
/// <remarks>Mirrors what tools/subset_font.py keeps, so the two agree on what the font must hold.</remarks>
static class SourceTexts
{
    /// <summary>The repository root (the folder holding src/ and assets/), found from the test's folder upwards.</summary>
    public static string RepositoryRoot()
    {
        // Both src and assets/fonts must exist in the same folder, so a parent that has only one
        // of them is passed by. Running out of parents throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src")) && Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts")))
                return dir.FullName;
        throw new DirectoryNotFoundException($"no repository root above '{AppContext.BaseDirectory}'");
    }

    /// <summary>The contents of every string and char literal of a C# source, comments skipped, escapes decoded.</summary>
    public static List<string> CSharpLiterals(string text)
    {
        var result = new List<string>();
        int i = 0, n = text.Length;
        // At the top of the loop, i stands outside any comment or literal. Each branch must move i
        // past what it consumed, or the loop would not end.
        while (i < n)
        {
            char c = text[i];
            if (c == '/' && i + 1 < n && text[i + 1] == '/')
            {
                // Comments are tested before quotes, so quotes inside them open no literal. An
                // unclosed comment runs to the end of the text.
                int j = text.IndexOf('\n', i);
                i = j < 0 ? n : j;
            }
            else if (c == '/' && i + 1 < n && text[i + 1] == '*')
            {
                int j = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = j < 0 ? n : j + 2;
            }
            else if (c == '\'')
            {
                // A backslash skips two characters, so in '\'' the middle quote doesn't close the
                // literal and the span is \' . That skip can carry j past the end of the text,
                // hence the Math.Min.
                int j = i + 1;
                while (j < n && text[j] != '\'' && text[j] != '\n') j += text[j] == '\\' ? 2 : 1;
                result.Add(Unescape(text.AsSpan(i + 1, Math.Min(j, n) - i - 1)));
                i = j + 1;
            }
            else if (c is '"' or '$' or '@')
            {
                int j = i;
                bool verbatim = false;
                while (j < n && text[j] is '$' or '@') { verbatim |= text[j] == '@'; j++; }
                if (j >= n || text[j] != '"') { i = Math.Max(j, i + 1); continue; }
                int q = j;
                while (q < n && text[q] == '"') q++;
                // The length of the quote run decides the kind: three or more open a raw literal,
                // which ends at the next run of that length, so """ lets single quotes stand
                // inside. Two without @ are an empty literal and add nothing.
                int quotes = q - j;
                if (quotes >= 3)
                {
                    int end = text.IndexOf(new string('"', quotes), q, StringComparison.Ordinal);
                    if (end < 0) end = n;
                    result.Add(text[q..end]);
                    i = end + quotes;
                }
                else if (quotes == 2 && !verbatim) i = q;
                else
                {
                    var sb = new StringBuilder();
                    int k = j + 1;
                    while (k < n)
                    {
                        char ch = text[k];
                        if (verbatim)
                        {
                            if (ch == '"')
                            {
                                if (k + 1 < n && text[k + 1] == '"') { sb.Append('"'); k += 2; continue; }
                                break;
                            }
                        }
                        else
                        {
                            // The pair is copied undecoded, only so that an escaped quote doesn't
                            // end the literal; Unescape decodes it afterwards.
                            if (ch == '\\' && k + 1 < n) { sb.Append(ch).Append(text[k + 1]); k += 2; continue; }
                            // An ordinary literal can't span lines, so a line break ends it and
                            // limits how far an unmatched quote reaches.
                            if (ch is '"' or '\n') break;
                        }
                        sb.Append(ch);
                        k++;
                    }
                    result.Add(verbatim ? sb.ToString() : Unescape(sb.ToString()));
                    i = k + 1;
                }
            }
            else i++;
        }
        return result;
    }

    /// <summary>
    /// Decodes ordinary escapes from left to right. A lone backslash at the end is kept as it
    /// stands.
    /// </summary>
    static string Unescape(ReadOnlySpan<char> s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char e = s[i + 1];
            if (e is 'u' or 'U' or 'x')
            {
                int max = e == 'u' ? 4 : e == 'U' ? 8 : 4;
                int m = i + 2;
                while (m < s.Length && m < i + 2 + max && Uri.IsHexDigit(s[m])) m++;
                if (m > i + 2 && (e == 'x' || m == i + 2 + max))
                {
                    sb.Append(char.ConvertFromUtf32(System.Convert.ToInt32(s[(i + 2)..m].ToString(), 16)));
                    i = m - 1;
                    continue;
                }
            }
            sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Every string of a JSON document, property names included.</summary>
    public static List<string> JsonStrings(string json)
    {
        var result = new List<string>();
        // Comments and trailing commas are accepted. The collected strings are independent of the
        // document, so they outlive its disposal.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Walk(doc.RootElement, result);
        return result;
    }

    /// <summary>
    /// Goes depth first in document order; numbers, booleans and null fall through the switch and
    /// add nothing.
    /// </summary>
    static void Walk(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x, into); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { into.Add(p.Name); Walk(p.Value, into); }
                break;
        }
    }

    /// <summary>Codepoints that are drawn as glyphs: everything but control characters (line breaks and tabs are layout).</summary>
    public static IEnumerable<int> Drawable(string s)
    {
        // Runes join surrogate pairs, so a character outside the basic plane counts as one
        // codepoint, not two halves.
        foreach (var r in s.EnumerateRunes())
            if (!Rune.IsControl(r)) yield return r.Value;
    }
}
