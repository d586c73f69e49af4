using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The readable text of a legal page: its paragraphs as plain text, markup dropped.</summary>
/// <remarks>Nothing of the page is run or followed: head, scripts, styles and comments go whole, every other tag is
/// removed, block tags end a paragraph, entities are decoded once after the tags are gone.</remarks>
public static partial class LegalText
{
    /// <summary>Pages larger than this are cut here (the shipped pages are a few kilobytes).</summary>
    public const int MaxChars = 200_000;

    [GeneratedRegex(@"<!--.*?(-->|$)", RegexOptions.Singleline)]
    private static partial Regex Comment();
    [GeneratedRegex(@"<(head|script|style|template|noscript)\b[^>]*>.*?(</\1\s*>|$)", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Hidden();
    [GeneratedRegex(@"</?(p|div|h[1-6]|li|ul|ol|tr|table|section|article|header|footer|blockquote|pre|br|hr)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Block();
    [GeneratedRegex(@"<[^>]*(>|$)")]
    private static partial Regex Tag();
    [GeneratedRegex(@"\s+")]
    private static partial Regex Space();

    /// <summary>The paragraphs of <paramref name="html"/>, in order, none empty.</summary>
    public static List<string> Paragraphs(string html)
    {
        if (html.Length > MaxChars) html = html[..MaxChars];
        var s = Comment().Replace(html, " ");
        s = Hidden().Replace(s, " ");
        // the source's own line breaks are spaces; only block tags end a paragraph
        s = Space().Replace(s, " ");
        s = Block().Replace(s, "\n");
        s = Tag().Replace(s, "");
        var list = new List<string>();
        foreach (var raw in s.Split('\n'))
        {
            var line = Space().Replace(WebUtility.HtmlDecode(raw), " ").Trim();
            // a decoded "&lt;" stays text: nothing reads it as markup again
            if (line.Length > 0) list.Add(Clean(line));
        }
        return list;
    }

    /// <summary>Control characters a page could hide in an entity are dropped.</summary>
    static string Clean(string line)
    {
        if (!line.Any(char.IsControl)) return line;
        var b = new StringBuilder(line.Length);
        foreach (var c in line) if (!char.IsControl(c)) b.Append(c);
        return b.ToString();
    }
}
