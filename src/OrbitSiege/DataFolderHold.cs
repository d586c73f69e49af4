using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Progression;

namespace OrbitSiege;

/// <summary>The run's hold on its data folder: a second game on the same folder is refused instead of racing the first one's saves.</summary>
public sealed class DataFolderHold : IDisposable
{
    readonly FolderLock? held;

    DataFolderHold(FolderLock? held) => this.held = held;

    /// <summary>True when another running game holds the folder; the refusal has been said.</summary>
    public bool Refused => held == null;

    /// <summary>Takes the run's data folder, making it first when it is missing (a folder only: no file is written).</summary>
    /// <remarks>A refusal is one line on <paramref name="error"/>, and shown in a window too when the run has one.
    /// A run with no folder to keep progress in holds nothing.</remarks>
    public static DataFolderHold? Take(Options o, TextWriter error)
    {
        if (SaveFolder.Resolve(o.DataDir) is not string folder) return null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* read-only: nothing can be saved there to race over */ }
        var held = FolderLock.TryTake(folder, out bool elsewhere);
        if (held == null && elsewhere)
        {
            string line = Line(folder);
            error.WriteLine(line);
            if (!o.Headless) MessageWindow.Show("Orbit Siege", line);
        }
        return new DataFolderHold(held);
    }

    /// <summary>The one line that says why the run was refused.</summary>
    public static string Line(string folder) => $"OrbitSiege: the data folder '{folder}' is in use by another running game; close it first (or use --data-dir)";

    public void Dispose() => held?.Dispose();
}
