using System.Reflection;

namespace OrbitSiege.Game.Frame;

/// <summary>The game's version, as <c>--version</c> prints it and the settings panel shows it.</summary>
public static class GameVersion
{
    /// <summary>The release number ("1.0.0"), without the build's source revision.</summary>
    public static readonly string Text = Read();

    static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
