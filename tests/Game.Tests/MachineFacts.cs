using System.Diagnostics;

namespace OrbitSiege.Game.Tests;

/// <summary>A test that needs Linux and some programs or devices of its own: skipped, with the reason, where they are missing.</summary>
public sealed class LinuxToolFactAttribute : FactAttribute
{
    public LinuxToolFactAttribute(params string[] tools)
    {
        if (Machine.LacksLinuxTools(tools) is string why) Skip = why;
    }
}

/// <summary>A table of cases that needs Linux and some programs or devices of its own: skipped, with the reason, where they are missing.</summary>
public sealed class LinuxToolTheoryAttribute : TheoryAttribute
{
    public LinuxToolTheoryAttribute(params string[] tools)
    {
        if (Machine.LacksLinuxTools(tools) is string why) Skip = why;
    }
}

/// <summary>A test that needs a folder that can be made to refuse new files: skipped, with the reason, where the machine cannot.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (Machine.LacksReadOnlyFolder is string why) Skip = why;
    }
}

/// <summary>What this machine has, each looked at once.</summary>
public static class Machine
{
    public const string XvfbPath = "/usr/bin/Xvfb";

    static readonly Lazy<string?> readOnlyFolder = new(ProbeReadOnlyFolder);

    /// <summary>Why a test needing Linux and <paramref name="tools"/> cannot run here, or null when it can.</summary>
    public static string? LacksLinuxTools(IEnumerable<string> tools)
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        foreach (var tool in tools)
            if (!File.Exists(tool)) return $"needs {tool}";
        return null;
    }

    /// <summary>Why no folder can be made read-only here, or null when one can.</summary>
    public static string? LacksReadOnlyFolder => readOnlyFolder.Value;

    static string? ProbeReadOnlyFolder()
    {
        var folder = Directory.CreateTempSubdirectory("orbitsiege-probe-").FullName;
        try
        {
            bool made = MakeReadOnly(folder, true);
            MakeReadOnly(folder, false);
            return made ? null : "needs a folder that can refuse new files (for root: chattr and a file system that keeps the immutable flag)";
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Makes a folder refuse new files, even for root (which ignores the mode bits); false when this machine cannot.</summary>
    public static bool MakeReadOnly(string folder, bool readOnly)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (!readOnly)
        {
            Run("chattr", "-i", folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanCreate(folder)) return true;
        return Run("chattr", "+i", folder) && !CanCreate(folder);
    }

    static bool CanCreate(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
