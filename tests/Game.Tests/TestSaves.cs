using System.Runtime.CompilerServices;

namespace OrbitSiege.Game.Tests;

/// <summary>Keeps every run of the game in the tests, and every child process they start, off the developer's own saves.</summary>
static class TestSaves
{
    [ModuleInitializer]
    internal static void UseATemporaryDataHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "orbitsiege-test-data-home-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
