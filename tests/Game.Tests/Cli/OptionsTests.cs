/*
 * Checks how Options.Parse turns an argument list into settings or refuses it. A refusal is an
 * OptionException whose Option property holds the name of the option at fault, and the tests
 * compare that name rather than the whole message. The second class does the same for --bot-skill
 * and its default.
 */
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Cli;

public class OptionsTests
{
    /// <summary>
    /// The rows mix three faults: a value that is missing or cannot be used, an option that lacks
    /// its partner (--difficulty without --level, --max-levels without --autoplay), and two that
    /// exclude each other (--max-levels with --level, --screenshot with --headless). For a bad
    /// pair, the expected name tells which of the two is blamed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--seed", "x" }, "--seed")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--level", "01A", "--difficulty", "Easy" }, "--difficulty")]
    [InlineData(new[] { "--difficulty", "Hard" }, "--difficulty")]
    [InlineData(new[] { "--max-seconds", "-3" }, "--max-seconds")]
    [InlineData(new[] { "--max-seconds", "NaN" }, "--max-seconds")]
    [InlineData(new[] { "--after-frames", "0", "--screenshot", "a.png" }, "--after-frames")]
    [InlineData(new[] { "--headless=yes" }, "--headless")]
    [InlineData(new[] { "--max-levels", "3" }, "--max-levels")]
    [InlineData(new[] { "--autoplay", "--max-levels", "0" }, "--max-levels")]
    [InlineData(new[] { "--autoplay", "--level", "01A", "--max-levels", "2" }, "--max-levels")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    public void BadOptionsNameTheOption(string[] args, string option)
    {
        var e = Assert.Throws<OptionException>(() => Options.Parse(args));
        Assert.Equal(option, e.Option);
        Assert.StartsWith(option + ":", e.Message);
    }

    [Fact]
    public void GoodOptionsParse()
    {
        // The difficulty is given as "extreme" and must come back as "Extreme", while the seed
        // uses the form with an equals sign. The exact comparison with 12.5 is sound because a
        // double holds that number exactly.
        var o = Options.Parse(new[] { "--headless", "--autoplay", "--level", "01A", "--difficulty", "extreme",
                                      "--seed=7", "--max-seconds", "12.5", "--report", "r.json", "--data-dir", "/tmp/x" });
        Assert.True(o.Headless && o.Autoplay);
        Assert.Equal(("01A", "Extreme", 7, 12.5, "r.json", "/tmp/x"), (o.Level, o.Difficulty, o.Seed, o.MaxSeconds!.Value, o.Report, o.DataDir));
        Assert.Equal(6, Options.Parse(new[] { "--autoplay", "--max-levels", "6" }).MaxLevels);
    }
}

public class BotSkillOptionTests
{
    [Theory]
    [InlineData(new[] { "--bot-skill", "average" }, "--bot-skill")] // without --autoplay
    [InlineData(new[] { "--autoplay", "--bot-skill", "pro" }, "--bot-skill")]
    [InlineData(new[] { "--autoplay", "--bot-skill" }, "--bot-skill")]
    [InlineData(new[] { "--replay", "r.osr", "--bot-skill", "novice" }, "--bot-skill")]
    public void ABadSkillNamesTheOption(string[] args, string option)
    {
        var e = Assert.Throws<OptionException>(() => Options.Parse(args));
        Assert.Equal(option, e.Option);
    }

    /// <summary>
    /// Case does not matter in the skill's name, and both ways of giving a value are covered.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, BotSkill.Expert)]
    [InlineData(new[] { "--autoplay", "--bot-skill", "Novice" }, BotSkill.Novice)]
    [InlineData(new[] { "--autoplay", "--bot-skill=average" }, BotSkill.Average)]
    [InlineData(new[] { "--autoplay", "--bot-skill", "EXPERT" }, BotSkill.Expert)]
    public void TheSkillIsExpertUnlessNamed(string[] args, BotSkill skill) => Assert.Equal(skill, Options.Parse(args).BotSkill);
}
