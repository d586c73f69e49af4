/*
 * Measures game balance by running the built game as headless child processes and turning their
 * JSON reports into Markdown. Run parses the options, locates the repository and the game, then
 * takes one of three paths: a grid of levels, difficulties and seeds (Battles, with PlayOne for a
 * single fight), whole careers (Careers, with ReadCareer), or Doc, which combines both. LevelTable
 * and CareerTable only format the results. Each game process gets a temp folder that must outlive
 * the reading of its report and is deleted afterwards. Progress goes to standard error, so
 * standard output holds only the tables.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Bench.Balance;

/// <summary>
/// Plays every level variant at every difficulty with a chosen bot skill and gun setup, many battles at once (each its
/// own headless game process with a save folder of its own), and prints the Markdown table of wins, stars, times and
/// damage; or plays careers through the menus and prints theirs.
/// </summary>
public static class BalanceRunner
{
    /// <summary>
    /// Printed on standard error after a bad option and on standard output for --help. The defaults
    /// quoted here are typed by hand and repeat the field values of BalanceOptions, so change both
    /// together.
    /// </summary>
    public const string Usage = """
        usage: OrbitSiege.Bench balance [options]
          --skill S[,S...]     novice, average, expert or all (default average)
          --seeds N            seeds 1..N for every level (default 5)
          --guns G             fresh (a new save), upgraded (the saved career in Balance/Fixtures) or a save folder (default fresh)
          --levels V[,V...]    level variants to play (default every one)
          --jobs N             battles played at once (default the processor count, at most 8)
          --careers N          instead: N careers (seeds 1..N) through the menus with --battles battles each
          --battles M          battles per career (default 40)
          --keep-career DIR    with --careers 1: copy the career's save folder to DIR at its end
          --doc FILE           the whole page: every skill with fresh and upgraded guns, then 3 average careers
        """;

    /// <summary>Where the upgraded setup lives: the save folder of an average-bot career of seed 1 after its 20th battle.</summary>
    public const string FixtureFolder = "bench/OrbitSiege.Bench/Balance/Fixtures/career-average-seed1-battle20";

    /// <summary>
    /// Only these names are copied by CopySaves, both from a gun setup into a battle's save folder
    /// and from a finished career into the folder to keep.
    /// </summary>
    static readonly string[] saveFiles = { "PlayerData.json", "GunSaveData.json", "levelDataList.json" };

    /// <summary>
    /// Returns the process exit code: 0 after a finished run or --help, 1 when no built game is
    /// found, 2 for a bad command line.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new BalanceOptions();
        try { o.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Help is answered before the game is looked up, so it works in a tree that has not been
        // built.
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        var root = RepoRoot();
        var game = GameDll(root);
        if (game == null)
        {
            Console.Error.WriteLine("balance: the game is not built (dotnet build -c Release)");
            return 1;
        }
        // Loaded once here and shared through the context; it supplies the level variants to play,
        // the total of levels to unlock and the gun types.
        var data = GameData.Load(Path.Combine(root, "assets", "data"));
        var ctx = new Context(root, game, data, o.Jobs);
        var wall = Stopwatch.StartNew();
        string output;
        // --doc takes precedence over --careers, and the page ignores --skill, --guns and
        // --careers because it goes through its own fixed lists; --seeds, --levels, --battles and
        // --jobs still apply to it.
        if (o.Doc != null) output = Doc(ctx, o);
        else if (o.Careers > 0) output = CareerTable(ctx, Careers(ctx, o.Careers, o.Battles, o.KeepCareer));
        else
        {
            var sb = new StringBuilder();
            foreach (var skill in o.Skills)
                sb.Append(LevelTable(ctx, skill, o.Guns, Battles(ctx, skill, o.Guns, o.Seeds, o.Levels))).AppendLine();
            output = sb.ToString();
        }
        Console.Error.WriteLine($"balance: done in {wall.Elapsed.TotalSeconds:F0} s");
        if (o.Doc != null)
        {
            // Written only once all the battles are over, so a run that fails halfway leaves an
            // existing page as it was.
            File.WriteAllText(o.Doc, output);
            Console.Error.WriteLine($"balance: wrote {o.Doc}");
        }
        else Console.Write(output);
        return 0;
    }

    /// <summary>
    /// What the playing and formatting steps share. Jobs caps the game processes alive at once; the
    /// batches run one after another, so the cap holds for the whole run and not just for one
    /// table.
    /// </summary>
    sealed record Context(string Root, string Game, GameData Data, int Jobs);

    /// <summary>One battle's result, from the game's report.</summary>
    public sealed record Battle(string Level, string Difficulty, int Seed, string Outcome, int Stars, double Seconds,
        int DamageTaken, int Deaths, int Revives, int Errors)
    {
        /// <summary>A win is a battle judged at the end on the first life: a revive is a second chance, not a win.</summary>
        public bool Won => Outcome == "settled" && Deaths == 0;
    }

    /// <summary>
    /// Plays six level batches (two gun setups times three skills) and then the careers, all before
    /// any text is returned. The introduction takes its seed, battle and career numbers from the
    /// values used below, so it stays in step with them.
    /// </summary>
    static string Doc(Context ctx, BalanceOptions o)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance of the committed build");
        sb.AppendLine();
        sb.AppendLine("Written by `dotnet run -c Release --project bench/OrbitSiege.Bench -- balance --doc docs/balance.md`: every variant at");
        sb.AppendLine($"every difficulty, seeds 1 to {o.Seeds}, each bot skill (README, \"The bot\") with a fresh gun (a new save) and with the");
        sb.AppendLine("upgraded one (the save of an average-bot career of seed 1 after its 20th battle, kept in");
        sb.AppendLine($"`{FixtureFolder}`); then {CareerSeeds} average-bot careers of {o.Battles} battles through the menus.");
        sb.AppendLine();
        sb.AppendLine("A win is a battle judged on the first life (a revive is a second chance, not a win); stars are the judged stars of a");
        sb.AppendLine("win and 0 otherwise; the time is the median battle clock of the wins; damage is the mean health lost per battle.");
        sb.AppendLine();
        foreach (var guns in new[] { "fresh", "upgraded" })
            foreach (var skill in new[] { "novice", "average", "expert" })
                sb.Append(LevelTable(ctx, skill, guns, Battles(ctx, skill, guns, o.Seeds, o.Levels))).AppendLine();
        sb.Append(CareerTable(ctx, Careers(ctx, CareerSeeds, o.Battles, null)));
        return sb.ToString();
    }

    /// <summary>
    /// Used both for the sentence in the page's introduction and for the run itself; it is apart
    /// from --careers, which has no effect on the page.
    /// </summary>
    const int CareerSeeds = 3;

    /// <summary>
    /// Builds the full list of fights first and then plays it in parallel. With 5 seeds and 3
    /// difficulties each variant adds 15 fights. A null filter means every variant; otherwise IDs
    /// match without regard to case, and a name that matches no variant adds nothing.
    /// </summary>
    static List<Battle> Battles(Context ctx, string skill, string guns, int seeds, IReadOnlyList<string>? only)
    {
        var setup = SetupFolder(ctx, guns);
        var jobs = new List<(string Level, string Difficulty, int Seed)>();
        foreach (var planet in ctx.Data.LevelDataList)
            foreach (var v in planet.PlanetVariants)
                if (only == null || only.Contains(v.ID, StringComparer.OrdinalIgnoreCase))
                    foreach (var d in Options.Difficulties)
                        for (int s = 1; s <= seeds; s++) jobs.Add((v.ID, d, s));
        // Each worker writes only the slot of its own index, so no lock is needed and the results
        // keep the order of the job list however the battles finish. LevelTable relies on that
        // order for its rows.
        var results = new Battle?[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = ctx.Jobs }, i =>
        {
            var (level, difficulty, seed) = jobs[i];
            var b = PlayOne(ctx, skill, setup, level, difficulty, seed);
            results[i] = b;
            // The counter is shared by the workers, so it is raised atomically; it numbers the
            // progress lines by completion and does not select a job.
            int n = Interlocked.Increment(ref done);
            Console.Error.WriteLine($"[{skill} {guns} {n}/{jobs.Count}] {level} {difficulty} seed {seed}: {b.Outcome}"
                                    + (b.Won ? $" {b.Stars}* {b.Seconds:F0} s" : "") + $", damage {b.DamageTaken}");
        });
        return results.Select(r => r!).ToList();
    }

    /// <summary>
    /// Plays one fight in a fresh temp folder and reads its report. A null setup leaves the save
    /// folder uncreated, so the game is pointed at a path that does not exist yet.
    /// </summary>
    static Battle PlayOne(Context ctx, string skill, string? setup, string level, string difficulty, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("orbit-balance-");
        try
        {
            var save = Path.Combine(dir.FullName, "save");
            if (setup != null) CopySaves(setup, save);
            var report = Path.Combine(dir.FullName, "report.json");
            RunGame(ctx, dir.FullName, "--headless", "--autoplay", "--bot-skill", skill, "--level", level, "--difficulty", difficulty,
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", save, "--report", report);
            // The game's exit code is not looked at: a missing report is the sign of failure. Such
            // a battle counts as not won, with zero stars and one error, so it lowers the averages
            // and shows up in the error line under the table.
            if (!File.Exists(report)) return new Battle(level, difficulty, seed, "no report", 0, 0, 0, 0, 0, 1);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            string outcome = Str(r, "outcome") ?? "?";
            var b = new Battle(level, difficulty, seed, outcome, Int(r, "stars"), Num(r, "battleSeconds"),
                Int(r, "damageTaken"), Int(r, "deaths"), Int(r, "revivesUsed"), Int(r, "errorsLogged"));
            // A battle settled with 3 stars after one death is not a win, so its stars become 0
            // here and the mean in the table counts only first-life stars.
            return b.Won ? b : b with { Stars = 0 };
        }
        finally { TryDelete(dir.FullName); }
    }

    /// <summary>One career's battles in order, with what was bought.</summary>
    public sealed record Career(int Seed, List<CareerBattle> Battles, List<(string Gun, int From, int To, int Cost, int After)> Purchases, int LevelsTotal);
    /// <summary>
    /// LevelsUnlocked is compared with the career's LevelsTotal to find the battle at which
    /// everything was open.
    /// </summary>
    public sealed record CareerBattle(string Level, string Difficulty, string Outcome, int Stars, int CoinsAwarded, int LevelsUnlocked);

    /// <summary>
    /// Runs careers with seeds 1 to count, each a single game process that plays all its battles on
    /// one save folder. The result is ordered by seed, since slot i belongs to seed i + 1.
    /// </summary>
    static List<Career> Careers(Context ctx, int count, int battles, string? keep)
    {
        var careers = new Career?[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = ctx.Jobs }, i =>
        {
            int seed = i + 1;
            var dir = Directory.CreateTempSubdirectory("orbit-career-");
            try
            {
                var report = Path.Combine(dir.FullName, "report.json");
                var save = Path.Combine(dir.FullName, "save");
                Console.Error.WriteLine($"[career {seed}] {battles} battles through the menus");
                // The time limit allows 3600 seconds of game time per battle, so 40 battles get
                // 144000.
                RunGame(ctx, dir.FullName, "--headless", "--autoplay", "--bot-skill", "average", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                    "--max-levels", battles.ToString(CultureInfo.InvariantCulture), "--data-dir", save, "--report", report,
                    // a headless run stops at half an hour of game time unless told otherwise: a career takes longer
                    "--max-seconds", (battles * 3600).ToString(CultureInfo.InvariantCulture));
                careers[i] = ReadCareer(ctx, seed, report);
                Console.Error.WriteLine($"[career {seed}] done: {careers[i]!.Battles.Count} battles");
                // The copy has to happen here, before the finally block deletes the temp folder
                // that holds the save. Only the first career is kept.
                if (keep != null && i == 0)
                {
                    Directory.CreateDirectory(keep);
                    CopySaves(save, keep);
                    Console.Error.WriteLine($"[career {seed}] save folder kept in {keep}");
                }
            }
            finally { TryDelete(dir.FullName); }
        });
        return careers.Select(c => c!).ToList();
    }

    /// <summary>
    /// Turns a career report into records. A missing report gives a career with no battles and no
    /// purchases, which the table prints as zeros and "not yet" instead of stopping the other
    /// careers.
    /// </summary>
    static Career ReadCareer(Context ctx, int seed, string report)
    {
        var list = new List<CareerBattle>();
        // The tuple fields have no names here and match those of Career.Purchases by position:
        // gun, from, to, cost, after. Swapping two of the numbers would still compile.
        var buys = new List<(string, int, int, int, int)>();
        // Each variant counts once per difficulty, so 10 variants at 3 difficulties make 30 levels
        // to unlock.
        int total = ctx.Data.LevelDataList.Sum(p => p.PlanetVariants.Count) * Options.Difficulties.Length;
        if (!File.Exists(report)) return new Career(seed, list, buys, total);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        if (r.TryGetProperty("runs", out var runs) && runs.ValueKind == JsonValueKind.Array)
            foreach (var b in runs.EnumerateArray())
            {
                string outcome = Str(b, "outcome") ?? "?";
                // Same rule as Battle.Won: a battle settled after a death is kept apart from a
                // clean win, and "revived" is a label made here for the table to count.
                if (outcome == "settled" && Int(b, "deaths") > 0) outcome = "revived";
                list.Add(new CareerBattle(Str(b, "level") ?? "", Str(b, "difficulty") ?? "", outcome, Int(b, "stars"), Int(b, "coinsAwarded"), Int(b, "levelsUnlocked")));
            }
        if (r.TryGetProperty("purchases", out var ps) && ps.ValueKind == JsonValueKind.Array)
            foreach (var p in ps.EnumerateArray())
                buys.Add((Str(p, "gun") ?? "", Int(p, "fromLevel"), Int(p, "toLevel"), Int(p, "cost"), Int(p, "afterBattles")));
        return new Career(seed, list, buys, total);
    }

    /// <summary>
    /// One row per level within each difficulty, then one total row per difficulty. The seed count
    /// in the heading is the highest seed found in the results, or 0 when no battle was played.
    /// </summary>
    static string LevelTable(Context ctx, string skill, string guns, List<Battle> battles)
    {
        var sb = new StringBuilder();
        int seeds = battles.Count == 0 ? 0 : battles.Max(b => b.Seed);
        sb.AppendLine($"## {Cap(skill)} bot, {(guns == "fresh" ? "fresh gun" : guns == "upgraded" ? "upgraded gun (career after 20 battles)" : "guns of " + guns)}, {seeds} seeds");
        sb.AppendLine();
        sb.AppendLine("| Level | Difficulty | Wins | Mean stars | Median time (s) | Damage taken | Deaths |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|");
        foreach (var d in Options.Difficulties)
        {
            // GroupBy yields groups in order of first appearance, so the levels keep the order of
            // the game data without being sorted.
            foreach (var group in battles.Where(b => b.Difficulty == d).GroupBy(b => b.Level))
                sb.AppendLine(Row(group.Key, d, group.ToList()));
        }
        foreach (var d in Options.Difficulties)
            sb.AppendLine(Row("**all**", $"**{d}**", battles.Where(b => b.Difficulty == d).ToList()));
        int errors = battles.Sum(b => b.Errors);
        if (errors > 0) sb.AppendLine().AppendLine($"{errors} error lines logged over these battles.");
        return sb.ToString();
    }

    /// <summary>
    /// Formats a set of battles as one table row. Wins, stars, damage and deaths cover all the
    /// battles given, while the time covers only the wins: 3 wins in 5 print as "3/5 (60%)" with
    /// the median of 3 times.
    /// </summary>
    static string Row(string level, string difficulty, List<Battle> bs)
    {
        // Leaves early on an empty set, because Average throws on one and the percentage would
        // divide by zero.
        if (bs.Count == 0) return $"| {level} | {difficulty} | – | – | – | – | – |";
        int wins = bs.Count(b => b.Won);
        var times = bs.Where(b => b.Won).Select(b => b.Seconds).OrderBy(x => x).ToList();
        // Median needs at least one value, so a set without a win prints a dash.
        string median = times.Count == 0 ? "–" : Median(times).ToString("F0", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {difficulty} | {wins}/{bs.Count} ({100.0 * wins / bs.Count:F0}%) | {bs.Average(b => b.Stars):F2} | {median} | {bs.Average(b => b.DamageTaken):F0} | {bs.Sum(b => b.Deaths)} |");
    }

    static string CareerTable(Context ctx, List<Career> careers)
    {
        var sb = new StringBuilder();
        int battles = careers.Count == 0 ? 0 : careers.Max(c => c.Battles.Count);
        sb.AppendLine($"## Careers: average bot, {careers.Count} seeds, {battles} battles through the menus");
        sb.AppendLine();
        sb.AppendLine("| Seed | Battles | Lost | Revived | All levels unlocked at battle | Mean income per battle | Longest run of battles without a purchase | Families bought | Guns at the end |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---|---|");
        foreach (var c in careers)
        {
            int lost = c.Battles.Count(b => b.Outcome is "died" or "unfinished");
            int revived = c.Battles.Count(b => b.Outcome == "revived");
            // FindIndex counts from 0 and gives -1 when the total was never reached. The row adds
            // 1, so index 11 prints as battle 12, and -1 prints as "not yet".
            int allAt = c.Battles.FindIndex(b => b.LevelsUnlocked >= c.LevelsTotal);
            double income = c.Battles.Count == 0 ? 0 : c.Battles.Average(b => b.CoinsAwarded);
            // Family gives an empty string for a gun the data does not list; those are dropped so
            // they leave no blank entry in the cell.
            var families = c.Purchases.Select(p => Family(ctx, p.Gun)).Where(f => f != "").Distinct().OrderBy(f => f, StringComparer.Ordinal);
            // A gun may be bought several times as it levels up; the highest level reached is the
            // one shown.
            var owned = c.Purchases.GroupBy(p => p.Gun).Select(g => $"{g.Key} {g.Max(p => p.To)}").OrderBy(s => s, StringComparer.Ordinal);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Seed} | {c.Battles.Count} | {lost} | {revived} | {(allAt < 0 ? "not yet" : (allAt + 1).ToString(CultureInfo.InvariantCulture))} | {income:F0} | {LongestDry(c)} | {string.Join(", ", families)} | {string.Join(", ", owned)} |"));
        }
        sb.AppendLine();
        sb.AppendLine("Levels played, battle by battle (W won, R won after a revive, L lost):");
        sb.AppendLine();
        // Each battle prints as its level ID, the first letter of the difficulty, a colon and the
        // result, so a Hard win ends in "H:W". Any outcome other than "settled" and "revived"
        // prints as L.
        foreach (var c in careers)
            sb.AppendLine($"- seed {c.Seed}: " + string.Join(" ", c.Battles.Select(b => $"{b.Level}{b.Difficulty[0]}:{(b.Outcome == "settled" ? "W" : b.Outcome == "revived" ? "R" : "L")}")));
        return sb.ToString();
    }

    // battles in a row after which nothing was bought (the whole career when nothing ever was)
    static int LongestDry(Career c)
    {
        // Several purchases after the same battle count as one stop. With purchases after battles
        // 3, 3 and 10 of a 40-battle career, the gaps are 3 and 7 and the tail is 30, so the
        // answer is 30.
        var after = c.Purchases.Select(p => p.After).Distinct().OrderBy(x => x).ToList();
        int last = 0, longest = 0;
        foreach (var a in after) { longest = Math.Max(longest, a - last); last = a; }
        // The stretch from the last purchase to the end of the career counts too; without
        // purchases, last is still 0 and this gives the full length.
        return Math.Max(longest, c.Battles.Count - last);
    }

    static string Family(Context ctx, string gun) => ctx.Data.Guns.FirstOrDefault(g => g.ID == gun)?.gunType ?? "";

    /// <summary>
    /// Null stands for a new save and makes PlayOne skip the copy. Any other name is taken as a
    /// folder path, resolved against this process's working directory and not the game's.
    /// </summary>
    static string? SetupFolder(Context ctx, string guns) => guns switch
    {
        "fresh" => null,
        "upgraded" => Path.Combine(ctx.Root, FixtureFolder),
        _ => guns,
    };

    /// <summary>
    /// Creates the target if needed, overwrites files already there and skips a name the source
    /// does not have.
    /// </summary>
    static void CopySaves(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var name in saveFiles)
        {
            var src = Path.Combine(from, name);
            if (File.Exists(src)) File.Copy(src, Path.Combine(to, name), overwrite: true);
        }
    }

    /// <summary>
    /// Starts the game and blocks until it ends, with no time limit of its own. The child runs in
    /// the battle's temp folder, so the paths passed to it must be absolute.
    /// </summary>
    static void RunGame(Context ctx, string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        psi.ArgumentList.Add(ctx.Game);
        // ArgumentList quotes each argument itself, so paths with spaces arrive whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The output is thrown away but still has to be read: a child whose redirected pipe fills
        // up would block on its next write and never exit.
        p.OutputDataReceived += (_, _) => { };
        // Data is null at the end of the stream, which the pattern filters out along with empty
        // lines. Only lines that carry the game's own prefix are passed on.
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line && line.StartsWith("OrbitSiege:")) Console.Error.WriteLine(line); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
    }

    /// <summary>
    /// Climbs from the folder of the running bench until it meets the solution file, so the tool
    /// can be started from any directory inside or outside the tree; failing that, the current
    /// directory is used.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "OrbitSiege.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    // the game built beside the bench, in the bench's own configuration first
    static string? GameDll(string root)
    {
        string own = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Release";
        foreach (var config in new[] { own, "Release", "Debug" })
        {
            var path = Path.Combine(root, "src", "OrbitSiege", "bin", config, "net10.0", "OrbitSiege.dll");
            // The first candidate that exists is used. When none does, the null returned below
            // makes Run stop with exit code 1.
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Expects a sorted list with at least one value. An even count averages the middle two: 60,
    /// 70, 90, 100 gives (70 + 90) / 2 = 80.
    /// </summary>
    static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
    /// <summary>
    /// Null for a property that is missing or is not a string, which lets callers pick their own
    /// fallback.
    /// </summary>
    static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    /// <summary>
    /// A missing property or one of another kind reads as 0, but a number that is not a 32-bit
    /// integer, such as 12.5, makes GetInt32 throw.
    /// </summary>
    static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
    static double Num(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;

    /// <summary>
    /// Cleanup is best effort: it runs in finally blocks, where an exception would replace the
    /// battle's own result or error. A folder that is still locked is simply left behind.
    /// </summary>
    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The difficulties as the command line names them.</summary>
    static class Options
    {
        /// <summary>
        /// Passed to the game as they stand and compared exactly with the results. The order sets
        /// the order of the rows, the length enters the unlock total, and the first letters mark
        /// the battles in the career list, so they should stay distinct.
        /// </summary>
        public static readonly string[] Difficulties = { "Normal", "Hard", "Extreme" };
    }
}

/// <summary>The balance tool's command line.</summary>
sealed class BalanceOptions
{
    public List<string> Skills = new() { "average" };
    public int Seeds = 5;
    public string Guns = "fresh";
    /// <summary>
    /// Null means no filter, so every variant is played.
    /// </summary>
    public List<string>? Levels;
    /// <summary>
    /// The limit of 8 applies to the default only; --jobs may go higher.
    /// </summary>
    public int Jobs = Math.Min(8, Environment.ProcessorCount);
    /// <summary>
    /// Zero selects the level tables; a number above zero switches Run to careers.
    /// </summary>
    public int Careers;
    public int Battles = 40;
    public string? KeepCareer;
    public string? Doc;
    public bool Help;

    static readonly string[] skillNames = { "novice", "average", "expert" };

    /// <summary>
    /// Fills the fields from the arguments and throws ArgumentException on the first problem, which
    /// Run turns into the usage text. A repeated option overwrites the earlier value.
    /// </summary>
    public void Parse(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop index on, so the value is not read again as an option. It takes
            // whatever comes next: "--seeds --jobs" hands "--jobs" to Positive, which rejects it.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--skill":
                {
                    var v = Value().ToLowerInvariant();
                    Skills = v == "all" ? skillNames.ToList() : v.Split(',').ToList();
                    foreach (var s in Skills)
                        if (!skillNames.Contains(s)) throw new ArgumentException($"--skill: '{s}' is not novice, average, expert or all");
                    break;
                }
                case "--seeds": Seeds = Positive(a, Value()); break;
                case "--guns":
                {
                    Guns = Value();
                    // Unlike the skills, these two words are matched with their case; anything
                    // else has to be an existing folder.
                    if (Guns is not ("fresh" or "upgraded") && !Directory.Exists(Guns)) throw new ArgumentException($"--guns: '{Guns}' is not fresh, upgraded or a folder");
                    break;
                }
                case "--levels": Levels = Value().Split(',').ToList(); break;
                case "--jobs": Jobs = Positive(a, Value()); break;
                case "--careers": Careers = Positive(a, Value()); break;
                case "--battles": Battles = Positive(a, Value()); break;
                case "--keep-career": KeepCareer = Value(); break;
                case "--doc": Doc = Value(); break;
                case "--help": Help = true; break;
                default: throw new ArgumentException($"'{a}' is not an option");
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (KeepCareer != null && Careers != 1) throw new ArgumentException("--keep-career goes with --careers 1");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail, as do 0 and a number
    /// too large for an int.
    /// </summary>
    static int Positive(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{name} must be a whole number above 0, not '{v}'");
}
