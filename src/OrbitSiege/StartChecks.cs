using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege;

/// <summary>What can be checked before a run starts, so a bad path or level fails in the first second and not after the battle.</summary>
public static class StartChecks
{
    /// <summary>Exit status of a bad command line or an unusable environment.</summary>
    public const int BadStart = 2;
    /// <summary>Exit status of a run that could not do its work (broken data, a file that could not be written).</summary>
    public const int Failed = 1;

    /// <summary>
    /// Checks the output files, the game data, the level variant and (for a window) the display. On success returns
    /// null with the loaded data, and <see cref="Options.Level"/> holds the variant's own spelling; otherwise writes
    /// one line (the data's list of problems for broken data) to <paramref name="error"/> and returns the exit status.
    /// </summary>
    public static int? Run(Options o, TextWriter error, out GameData? data)
    {
        data = null;
        string? saves = SaveFolder.Resolve(o.DataDir);
        // the program's own copy, and the source tree's when run from it
        string? assets = AssetFolder.Find(AppContext.BaseDirectory), sources = AssetFolder.Find(Environment.CurrentDirectory);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (option, path) in o.OutputFiles())
        {
            // before the writable-folder probe, which would put a file among the very inputs
            if (OutputGuard.Clash(path, o.Replay, saves, assets, sources) is string clash) return Refuse(error, $"OrbitSiege: {option}: {clash}");
            if (OutputFile.Problem(path) is string problem) return Refuse(error, $"OrbitSiege: {option}: {problem}");
            if (OutputGuard.NamesAFolder(path)) return Refuse(error, $"OrbitSiege: {option}: '{path}' names a folder, not a file");
            string full = Path.GetFullPath(path);
            if (seen.TryGetValue(full, out var other)) return Refuse(error, $"OrbitSiege: {option}: names the same file as {other}");
            seen[full] = option;
        }

        // the save store makes a missing folder; anything else at the path would lose every save silently
        if (o.DataDir != null && File.Exists(o.DataDir))
            return Refuse(error, $"OrbitSiege: --data-dir: '{o.DataDir}' is a file, not a folder");
        if (o.DataDir == null && DataHomeProblem(Environment.GetEnvironmentVariable) is string home)
            return Refuse(error, $"OrbitSiege: XDG_DATA_HOME: {home} (or use --data-dir)");

        // the display check loads the GL driver, which takes as long as reading the data: both at once
        var display = o.Headless ? null : Task.Run(RaylibHost.CheckDisplay);
        try
        {
            data = GameData.Load();
            if (ContentKeys.Problems(data) is { Count: > 0 } missing) throw new DataValidationException(missing);
        }
        catch (Exception e) when (e is DataValidationException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"OrbitSiege: cannot start: {e.Message}");
            return Failed;
        }

        if (o.Level != null)
        {
            if (FindVariant(data, o.Level) is not { } variant)
            {
                var known = data.LevelDataList.SelectMany(p => p.PlanetVariants).Select(v => v.ID);
                return Refuse(error, $"OrbitSiege: --level: unknown level variant '{o.Level}' (one of {string.Join(", ", known)})");
            }
            o.Level = variant.ID;
        }

        if (display?.Result is string noDisplay)
            return Refuse(error, RaylibHost.NoDisplayLine(noDisplay));
        return null;
    }

    /// <summary>The variant a command line names: case does not matter, as for --difficulty (the data keeps ids unique ignoring case).</summary>
    public static PlanetVariant? FindVariant(GameData data, string name)
    {
        foreach (var planet in data.LevelDataList)
            foreach (var v in planet.PlanetVariants)
                if (string.Equals(v.ID, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>A named level on a first visit asks for consent before anything is saved: in the window the player
    /// answers, with --autoplay the bot agrees; a headless run without the bot has nobody to ask and is refused.</summary>
    public static string? ConsentProblem(Options o)
    {
        if (o.Level == null || !o.Headless || o.Autoplay || o.Replay != null) return null;
        if (SaveFolder.Resolve(o.DataDir) is not string folder || !PlayerManager.IsFirstVisit(folder)) return null;
        return $"the data folder '{folder}' has no consent to the user agreement and privacy policy yet; start the game once in the window, or let the bot agree with --autoplay";
    }

    /// <summary>Why the data folder named by the environment cannot hold progress, or null.</summary>
    public static string? DataHomeProblem(Func<string, string?> env)
    {
        string? xdg = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) return null;
        if (File.Exists(xdg)) return $"'{xdg}' is a file, not a folder";
        string game = Path.Combine(xdg, SaveFolder.AppFolderName);
        return File.Exists(game) ? $"'{game}' is a file, not a folder" : null;
    }

    static int Refuse(TextWriter error, string line)
    {
        error.WriteLine(line);
        return BadStart;
    }
}
