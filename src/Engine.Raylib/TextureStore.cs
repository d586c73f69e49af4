using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Textures by key: built-in shapes made in code, or PNG files under the assets folder, each loaded once.</summary>
/// <remarks>
/// Keys: <c>builtin:circle</c> (a smooth disc), <c>builtin:soft</c> (a glow fading from the centre), <c>builtin:ring</c>,
/// <c>builtin:vignette</c> (clear in the middle, darkening towards the edges and corners);
/// any other key is looked up as <c>assets/textures/KEY.png</c>, then <c>assets/KEY.png</c>, then <c>assets/KEY</c>, never
/// outside the assets folder (<see cref="AssetKey"/>). A key that finds nothing is logged once and drawn as a plain rectangle.
/// </remarks>
sealed unsafe class TextureStore : IDisposable
{
    public const string Circle = "builtin:circle", Soft = "builtin:soft", Ring = "builtin:ring", Vignette = "builtin:vignette";

    readonly Dictionary<string, Texture2D?> cache = new();
    readonly string? assetsRoot;

    public TextureStore(string? assetsRoot) { this.assetsRoot = assetsRoot; }

    /// <summary>The texture for <paramref name="key"/>, or null when there is none.</summary>
    public Texture2D? Get(string key)
    {
        if (cache.TryGetValue(key, out var t)) return t;
        t = Load(key);
        cache[key] = t;
        return t;
    }

    Texture2D? Load(string key)
    {
        RImage image;
        switch (key)
        {
            case Circle: image = Radial(128, static d => Math.Clamp((1f - d) * 64f, 0f, 1f)); break;
            case Soft: image = Radial(128, static d => { float f = Math.Clamp(1f - d, 0f, 1f); return f * f; }); break;
            case Ring: image = Radial(128, static d => Math.Clamp((1f - d) * 64f, 0f, 1f) * Math.Clamp((d - 0.78f) * 64f, 0f, 1f)); break;
            case Vignette: image = Radial(128, static d => { float f = Math.Clamp((d - 0.6f) / 0.75f, 0f, 1f); return f * f * (3f - 2f * f); }); break;
            default:
                var path = Find(key);
                if (path == null)
                {
                    Log.Warning($"texture '{key}' not found; drawing a plain rectangle");
                    return null;
                }
                image = RL.LoadImage(path);
                if (image.Width == 0)
                {
                    Log.Warning($"texture '{path}' could not be read; drawing a plain rectangle");
                    return null;
                }
                break;
        }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>The file for a key, only ever inside the assets folder: a key that would leave it finds nothing.</summary>
    string? Find(string key)
    {
        if (assetsRoot == null) return null;
        foreach (var candidate in new[] { AssetKey.PathUnder(Path.Combine(assetsRoot, "textures"), key, ".png"), AssetKey.PathUnder(assetsRoot, key, ".png"), AssetKey.PathUnder(assetsRoot, key) })
            if (candidate != null && File.Exists(candidate)) return candidate;
        return null;
    }

    /// <summary>A white image whose alpha is <paramref name="alpha"/> of the distance from the centre (1 at the edge).</summary>
    static RImage Radial(int size, Func<float, float> alpha)
    {
        var image = RL.GenImageColor(size, size, Color.White);
        var px = (Color*)image.Data;
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(alpha(d) * 255f + 0.5f));
            }
        return image;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values)
            if (t is { } tex && tex.Id != 0) RL.UnloadTexture(tex);
        cache.Clear();
    }
}
