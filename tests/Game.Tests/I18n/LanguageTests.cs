/*
 * Checks that the Chinese and English string tables agree, that a broken table stops the data load
 * with a message naming the fault, and that labels follow the world's language. AssetsCopy gives a
 * test its own JSON files on disk: build it, edit or delete a table, then call LoadErrors, which
 * runs the real load on the copy. The switch tests hold on to Text components, change the language
 * through Locale and read the same components again, so they prove that existing labels are
 * rewritten and not merely built anew.
 */
using System.Text.Json.Nodes;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Tests.Menus;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.I18n;

/// <summary>A copy of the shipped assets (data and string tables) that a test can break on purpose.</summary>
sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        // Root is set before the loop because the target folders are built from it; the fresh Guid
        // keeps the copies of different tests apart.
        Root = Path.Combine(Path.GetTempPath(), "orbitsiege-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var folder in new[] { "data", TextTables.Folder })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(AssetFolder.Root, folder), "*.json"))
                File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
        }
    }

    public string Root { get; }
    public string Data => Path.Combine(Root, "data");

    /// <summary>
    /// Lets the caller change the parsed table in memory, then writes it over the copied one. Edits
    /// must come before LoadErrors, which reads from disk.
    /// </summary>
    public void EditTable(string file, Action<JsonObject> edit)
    {
        string path = Path.Combine(Root, TextTables.Folder, file);
        var table = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(table);
        File.WriteAllText(path, table.ToJsonString());
    }

    /// <summary>
    /// Throws demands exactly DataValidationException, so a load that succeeds, or fails in another
    /// way, fails the calling test.
    /// </summary>
    public string[] LoadErrors() => Assert.Throws<DataValidationException>(() => GameData.Load(Data)).Errors.ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class TextTableTests
{
    [Fact]
    public void TheShippedTablesHoldTheSameKeysAndTheDesignerTextsInEnglish()
    {
        var texts = TestData.Shipped.Texts;
        var zh = texts.Keys(Language.Zh).ToHashSet();
        // Designer keys are taken out of the English side because the Chinese table has no entries
        // for them; that wording sits in the data's records. Sorting both sides makes the order of
        // entries irrelevant.
        var en = texts.Keys(Language.En).Where(k => !TextTables.IsDesignerKey(k)).ToHashSet();
        Assert.Equal(zh.Order(), en.Order());
        Assert.Equal("开始游戏", texts.Find(Language.Zh, "menu.start"));
        Assert.Equal("Play", texts.Find(Language.En, "menu.start"));
        Assert.Equal("Standard machine gun", texts.Find(Language.En, "data.gun.MachineGun_1201"));
    }

    [Fact]
    public void BrokenTablesAreRefusedWithTheFileAndTheEntry()
    {
        using var copy = new AssetsCopy();
        // Seven faults over two tables go into a single load, so the checks below also show that
        // loading collects errors and does not stop at the first.
        copy.EditTable("en.json", t =>
        {
            t.Remove("pause.title");
            t["hud.wave"] = "Wave {0}";
            t["menu.extra"] = "Extra";
            t.Remove("data.gun.Shotgun_2201");
            t["data.gun.Nothing_0001"] = "Ghost gun";
            t["exit.cancel"] = "";
        });
        copy.EditTable("zh.json", t => t["menu.start"] = "开始{游戏");
        var errors = copy.LoadErrors();
        Assert.Contains("en.json: no entry \"pause.title\" (zh.json has it)", errors);
        Assert.Contains("en.json: entry \"hud.wave\" has places {0}…{0} but zh.json's has 2", errors);
        Assert.Contains("en.json: entry \"menu.extra\" is not in zh.json", errors);
        Assert.Contains("en.json: no entry \"data.gun.Shotgun_2201\" for the record's text in the data", errors);
        Assert.Contains("en.json: entry \"data.gun.Nothing_0001\" names no record of the data", errors);
        Assert.Contains("en.json: entry \"exit.cancel\": is empty", errors);
        Assert.Contains("zh.json: entry \"menu.start\": has a broken {n} place", errors);
    }

    [Fact]
    public void AMissingTableIsNamed()
    {
        using var copy = new AssetsCopy();
        File.Delete(Path.Combine(copy.Root, TextTables.Folder, "en.json"));
        Assert.Contains(copy.LoadErrors(), e => e.StartsWith("en.json: cannot be read (missing in ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", null, "en_US.UTF-8", Language.Zh)]
    [InlineData(null, "en_GB.UTF-8", "zh_TW.UTF-8", Language.En)]
    [InlineData("", "", "zh_CN.UTF-8", Language.Zh)]
    [InlineData(null, null, "C.UTF-8", Language.En)]
    [InlineData(null, null, "POSIX", Language.En)]
    [InlineData(null, null, null, Language.En)]
    [InlineData("ZH", null, null, Language.Zh)]
    public void TheFirstSetLocaleVariableDecides(string? lcAll, string? lcMessages, string? lang, Language expected)
    {
        // Null and empty both count as unset: with "", "" and "zh_CN.UTF-8" it is LANG that
        // decides. A set value that is not Chinese, such as en_GB or C, gives English. The indexer
        // throws for a name outside these three, so asking for a further variable would fail the
        // test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageCodes.FromEnvironment(n => env[n]));
    }

    [Fact]
    public void AWorldNobodyChoseALanguageForShowsChinese()
    {
        using var world = StandardWorld.Create();
        Assert.Equal(Language.Zh, Locale.Of(world).Language);
        Assert.Equal("暂停", Locale.Of(world).Get("pause.title"));
    }
}

public class LanguageSwitchTests
{
    static Text LabelOf(SceneObject button) => Widgets.LabelOf(UIRect.Of(button));

    [Fact]
    public void ASwitchRewritesShownAndHiddenTextsAtOnceAndBack()
    {
        using var rig = new MenuRig();
        var start = LabelOf(MenuRig.Find(rig.MainView!, "BtnSelectLevel"));
        var settingsTitle = MenuRig.Find(AudioManager.Instance!.audioSettingPannel!.GetComponent<UISetting>()!, "Title").GetComponent<Text>()!;
        Assert.Equal("开始游戏", start.Value);
        Assert.Equal("音频设置", settingsTitle.Value);

        // No frame runs between the switch and the checks, so the rewriting has to happen inside
        // Switch. The two frames afterwards show that nothing puts the old text back.
        Locale.Of(rig.World).Switch(Language.En);
        Assert.Equal("Play", start.Value);
        Assert.Equal("Settings", settingsTitle.Value); // its panel is hidden
        rig.Frames(2);
        Assert.Equal("Play", start.Value);

        Locale.Of(rig.World).Switch(Language.Zh);
        Assert.Equal("开始游戏", start.Value);
    }

    [Fact]
    public void ALiteralSetOverABoundLabelStaysThroughASwitch()
    {
        using var world = StandardWorld.Create();
        var holder = new SceneObject(world, "Holder");
        var text = Widgets.Label("L", holder.Transform, LocText.Of("pause.title"), 30, UIPalette.Ink);
        var composed = Widgets.Label("C", holder.Transform, LocText.Of(l => l.Format("hud.wave", 2, 5)), 30, UIPalette.Ink);
        Assert.Equal(("暂停", "波次： 02 / 05"), (text.Value, composed.Value));
        // The literal replaces the key's binding, so the switch leaves it alone. The composed
        // label runs its function again on the new table, and 2 and 5 come out as 02 / 05 in both
        // languages.
        LocalText.Bind(text, "42");
        Locale.Of(world).Switch(Language.En);
        Assert.Equal(("42", "Wave: 02 / 05"), (text.Value, composed.Value));
    }
}
