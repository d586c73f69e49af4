using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OrbitSiege.Engine.Raylib;

/// <summary>The game's font, loaded once at a large size with mipmaps so it stays crisp from small labels to titles.</summary>
/// <remarks>Measuring is managed code over the glyph table; drawing passes codepoints through a stack buffer, so text allocates nothing.</remarks>
sealed unsafe class UiFont : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; text drawn larger is magnified, smaller is minified through mipmaps.</summary>
    public const int AtlasSize = 64;
    public const string FileName = "NotoSansCJKsc-Subset.otf";
    public const string CodepointsFileName = "NotoSansCJKsc-Subset.codepoints.txt";

    readonly Font font;

    public UiFont(string fontsFolder)
    {
        string path = Path.Combine(fontsFolder, FileName);
        int[] codepoints = ReadCodepoints(Path.Combine(fontsFolder, CodepointsFileName));
        if (!File.Exists(path)) throw new FileNotFoundException($"font file '{path}' is missing", path);
        font = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // a file raylib cannot read comes back as its built-in font, which still counts as valid
        if (font.GlyphCount != codepoints.Length)
            throw new InvalidDataException($"font '{path}' loaded {font.GlyphCount} of {codepoints.Length} glyphs");
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        // raylib sizes glyphs so ascent + descent fill the pixel size; an ideograph's advance is the em it really drew
        int ideograph = RL.GetGlyphIndex(font, '一');
        float em = font.Glyphs[ideograph].Value == '一' && font.Glyphs[ideograph].AdvanceX > 0 ? font.Glyphs[ideograph].AdvanceX : font.BaseSize;
        EmScale = font.BaseSize / em;
        var advances = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            // blank glyphs other than the ASCII space come back with no advance at all
            if (g.AdvanceX == 0 && font.Recs[i].Width == 0) g.AdvanceX = (int)MathF.Round(BlankAdvance(g.Value, em));
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        Metrics = new TextMetrics(font.BaseSize, advances);
        Codepoints = codepoints;
    }

    public IReadOnlyList<int> Codepoints { get; }
    public int GlyphCount => font.GlyphCount;
    public Font Font => font;
    /// <summary>Widths and line breaking for this font.</summary>
    public TextMetrics Metrics { get; }
    /// <summary>
    /// Raylib's text size for an em of one pixel. UI sizes are em sizes (an ideograph's width); raylib's size is the
    /// height of a whole line, ascent plus descent, which for this font is about 1.45 em.
    /// </summary>
    public float EmScale { get; }

    static float BlankAdvance(int codepoint, float em) => codepoint switch
    {
        0x3000 or 0x2003 => em,
        0x2002 => em / 2,
        0x2009 or 0x202F => em / 5,
        0x200B or 0x2060 or 0xFEFF => 0,
        _ => em / 4,
    };

    /// <summary>Reads the codepoints file the subsetting script writes: one decimal codepoint per line.</summary>
    public static int[] ReadCodepoints(string path)
    {
        var list = new List<int>();
        foreach (var line in File.ReadLines(path))
        {
            var t = line.Trim();
            if (t.Length > 0 && int.TryParse(t, out int cp)) list.Add(cp);
        }
        return list.ToArray();
    }

    /// <summary>Draws one line of text with its top-left at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        if (text.IsEmpty || color.A == 0) return;
        const int chunk = 256;
        int* cps = stackalloc int[chunk];
        int n = 0;
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            cps[n++] = cp;
            if (n == chunk)
            {
                RL.DrawTextCodepoints(font, cps, n, new Vector2(x, position.Y), size, spacing, color);
                x += Metrics.Width(cps, n, size, spacing) + spacing;
                n = 0;
            }
        }
        if (n > 0) RL.DrawTextCodepoints(font, cps, n, new Vector2(x, position.Y), size, spacing, color);
    }

    public void Dispose() => RL.UnloadFont(font);
}

/// <summary>Glyph advances of a font and what follows from them: line widths and line breaking. Needs no window.</summary>
sealed unsafe class TextMetrics
{
    readonly Dictionary<int, float> advance;
    readonly float fallbackAdvance;
    readonly int baseSize;

    /// <param name="baseSize">Pixel size the advances were measured at.</param>
    /// <param name="advances">Advance in pixels per codepoint; a missing one is drawn as '?' and measured as such.</param>
    public TextMetrics(int baseSize, Dictionary<int, float> advances)
    {
        this.baseSize = Math.Max(1, baseSize);
        advance = advances;
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : this.baseSize / 2f;
    }

    /// <summary>Width in pixels of one line of text (no line breaks) at <paramref name="size"/> pixels.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        float scale = size / baseSize, w = 0;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += (advance.TryGetValue(cp, out var a) ? a : fallbackAdvance) * scale;
            n++;
        }
        return n > 0 ? w + spacing * (n - 1) : 0;
    }

    public float Width(int* cps, int n, float size, float spacing)
    {
        float scale = size / baseSize, w = 0;
        for (int i = 0; i < n; i++) w += (advance.TryGetValue(cps[i], out var a) ? a : fallbackAdvance) * scale;
        return w + spacing * (n - 1);
    }

    float Advance(int cp, float scale) => (advance.TryGetValue(cp, out var a) ? a : fallbackAdvance) * scale;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> pixels (infinity: only at
    /// line breaks). Latin text breaks after spaces, CJK text between any two characters, but never before closing
    /// punctuation nor inside a 《title》; a word or title wider than the line is cut.
    /// </summary>
    public void Layout(string text, float size, float spacing, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        float scale = size / baseSize;
        int lineStart = 0, breakAt = -1;
        float width = 0, widthAtBreak = 0, widthBeforeSpaces = 0;
        int i = 0, inTitle = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, width));
                i++;
                lineStart = i; breakAt = -1; width = 0; inTitle = 0;
                continue;
            }
            int cp = ch, len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) { cp = char.ConvertToUtf32(ch, text[i + 1]); len = 2; }
            if (cp == ' ' && (i == lineStart || text[i - 1] != ' ')) widthBeforeSpaces = width;
            if (i > lineStart && inTitle == 0 && IsBreakBefore(text, i, cp))
            {
                breakAt = i;
                widthAtBreak = text[i - 1] == ' ' ? widthBeforeSpaces : width;
            }
            float adv = Advance(cp, scale) + (i > lineStart ? spacing : 0);
            // spaces may hang past the edge; anything else that does not fit starts a new line
            if (width + adv > maxWidth && i > lineStart && cp != ' ')
            {
                bool atBreak = breakAt > lineStart;
                int end = atBreak ? breakAt : i;
                lines.Add(new TextLine(lineStart, end, atBreak ? widthAtBreak : width, text));
                lineStart = end;
                while (lineStart < i && text[lineStart] == ' ') lineStart++;
                breakAt = -1;
                width = MeasureRange(text, lineStart, i, scale, spacing);
                adv = Advance(cp, scale) + (i > lineStart ? spacing : 0);
            }
            width += adv;
            if (cp == '《') inTitle++;
            else if (cp == '》' && inTitle > 0) inTitle--;
            i += len;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, width));
    }

    float MeasureRange(string text, int from, int to, float scale, float spacing)
    {
        float w = 0;
        for (int k = from; k < to; k++)
        {
            int cp = text[k];
            if (char.IsHighSurrogate(text[k]) && k + 1 < to) cp = char.ConvertToUtf32(text[k], text[++k]);
            w += Advance(cp, scale) + (k > from ? spacing : 0);
        }
        return w;
    }

    static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0xFFEF;

    static bool IsBreakBefore(string text, int i, int cp)
    {
        const string closing = "，。！？：；、）》」』】〕…—～,.!?:;)]}%";
        if (closing.Contains((char)cp)) return false;
        char prev = text[i - 1];
        return prev == ' ' || IsWide(cp) || IsWide(prev);
    }

}

/// <summary>One laid-out line: a range of the text and its width in pixels.</summary>
readonly struct TextLine
{
    public readonly int Start, Length;
    public readonly float Width;

    public TextLine(int start, int length, float width) { Start = start; Length = length; Width = width; }

    /// <summary>A line ending at <paramref name="end"/> with its trailing spaces left out (their width is not counted).</summary>
    public TextLine(int start, int end, float width, string text)
    {
        while (end > start && text[end - 1] == ' ') end--;
        Start = start; Length = end - start; Width = width;
    }
}
