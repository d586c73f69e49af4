using System.Globalization;

namespace OrbitSiege;

/// <summary>The command line, parsed.</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    public bool Autoplay;
    public string? Level;
    public string Difficulty = "Normal";
    public bool DifficultyGiven;
    public int Seed = 1;
    public bool SeedGiven;
    public double? MaxSeconds;
    public string? Screenshot;
    public int? AfterFrames;
    public string? Report;
    public bool Help;

    public static readonly string[] Difficulties = { "Normal", "Hard", "Extreme" };

    public const string Usage = """
        usage: OrbitSiege [options]
          --data-dir DIR            where progress is saved (default: the user's local data folder)
          --headless                run without a window or sound
          --autoplay                a bot plays (consent, walking, aiming, firing, cards, settlement)
          --level VARIANT           start in that level variant (for example 01A)
          --difficulty D            Normal, Hard or Extreme (with --level)
          --seed N                  seed of the random source (default 1)
          --max-seconds S           stop after S seconds of simulated time
          --screenshot FILE         save a PNG of the window and exit (with --after-frames)
          --after-frames N          frames to run before the screenshot (default 60)
          --report FILE             write a JSON summary of the run
          --help                    show this help
        """;

    /// <summary>Parses the arguments; on a bad option throws <see cref="OptionException"/> naming it.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--") && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    throw new OptionException(a, "needs a value");
                return args[++i];
            }
            void NoValue() { if (inline != null) throw new OptionException(a, "takes no value"); }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); if (o.DataDir.Length == 0) throw new OptionException(a, "needs a folder"); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--level": o.Level = Value(); if (o.Level.Length == 0) throw new OptionException(a, "needs a level variant"); break;
                case "--difficulty":
                {
                    string v = Value();
                    string? match = Array.Find(Difficulties, d => string.Equals(d, v, StringComparison.OrdinalIgnoreCase));
                    o.Difficulty = match ?? throw new OptionException(a, $"must be Normal, Hard or Extreme, not '{v}'");
                    o.DifficultyGiven = true;
                    break;
                }
                case "--seed": o.Seed = Int(a, Value(), int.MinValue); o.SeedGiven = true; break;
                case "--max-seconds":
                {
                    string v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        throw new OptionException(a, $"must be a positive number of seconds, not '{v}'");
                    o.MaxSeconds = s;
                    break;
                }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--after-frames": o.AfterFrames = Int(a, Value(), 1); break;
                case "--report": o.Report = Value(); break;
                case "--help": case "-h": NoValue(); o.Help = true; break;
                default: throw new OptionException(a, "is not an option (see --help)");
            }
        }
        if (o.DifficultyGiven && o.Level == null) throw new OptionException("--difficulty", "goes with --level");
        if (o.AfterFrames != null && o.Screenshot == null) throw new OptionException("--after-frames", "goes with --screenshot");
        if (o.Screenshot != null && o.Headless) throw new OptionException("--screenshot", "needs a window; it cannot go with --headless");
        return o;
    }

    static int Int(string name, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new OptionException(name, min > 0 ? $"must be a whole number of at least {min}, not '{v}'" : $"must be a whole number, not '{v}'");
        return n;
    }
}

/// <summary>A bad command line: the option's name and what is wrong with it.</summary>
public sealed class OptionException(string option, string problem) : Exception($"{option}: {problem}")
{
    public string Option { get; } = option;
}
