/*
 * Follows settings.json through its life: loaded into a world, changed there, written, and read by
 * a later world or by a run of the command line. In process, Load comes first,
 * PlayerSettings.Apply puts the values into the world, and KeepChanges then saves what changes
 * after it. The command line tests go through CliFolder instead and judge a run by its exit code,
 * its output and the report it writes.
 */
using System.Text.Json.Nodes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Tests.Cli;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>settings.json: read and written whole, a bad file set aside, and what it holds reaching the next run.</summary>
[Collection(ProcessWide.Name)]
public class SettingsTests
{
    static string SettingsPath(CliFolder f) => Path.Combine(f.Root, "data", GameSettings.FileName);

    [Fact]
    public void ChangesAreWrittenWholeAndReadBackByTheNextWorld()
    {
        using var folder = new CliFolder();
        string dir = Path.Combine(folder.Root, "data");
        using (var world = StandardWorld.Create())
        {
            var s = GameSettings.Of(world);
            s.Load(dir);
            Assert.Null(s.Language);
            // Order matters: applying before KeepChanges means that the values set here do not
            // count as the player's choices and are not saved.
            PlayerSettings.Apply(world, Language.En, s.Bindings(), focusPause: true);
            PlayerSettings.KeepChanges(world);
            Assert.False(File.Exists(SettingsPath(folder))); // a language nobody picked is not written
            Locale.Of(world).Switch(Language.Zh);
            // Slot 1 is the second key of the action, which is why the name is looked up at index
            // 1 of the Fire array below.
            Assert.True(world.System<InputSystem>().Bindings.TryBind(InputAction.Fire, 1, Control.Of(Key.Space), out _));
        }
        var written = JsonNode.Parse(File.ReadAllText(SettingsPath(folder)))!;
        Assert.Equal("zh", (string?)written["language"]);
        Assert.Equal("Space", (string?)written["keyBindings"]!["Fire"]![1]);
        // A leftover .tmp file would mean that a write was not carried through to its final name.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        using var next = StandardWorld.Create();
        var again = GameSettings.Of(next);
        again.Load(dir);
        Assert.Equal(Language.Zh, again.Language);
        Assert.Equal(Control.Of(Key.Space), again.Bindings().Desk(InputAction.Fire, 1));
    }

    /// <summary>
    /// The rows cover an unknown language, numbers out of range, a key already in use, an unknown
    /// key name and JSON that is cut off. The text null parses but holds no settings object, so it
    /// is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"language\":\"fr\"}")]
    [InlineData("{\"windowWidth\":10}")]
    [InlineData("{\"musicVolume\":1.5}")]
    [InlineData("{\"screenShake\":-1}")]
    [InlineData("{\"keyBindings\":{\"Fire\":[\"W\"]}}")]          // W already walks
    [InlineData("{\"keyBindings\":{\"Fire\":[\"Banana\"]}}")]
    [InlineData("{\"musicVolume\":")]
    [InlineData("null")]
    public void ABadFileIsMovedAsideWithOneLineAndTheDefaultsStand(string text)
    {
        using var folder = new CliFolder();
        string dir = Path.Combine(folder.Root, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(SettingsPath(folder), text);
        using var world = StandardWorld.Create();
        var s = GameSettings.Of(world);
        s.Load(dir);
        Assert.Equal(1, Log.ErrorsIn(world));
        Assert.False(File.Exists(SettingsPath(folder)));
        Assert.Single(Directory.GetFiles(dir, GameSettings.FileName + ".corrupt-*"));
        // One bad value costs the whole file: the defaults apply everywhere, and nothing is kept
        // from the part that could be read.
        Assert.Equal((0.5f, 0.5f, 1280, 720, 1f), (s.Data.musicVolume, s.Data.effectsVolume, s.Data.windowWidth, s.Data.windowHeight, s.ScreenShake));
        Assert.Equal(InputBindings.Defaults().ToNames(), s.Bindings().ToNames());
    }

    [Fact]
    public void ALanguageFromTheCommandLineBeatsTheSettingWhichBeatsTheLocale()
    {
        using var folder = new CliFolder();
        string dir = Path.Combine(folder.Root, "data");
        TestSaves.MarkReturning(dir);
        File.WriteAllText(SettingsPath(folder), "{\"language\":\"en\"}");
        string Run(params string[] extra)
        {
            // {d} stands for folder.Root, so the report is read back from there. Runs share the
            // data folder and overwrite r.json, so it has to be read before the next run.
            var run = folder.Run(["--headless", "--level", "01A", "--max-seconds", "0.5", "--data-dir", "{d}/data", "--report", "{d}/r.json", .. extra]);
            Assert.Equal(0, run.Code);
            return (string)JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Root, "r.json")))!["language"]!;
        }
        Assert.Equal("en", Run());
        Assert.Equal("zh", Run("--lang", "zh"));
        Assert.Equal("en", (string?)JsonNode.Parse(File.ReadAllText(SettingsPath(folder)))!["language"]); // the option is not a choice kept
    }

    [Fact]
    public void VersionPrintsOneLineAndTheLanguageOptionIsChecked()
    {
        using var folder = new CliFolder();
        var version = folder.Run(["--version"]);
        Assert.Equal((0, ""), (version.Code, version.Error));
        Assert.Matches(@"^OrbitSiege \d+\.\d+\.\d+\r?\n$", version.Output);
        var bad = folder.Run(["--lang", "fr"]);
        // Exit code 2 marks a refused command line, as opposed to 0 for a run that went through.
        Assert.Equal((2, "OrbitSiege: --lang: must be zh or en, not 'fr'"), (bad.Code, bad.Error.Trim()));
        // The value en is valid by itself, so the refusal is about the pair. The test does not
        // create {d}/file, so the check has to come before the replay is opened.
        var withReplay = folder.Run(["--replay", "{d}/file", "--lang", "en"]);
        Assert.Equal((2, "OrbitSiege: --lang: cannot go with --replay: the replay file holds the run"), (withReplay.Code, withReplay.Error.Trim()));
    }
}
