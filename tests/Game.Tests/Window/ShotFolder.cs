using RL = Raylib_cs.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A throwaway folder for one test's screenshots, and the pixel counting the window tests check them with.</summary>
public sealed class ShotFolder : IDisposable
{
    readonly string dir;

    public ShotFolder(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), $"orbitsiege-{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
    }

    public string File(string name) => Path.Combine(dir, name);

    /// <summary>Copies a screenshot to $ORBITSIEGE_SHOT_DIR, when set, so a run's pictures can be looked at afterwards.</summary>
    public static void Keep(string shot)
    {
        var copy = Environment.GetEnvironmentVariable("ORBITSIEGE_SHOT_DIR");
        if (!string.IsNullOrEmpty(copy)) System.IO.File.Copy(shot, Path.Combine(copy, Path.GetFileName(shot)), overwrite: true);
    }

    /// <summary>How many pixels in [x0, x1) x [y0, y1), sampled every <paramref name="step"/> pixels, match.</summary>
    /// <remarks>The region is clipped to the image; thresholds written for one step do not carry over to another.</remarks>
    public static int CountPixels(string shot, Func<Raylib_cs.Color, bool> match,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue, int step = 2)
    {
        var image = RL.LoadImage(shot);
        try
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y += step)
                for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x += step)
                    if (match(RL.GetImageColor(image, x, y))) n++;
            return n;
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
