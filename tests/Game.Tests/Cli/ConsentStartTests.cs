using System.Text.Json.Nodes;

namespace OrbitSiege.Game.Tests.Cli;

/// <summary>A level named on a first visit still asks for consent before anything is saved: the bot agrees, a headless
/// run with nobody to answer is refused; the level then plays as itself, not as the tutorial.</summary>
public class ConsentStartTests
{
    [Fact]
    public void AHeadlessLevelWithNobodyToAnswerIsRefusedAndTheBotAgreesThenPlaysTheNamedLevel()
    {
        using var folder = new CliFolder();
        string fresh = Path.Combine(folder.Root, "fresh");
        var refused = folder.Run(["--headless", "--level", "01B", "--data-dir", "{d}/fresh"]);
        Assert.Equal(2, refused.Code);
        Assert.Equal($"OrbitSiege: --level: the data folder '{fresh}' has no consent to the user agreement and privacy policy yet; start the game once in the window, or let the bot agree with --autoplay", refused.Error.Trim());
        Assert.False(Directory.Exists(fresh));

        var played = folder.Run(["--headless", "--autoplay", "--level", "01B", "--data-dir", "{d}/fresh", "--report", "{d}/r.json"]);
        Assert.Equal(0, played.Code);
        var report = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Root, "r.json")))!;
        Assert.Equal("01B", (string?)report["level"]);
        Assert.Equal("settled", (string?)report["outcome"]);
        Assert.NotEqual(3, (int)report["wavesTotal"]!); // the tutorial has three waves

        // consent is on the disk now: the next headless start may name a level
        Assert.Equal(0, folder.Run(["--headless", "--level", "01A", "--max-seconds", "1", "--data-dir", "{d}/fresh"]).Code);
    }
}
