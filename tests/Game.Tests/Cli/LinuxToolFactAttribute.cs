namespace OrbitSiege.Game.Tests.Cli;

/// <summary>A test that needs Linux and some programs of its own: skipped, with the reason, where they are missing.</summary>
public sealed class LinuxToolFactAttribute : FactAttribute
{
    public LinuxToolFactAttribute(params string[] tools)
    {
        if (!OperatingSystem.IsLinux()) { Skip = "needs Linux"; return; }
        foreach (var tool in tools)
            if (!File.Exists(tool)) { Skip = $"needs {tool}"; return; }
    }
}
