using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Replays;

/// <summary>Names the build and the designer data a replay was made with, so it never plays on others.</summary>
public static class ReplayIdentity
{
    /// <summary>
    /// The version of the first assembly and a hash of every given assembly's module id. A deterministic build gives the
    /// same id for the same code, and any change of code gives another, so a replay never plays on code that could
    /// take another path.
    /// </summary>
    public static string Build(params Assembly[] assemblies)
    {
        if (assemblies.Length == 0) throw new ArgumentException("no assembly given", nameof(assemblies));
        var version = assemblies[0].GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assemblies[0].GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        var sb = new StringBuilder();
        foreach (var a in assemblies) sb.Append(a.GetName().Name).Append(':').Append(a.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        return $"{version}+{Hex(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())), 6)}";
    }

    /// <summary>A hash of every file in <paramref name="folder"/> (names and contents, in name order, not recursing).</summary>
    /// <exception cref="IOException">A file could not be read.</exception>
    public static string HashFolder(string folder)
    {
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            var name = Encoding.UTF8.GetBytes(Path.GetFileName(f));
            var content = File.ReadAllBytes(f);
            sha.AppendData(BitConverter.GetBytes(name.Length));
            sha.AppendData(name);
            sha.AppendData(BitConverter.GetBytes((long)content.Length));
            sha.AppendData(content);
        }
        return Hex(sha.GetHashAndReset(), 16);
    }

    static string Hex(byte[] bytes, int count) => Convert.ToHexStringLower(bytes, 0, count);
}
