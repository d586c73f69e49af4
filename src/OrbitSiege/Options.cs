using System.Globalization;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;

namespace OrbitSiege;

/// <summary>The command line, parsed.</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    public bool Autoplay;
    public BotSkill BotSkill = BotSkill.Expert;
    public bool BotSkillGiven;
    public string? Level;
    public string Difficulty = "Normal";
    public bool DifficultyGiven;
    public int Seed = 1;
    public bool SeedGiven;
    public double? MaxSeconds;
    public int? MaxLevels;
    public string? Screenshot;
    public int? AfterFrames;
    public string? Report;
    public string? Record;
    public string? Replay;
    public bool Help;
    public bool Version;
    /// <summary>--lang: the language to show; null leaves it to the settings, then the system locale.</summary>
    public Language? Lang;

    public static readonly string[] Difficulties = { "Normal", "Hard", "Extreme" };

    public const string Usage = """
        usage: OrbitSiege [options]
          --data-dir DIR            where progress is saved (default: the user's local data folder)
          --headless                run without a window or sound
          --autoplay                a bot plays (consent, walking, aiming, firing, cards, settlement)
          --bot-skill S             with --autoplay: novice, average (play like a person) or expert (default)
          --level VARIANT           start in that level variant (for example 01A)
          --difficulty D            Normal, Hard or Extreme (with --level)
          --seed N                  seed of the random source (default 1)
          --max-seconds S           stop after S seconds of simulated time
          --max-levels N            with --autoplay through the menus: stop after N battles
          --screenshot FILE         save a PNG of the window and exit (with --after-frames)
          --after-frames N          frames to run before the screenshot (default 60)
          --report FILE             write a JSON summary of the run
          --record FILE             record the run (input and frame times) to a replay file
          --replay FILE             play a recorded run back exactly, in the window or with --headless
          --lang zh|en              show the game in Chinese or English (default: the saved setting, else the system locale)
          --version                 print the version
          --help                    show this help
        """;

    /// <summary>Parses the arguments; on a bad option throws <see cref="OptionException"/> naming it.</summary>
    /// <remarks>Rules shared by every option: each may be given once; a value comes as the next argument or after
    /// '=' and is never empty; a value that looks like an option ("--x") counts as missing. Checks that need the
    /// file system or the game data (output files, the level variant) are <see cref="StartChecks"/>'s.</remarks>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--") && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            if (a == "-h") a = "--help";
            // an unknown name is refused at its first appearance below, so this holds for every option there is
            if (a.StartsWith("--") && !given.Add(a))
                throw new OptionException(a, "is given twice");
            string Value()
            {
                string? v = inline;
                if (v == null)
                {
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--")) throw new OptionException(a, "needs a value");
                    v = args[++i];
                }
                if (v.Trim().Length == 0) throw new OptionException(a, "needs a value (it is empty)");
                return v;
            }
            void NoValue() { if (inline != null) throw new OptionException(a, "takes no value"); }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--bot-skill":
                {
                    string v = Value();
                    if (!BotSkillModel.TryParse(v, out o.BotSkill)) throw new OptionException(a, $"must be novice, average or expert, not '{v}'");
                    o.BotSkillGiven = true;
                    break;
                }
                case "--level": o.Level = Value(); break;
                case "--difficulty":
                {
                    string v = Value();
                    // the same rule as --level: case does not matter, the canonical name is kept
                    string? match = Array.Find(Difficulties, d => string.Equals(d, v, StringComparison.OrdinalIgnoreCase));
                    o.Difficulty = match ?? throw new OptionException(a, $"must be Normal, Hard or Extreme, not '{v}'");
                    o.DifficultyGiven = true;
                    break;
                }
                case "--seed": o.Seed = Int(a, Value(), int.MinValue, int.MaxValue); o.SeedGiven = true; break;
                case "--max-seconds":
                {
                    string v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > MaxSecondsLimit)
                        throw new OptionException(a, $"must be a number of seconds above 0 and at most {MaxSecondsLimit}, not '{v}'");
                    o.MaxSeconds = s;
                    break;
                }
                case "--max-levels": o.MaxLevels = Int(a, Value(), 1, MaxLevelsLimit); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--after-frames": o.AfterFrames = Int(a, Value(), 1, MaxAfterFrames); break;
                case "--report": o.Report = Value(); break;
                case "--record": o.Record = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--help": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                case "--lang":
                {
                    string v = Value();
                    o.Lang = LanguageCodes.Parse(v) ?? throw new OptionException(a, $"must be zh or en, not '{v}'");
                    break;
                }
                default:
                    throw new OptionException(a, a.StartsWith('-') ? "is not an option (see --help)" : "is not an option; every setting is given as --name value (see --help)");
            }
        }
        if (o.DifficultyGiven && o.Level == null) throw new OptionException("--difficulty", "goes with --level");
        if (o.MaxLevels != null && !o.Autoplay) throw new OptionException("--max-levels", "goes with --autoplay");
        if (o.BotSkillGiven && !o.Autoplay && o.Replay == null) throw new OptionException("--bot-skill", "goes with --autoplay");
        if (o.MaxLevels != null && o.Level != null) throw new OptionException("--max-levels", "plays through the menus; it cannot go with --level");
        if (o.AfterFrames != null && o.Screenshot == null) throw new OptionException("--after-frames", "goes with --screenshot");
        if (o.Screenshot != null && o.Headless) throw new OptionException("--screenshot", "needs a window; it cannot go with --headless");
        if (o.Replay != null)
        {
            // the replay holds how its run was started and everything that drove it
            foreach (var (clash, name) in new[] { (o.Level != null, "--level"), (o.DifficultyGiven, "--difficulty"), (o.SeedGiven, "--seed"),
                                                  (o.Autoplay, "--autoplay"), (o.BotSkillGiven, "--bot-skill"), (o.MaxSeconds != null, "--max-seconds"), (o.Record != null, "--record"),
                                                  (o.DataDir != null, "--data-dir"), (o.Lang != null, "--lang") })
                if (clash) throw new OptionException(name, "cannot go with --replay: the replay file holds the run");
        }
        return o;
    }

    /// <summary>Longest simulated run a command line may ask for (a week); beyond it a typo is likelier than intent.</summary>
    public const double MaxSecondsLimit = 7 * 24 * 3600;
    /// <summary>Most battles a run through the menus may ask for.</summary>
    public const int MaxLevelsLimit = 100_000;
    /// <summary>Most frames before a screenshot (about an hour at 60 frames per second).</summary>
    public const int MaxAfterFrames = 216_000;

    /// <summary>The output files of the run with the option that names each, for the up-front checks.</summary>
    public IEnumerable<(string Option, string Path)> OutputFiles()
    {
        if (Report != null) yield return ("--report", Report);
        if (Record != null) yield return ("--record", Record);
        if (Screenshot != null) yield return ("--screenshot", Screenshot);
    }

    static int Int(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new OptionException(name, min > int.MinValue ? $"must be a whole number from {min} to {max}, not '{v}'" : $"must be a whole number, not '{v}'");
        return n;
    }
}

/// <summary>A bad command line: the option's name and what is wrong with it.</summary>
public sealed class OptionException(string option, string problem) : Exception($"{option}: {problem}")
{
    public string Option { get; } = option;
}
