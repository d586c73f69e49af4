using System.ComponentModel;
using System.Diagnostics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Platform;

/// <summary>Opens a web page or a local document in the system's browser.</summary>
/// <remarks>
/// Only absolute https addresses and the pages of one local folder (<see cref="LocalRoot"/>) are opened. The address reaches the system's opener (xdg-open on
/// Linux, open on macOS, explorer on Windows) as one argument of its own, never through a shell, so nothing in it is
/// read as a command. When no opener can be started, or it reports failure, one warning line says so. One instance per
/// world (<c>world.Local&lt;UrlOpener&gt;()</c>); tests replace <see cref="Launcher"/> to see what would be opened.
/// </remarks>
public sealed class UrlOpener
{
    /// <summary>Starts the opener process; returns the process (to watch its exit) or null. Throws like <see cref="Process.Start(ProcessStartInfo)"/>.</summary>
    public Func<ProcessStartInfo, Process?> Launcher { get; set; } = Process.Start;

    /// <summary>The addresses handed to <see cref="Launcher"/>, oldest first.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>The one folder whose pages may be opened as file addresses (the game's own pages); null allows none.</summary>
    public string? LocalRoot { get; set; }

    /// <summary>True when <paramref name="address"/> is an absolute https address, or a file address of a regular file
    /// inside <paramref name="localRoot"/>; <paramref name="uri"/> is it parsed.</summary>
    /// <remarks>Anything else could start a program: a file address of an executable or a desktop entry reaches the
    /// system's opener as readily as a page.</remarks>
    public static bool IsAllowed(string? address, string? localRoot, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme == Uri.UriSchemeHttps) { uri = parsed; return true; }
        if (parsed.Scheme != Uri.UriSchemeFile || localRoot == null) return false;
        string root = Path.GetFullPath(localRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string file = Path.GetFullPath(parsed.LocalPath);
        if (!file.StartsWith(root, StringComparison.Ordinal) || !File.Exists(file) || new FileInfo(file).LinkTarget != null) return false;
        uri = parsed;
        return true;
    }

    /// <summary>How the address is started on this system: the opener program with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Opens <paramref name="address"/>; false (with one warning line) when it is refused or no browser could be started.</summary>
    public bool Open(string? address)
    {
        if (!IsAllowed(address, LocalRoot, out var uri))
        {
            Log.Warning($"not opened: '{address}' is neither an https address nor one of the game's own pages");
            return false;
        }
        var info = StartInfo(uri!);
        Process? process;
        try
        {
            process = Launcher(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"no browser could be started for {uri!.AbsoluteUri} ({info.FileName}: {e.Message})");
            return false;
        }
        Opened.Add(uri!.AbsoluteUri);
        // explorer.exe exits with 1 even when it opened the page, so its exit code says nothing
        if (process != null && !OperatingSystem.IsWindows()) WatchExit(process, info.FileName, uri.AbsoluteUri);
        else process?.Dispose();
        return true;
    }

    // the opener returns at once; a non-zero exit means it found no browser, which the player should hear about
    static void WatchExit(Process process, string program, string address)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                var err = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode != 0)
                {
                    string reason = (await err.ConfigureAwait(false)).Trim().Split('\n')[0];
                    Log.Warning($"no browser could be started for {address} ({program} exited with {process.ExitCode}{(reason.Length > 0 ? ": " + reason : "")})");
                }
            }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
            finally { process.Dispose(); }
        });
    }
}
