using System.Runtime.InteropServices;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Progression;

/// <summary>The folder a world keeps the player's progress in; null keeps progress in memory only.</summary>
/// <remarks>
/// Set it before the start scene is built (<c>SaveFolder.Of(world).Path = ...</c>); the save store reads it when it is
/// created. A world that is never given one reads and writes no file, so tests and tools never touch a player's saves.
/// </remarks>
public sealed class SaveFolder
{
    /// <summary>The name of the game's folder under the user's data folder.</summary>
    public const string AppFolderName = "OrbitSiege";

    public string? Path { get; set; }

    /// <summary>The save folder setting of <paramref name="world"/>.</summary>
    public static SaveFolder Of(GameWorld world) => world.Local<SaveFolder>();

    /// <summary>
    /// The folder for saves: <paramref name="dataDir"/> when given, else $XDG_DATA_HOME/OrbitSiege, else
    /// ~/.local/share/OrbitSiege on Linux and the system's local application data folder elsewhere.
    /// </summary>
    /// <param name="dataDir">The --data-dir option, or null.</param>
    /// <param name="env">Reads an environment variable (null when unset).</param>
    /// <returns>A full path, or null when no home folder can be found.</returns>
    public static string? Resolve(string? dataDir, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDir)) return System.IO.Path.GetFullPath(dataDir);
        // the XDG rules say a relative value is to be ignored
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolderName);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
        {
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? null : System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : System.IO.Path.Combine(local, AppFolderName);
    }

    /// <summary><see cref="Resolve(string?, Func{string, string?})"/> on the process's environment.</summary>
    public static string? Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);
}
