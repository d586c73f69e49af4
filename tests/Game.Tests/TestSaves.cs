using System.Runtime.CompilerServices;

namespace OrbitSiege.Game.Tests;

/// <summary>Keeps every run of the game in the tests, and every child process they start, off the developer's own saves.</summary>
static class TestSaves
{
    /// <summary>Makes <paramref name="folder"/> a returning player's (an empty wallet on the disk): consent was given
    /// on an earlier visit, so a headless run may name a level there.</summary>
    public static void MarkReturning(string folder)
    {
        Directory.CreateDirectory(folder);
        string wallet = Path.Combine(folder, "PlayerData.json");
        if (!File.Exists(wallet)) File.WriteAllText(wallet, "{\"coin\":0}");
    }

    [ModuleInitializer]
    internal static void UseATemporaryDataHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "orbitsiege-test-data-home-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        // a returning player's folder: the runs that name a level there need no consent first
        MarkReturning(Path.Combine(home, "OrbitSiege"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
