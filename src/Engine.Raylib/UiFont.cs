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
    readonly Dictionary<int, float> advance = new();
    readonly float fallbackAdvance;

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
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallbackAdvance = advance.TryGetValue('?', out var q) ? q : AtlasSize / 2f;
        Codepoints = codepoints;
    }

    public IReadOnlyList<int> Codepoints { get; }
    public int GlyphCount => font.GlyphCount;
    public Font Font => font;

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

    /// <summary>Width in pixels of one line of text (no line breaks) at <paramref name="size"/> pixels.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        float scale = size / font.BaseSize, w = 0;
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
                x += Width(cps, n, size, spacing) + spacing;
                n = 0;
            }
        }
        if (n > 0) RL.DrawTextCodepoints(font, cps, n, new Vector2(x, position.Y), size, spacing, color);
    }

    float Width(int* cps, int n, float size, float spacing)
    {
        float scale = size / font.BaseSize, w = 0;
        for (int i = 0; i < n; i++) w += (advance.TryGetValue(cps[i], out var a) ? a : fallbackAdvance) * scale;
        return w + spacing * (n - 1);
    }

    public void Dispose() => RL.UnloadFont(font);
}
