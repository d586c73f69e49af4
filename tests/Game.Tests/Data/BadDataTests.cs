/*
 * Damages the data files in a fixture's folder and expects the load to be refused with an error
 * that says where the fault is. Each row of BadFiles carries a delegate that does the damage,
 * built from two sets of small helpers: one finds a record in the parsed tree, the other chooses
 * the file to edit. The theory gives each row a fresh fixture, runs the delegate, loads, and
 * searches the error lines for the expected start. NoNumberIsUnbounded uses no table: it walks the
 * JSON itself, puts a huge value in place of one number at a time and restores the file after each
 * try.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Data;

/// <summary>Designer data that would hang, overflow, flood or silently mislead is refused at load, naming file, record and field.</summary>
public class BadDataTests
{
    /// <summary>
    /// The rows assign fields on the object this returns, so it has to be the node inside the tree
    /// that is being edited; a copy would leave the file undamaged and the load would succeed.
    /// </summary>
    static JsonObject Kind(JsonNode r, string id) => DataFixture.ById(r["enemyDataSOList"]!, id);
    static JsonObject Wave(JsonNode r, string id) => DataFixture.ById(r["waves"]!, id);
    static JsonObject Gun(JsonNode r, string id) => DataFixture.ById(r["guns"]!, id);
    /// <summary>
    /// Each finder reads a list that belongs to one file, so it must be used inside the matching
    /// wrapper below: Card inside Cards, Gun inside Guns. In the tree of another file the list is
    /// missing and the indexer gives null.
    /// </summary>
    static JsonObject Card(JsonNode r, string id) => DataFixture.ById(r["allCardDataList"]!, id);
    /// <summary>
    /// Finds a variant by position, not by id, and both numbers count from 0. Variant(r, 1, 2) is
    /// the third variant of the second planet, which the rows expect to be named "02C", and
    /// Variant(r, 2, 0) is "03A". Reordering planets or variants in the data therefore makes these
    /// rows damage one record and expect another's name.
    /// </summary>
    static JsonObject Variant(JsonNode r, int planet, int k) => r["planets"]![planet]!["planetVariants"]![k]!.AsObject();

    /// <summary>
    /// This wrapper and the ones after it only bind an edit to its file and return a delegate.
    /// Nothing is read or written until the theory passes in a fixture, so building the table
    /// touches no disk. Rows for the player and tag files have no wrapper and call Edit themselves.
    /// </summary>
    static Action<DataFixture> Enemies(Action<JsonNode> e) => f => f.Edit(GameData.EnemiesFile, e);
    static Action<DataFixture> Waves(Action<JsonNode> e) => f => f.Edit(GameData.WavesFile, e);
    static Action<DataFixture> Guns(Action<JsonNode> e) => f => f.Edit(GameData.GunsFile, e);
    static Action<DataFixture> Cards(Action<JsonNode> e) => f => f.Edit(GameData.CardsFile, e);
    static Action<DataFixture> Planets(Action<JsonNode> e) => f => f.Edit(GameData.PlanetsFile, e);
    static Action<DataFixture> Difficulties(Action<JsonNode> e) => f => f.Edit(GameData.DifficultyFile, e);

    /// <summary>Replaces the first <paramref name="find"/> in a file's text (for what a JSON tree cannot hold, like a key given twice).</summary>
    static Action<DataFixture> Text(string file, string find, string replace) => f =>
    {
        string path = Path.Combine(f.Folder, file);
        string text = File.ReadAllText(path);
        // The first match decides which record is damaged. The row for a rarity given twice
        // expects enemyDataSOList[0], so the first "rarity": "White" in the file has to belong to
        // Slime_01. The match is on raw text, which makes spacing count as well.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // IndexOf gives -1 when the text is absent, and the slice below would then throw without
        // saying why. The assert names the text and the file, which helps after the data has been
        // edited or laid out anew.
        Assert.True(at >= 0, $"'{find}' is not in {file}");
        // The tail starts just behind the match, so later occurrences of the same text stay as
        // they are.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    };

    /// <summary>
    /// A row is a label, the damage and the start of an expected error line. Most lines name the
    /// record by id, but missing or doubled fields are reported by JSON path, such as
    /// $.enemyDataSOList[4], so those rows also depend on the order of records. Some faults lie
    /// only in a combination: in "a wave of 500" the count 100 is within 0 to 100 and the buff 4.5
    /// within 0 to 5, yet together they make 459 enemies at Extreme, above the limit of 300. Texts
    /// stop early where the rest of the message is not checked.
    /// </summary>
    public static TheoryData<string, Action<DataFixture>, string> BadFiles => new()
    {
        // how a kind fights, its stun, bosses, a variant's own waves and layout, the spawning per difficulty
        { "stun of 6 s", Enemies(r => Kind(r, "Charger_01")["stunTime"] = 6), "enemies.json: enemy \"Charger_01\" field \"stunTime\": must be between 0 and 5" },
        { "wind-up too quick to see", Enemies(r => Kind(r, "Sniper_01")["windUp"] = 0.1), "enemies.json: enemy \"Sniper_01\" field \"windUp\": must be between 0.3 and 5" },
        { "pack of none", Enemies(r => Kind(r, "Swarmer_01")["packSize"] = 0), "enemies.json: enemy \"Swarmer_01\" field \"packSize\": must be between 1 and 12" },
        { "unknown behaviour", Enemies(r => Kind(r, "Slime_01")["behaviour"] = 42), "enemies.json: enemy \"Slime_01\" field \"behaviour\":" },
        { "splitter into nothing", Enemies(r => Kind(r, "Splitter_01")["splitInto"] = "Nobody"), "enemies.json: enemy \"Splitter_01\" field \"splitInto\": names unknown enemy \"Nobody\"" },
        { "splitter into itself", Enemies(r => Kind(r, "Splitter_01")["splitInto"] = "Splitter_01"), "enemies.json: enemy \"Splitter_01\" field \"splitInto\": \"Splitter_01\" may be neither this kind, a splitter nor a boss" },
        { "boss without phases", Enemies(r => Kind(r, "Boss_Stone")["phases"] = new JsonArray()), "enemies.json: enemy \"Boss_Stone\" field \"phases\": a boss has 1..6 phases (has 0)" },
        { "boss phases rising", Enemies(r => Kind(r, "Boss_Fire")["phases"]![2]!["healthBelow"] = 0.9), "enemies.json: enemy \"Boss_Fire\" field \"phases[2].healthBelow\": must be below the healthBelow of the phase before it" },
        { "boss drawn by waves", Enemies(r => Kind(r, "Boss_Star")["rarity"] = "Purple"), "enemies.json: enemy \"Boss_Star\" field \"rarity\": a boss is Orange" },
        { "boss without a name", Enemies(r => Kind(r, "Boss_Stone")["displayName"] = ""), "enemies.json: enemy \"Boss_Stone\" field \"displayName\": must not be empty" },
        { "wave boss that is no boss", Waves(r => Wave(r, "W01A_05")["boss"] = "Golem_01"), "waves.json: wave \"W01A_05\" field \"boss\": \"Golem_01\" is not a boss" },
        { "wave of unknown kinds", Waves(r => Wave(r, "W01A_02")["kinds"]![0] = "Nobody"), "waves.json: wave \"W01A_02\" field \"kinds\": names unknown enemy \"Nobody\"" },
        { "variant of an unknown wave list", Planets(r => Variant(r, 1, 2)["waveList"] = "Waves_99"), "planets.json: variant \"02C\" field \"waveList\": names unknown wave list \"Waves_99\"" },
        { "variant planet too small", Planets(r => Variant(r, 2, 0)["radius"] = 3), "planets.json: variant \"03A\" field \"radius\": must be between 8 and 30" },
        { "variant sky not a colour", Planets(r => Variant(r, 0, 1)["look"]!["sky"] = "blue"), "planets.json: variant \"01B\" field \"look.sky\": must be a colour \"#RRGGBB\" (is \"blue\")" },
        { "planet ground of seven digits", Planets(r => r["planets"]![1]!["look"]!["ground"] = "#1234567"), "planets.json: planet \"2\" field \"look.ground\": must be a colour \"#RRGGBB\" (is \"#1234567\")" },
        { "variant of 99 spikes", Planets(r => Variant(r, 2, 1)["spikes"] = 99), "planets.json: variant \"03B\" field \"spikes\": must be between 0 and 40" },
        { "spawns every 0.05 s", Difficulties(r => r["difficultyList"]![2]!["spawnInterval"] = 0.05), "difficulty.json: difficulty \"Difficulty_Extreme\" field \"spawnInterval\": must be between 0.2 and 10" },
        { "live cap beyond a wave", Difficulties(r => r["difficultyList"]![0]!["maxLiveEnemies"] = 1000), "difficulty.json: difficulty \"Difficulty_Normal\" field \"maxLiveEnemies\": must be between 0 and 300" },
        // numbers that hang a frame, run out of memory, overflow or turn into infinity
        { "drop stars 1e9", Enemies(r => Kind(r, "Slime_01")["maxDropStars"] = 1_000_000_000), "enemies.json: enemy \"Slime_01\" field \"maxDropStars\": must be between 1 and 50" },
        { "coin coefficient 3e38", Planets(r => Variant(r, 0, 0)["normal_CoinCoefficient"] = 3e38), "planets.json: variant \"01A\" field \"normal_CoinCoefficient\": must be between 0 and 10" },
        { "bullet split 100000", Guns(r => Gun(r, "MachineGun_1201")["bulletSplit"] = 100_000), "guns.json: gun \"MachineGun_1201\" field \"bulletSplit\": must be between 1 and 9" },
        { "card bullet split 100000", Cards(r => Card(r, "Card_Power_W")["bulletSplitRate"] = 100_000), "cards.json: card \"Card_Power_W\" field \"bulletSplitRate\": must be between 0 and 4" },
        { "wave count 2e9", Waves(r => Wave(r, "Wave_01")["normalCount"] = 2_000_000_000), "waves.json: wave \"Wave_01\" field \"normalCount\": must be between 0 and 100" },
        { "amount buff 1e30", Waves(r => Wave(r, "Wave_02")["e_enemyAmountBuff"] = 1e30), "waves.json: wave \"Wave_02\" field \"e_enemyAmountBuff\": must be between 0 and 5" },
        { "a wave of 500", Waves(r => { Wave(r, "Wave_03")["normalCount"] = 100; Wave(r, "Wave_03")["e_enemyAmountBuff"] = 4.5; }), "waves.json: wave \"Wave_03\" field \"e_enemyAmountBuff\": makes the wave 459 enemies at Extreme; at most 300" },
        { "enemy velocity 1e30", Enemies(r => Kind(r, "Brute_01")["maxVelocity"] = 1e30), "enemies.json: enemy \"Brute_01\" field \"maxVelocity\": must be between 1.4 and 20" },
        { "within time 1e39", Planets(r => Variant(r, 1, 0)["withinTime"] = 1e39), "planets.json: variant \"02A\" field \"withinTime\": must be between 1 and 7200" },
        { "wave health buff 3e38", Waves(r => Wave(r, "Wave_04")["h_enemyMaxHealthBuff"] = 3e38), "waves.json: wave \"Wave_04\" field \"h_enemyMaxHealthBuff\": must be between 0.01 and 20" },
        { "wave health buff 0", Waves(r => Wave(r, "Wave_04")["n_enemyMaxHealthBuff"] = 0), "waves.json: wave \"Wave_04\" field \"n_enemyMaxHealthBuff\": must be between 0.01 and 20" },
        { "gun health bonus 3e38", Guns(r => Gun(r, "Shotgun_2201")["solidMaxHpRate"] = 3e38), "guns.json: gun \"Shotgun_2201\" field \"solidMaxHpRate\": must be between 0 and 2" },
        { "player speed 1e30", f => f.Edit(GameData.PlayerFile, r => r["playerData"]!["moveSpeed"] = 1e30), "player.json: player data field \"moveSpeed\": must be between 0.1 and 20" },
        { "player health 0", f => f.Edit(GameData.PlayerFile, r => r["playerData"]!["maxHealth"] = 0), "player.json: player data field \"maxHealth\": must be between 1 and 100000" },
        { "enemy health 2e9", Enemies(r => Kind(r, "Golem_01")["maxHealth"] = 2_000_000_000), "enemies.json: enemy \"Golem_01\" field \"maxHealth\": must be between 1 and 100000" },
        { "enemy attack speed 0", Enemies(r => Kind(r, "Gunner_01")["atkSpeed"] = 0), "enemies.json: enemy \"Gunner_01\" field \"atkSpeed\": must be between 0.05 and 20" },
        { "a million tags", Enemies(r => Kind(r, "Slime_01")["maxTags"] = 1_000_000), "enemies.json: enemy \"Slime_01\" field \"maxTags\": must be between 0 and 10" },
        { "tag rate -5", f => f.Edit(GameData.TagsFile, r => DataFixture.ById(r["enemyTagList"]!, "Tag_Giant")["moveSpeedRate"] = -5), "tags.json: tag \"Tag_Giant\" field \"moveSpeedRate\": must be between -1 and 10" },
        { "gun interval 0", Guns(r => Gun(r, "MachineGun_1301")["atkSpeed"] = 0), "guns.json: gun \"MachineGun_1301\" field \"atkSpeed\": must be between 0.05 and 10" },
        { "cost growth 1e30", Guns(r => Gun(r, "MachineGun_1201")["upGradeCostParam"] = 1e30), "guns.json: gun \"MachineGun_1201\" field \"upGradeCostParam\": must be between 1 and 10" },
        { "card precision 5", Cards(r => Card(r, "Card_Power_B")["precisionRate"] = 5), "cards.json: card \"Card_Power_B\" field \"precisionRate\": must be between 0 and 1" },
        { "planet number 0", Planets(r => r["planets"]![0]!["id"] = 0), "planets.json: planet \"0\" field \"id\": must be between 1 and 999" },
        // runs of nothing
        { "empty regular list", Waves(r => DataFixture.ById(r["waveLists"]!, "Regular")["waveDataList"]!.AsArray().Clear()), "waves.json: wave list \"Regular\" field \"waveDataList\": holds no wave" },
        { "empty enemy list", Enemies(r => r["enemyDataSOList"]!.AsArray().Clear()), "enemies.json: field \"enemyDataSOList\": no kind can be drawn by a wave" },
        { "every kind weight 0", Enemies(r => { foreach (var k in r["enemyDataSOList"]!.AsArray()) k!["wavePickWeight"] = 0; }), "enemies.json: field \"enemyDataSOList\": no kind can be drawn by a wave" },
        { "waves of nothing", Waves(r => { foreach (var w in r["waves"]!.AsArray()) { w!["normalCount"] = 0; w["rareCount"] = 0; w["eliteCount"] = 0; } }), "waves.json: wave \"Wave_01\" field \"n_enemyAmountBuff\": leaves the wave without an enemy at Normal" },
        { "amount buff 0", Waves(r => Wave(r, "Wave_05")["h_enemyAmountBuff"] = 0), "waves.json: wave \"Wave_05\" field \"h_enemyAmountBuff\": leaves the wave without an enemy at Hard" },
        { "rare wave without rare kinds", Enemies(r => { Kind(r, "Brute_01")["wavePickWeight"] = 0; Kind(r, "Gunner_01")["wavePickWeight"] = 0; }), "waves.json: wave \"Wave_02\" field \"rareCount\": is 1 but none of the wave's kinds is a Blue kind with a wavePickWeight above 0" },
        { "deck of weight 0", Cards(r => { foreach (var c in r["allCardDataList"]!.AsArray()) c!["pickWeight"] = 0; }), "cards.json: field \"allCardDataList\": must hold at least 3 cards with a pickWeight above 0" },
        { "planet without variants", Planets(r => r["planets"]![1]!["planetVariants"]!.AsArray().Clear()), "planets.json: planet \"2\" field \"planetVariants\": must hold at least one variant" },
        // one thing named twice: the level or the look of another
        { "two variants one scene", Planets(r => Variant(r, 0, 1)["sceneName"] = "Level_Planet_01A"), "planets.json: variant \"01B\" field \"sceneName\": \"Level_Planet_01A\" is already the scene of variant \"01A\"" },
        { "a variant on the rookie scene", Planets(r => Variant(r, 1, 1)["sceneName"] = GameData.RookieSceneName), "planets.json: variant \"02B\" field \"sceneName\": \"Level_Planet_01A_Merge\" is already the scene of the rookie level" },
        { "a variant on the menu", Planets(r => Variant(r, 1, 1)["sceneName"] = GameBootstrap.MenuSceneKey), "planets.json: variant \"02B\" field \"sceneName\": \"Scene_Menu\" is already the scene of the menu scene" },
        { "variant ids differing by case", Planets(r => Variant(r, 1, 0)["id"] = "01a"), "planets.json: variant \"01a\" field \"id\": is already a variant of planet 1" },
        { "a kind on another's template", Enemies(r => Kind(r, "Spitter_01")["prefab"] = "Enemy_Slime_01"), "enemies.json: enemy \"Spitter_01\" field \"prefab\": \"Enemy_Slime_01\" is already the template of enemy \"Slime_01\"" },
        // required fields left out, keys given twice
        { "kind without rarity", Enemies(r => Kind(r, "Golem_01").Remove("rarity")), "enemies.json: $.enemyDataSOList[4] (record \"Golem_01\") field \"rarity\": is missing; it has no default" },
        { "wave without normalCount", Waves(r => Wave(r, "Wave_02").Remove("normalCount")), "waves.json: $.waves[1] (record \"Wave_02\") field \"normalCount\": is missing" },
        { "gun without power", Guns(r => Gun(r, "Shotgun_2201").Remove("power")), "guns.json: $.guns[1] (record \"Shotgun_2201\") field \"power\": is missing" },
        { "card without rarity", Cards(r => Card(r, "Card_Power_O").Remove("rarity")), "cards.json: $.allCardDataList[3] (record \"Card_Power_O\") field \"rarity\": is missing" },
        { "variant without time limit", Planets(r => Variant(r, 0, 2).Remove("withinTime")), "planets.json: $.planets[0].planetVariants[2] (record \"01C\") field \"withinTime\": is missing" },
        { "player without speed", f => f.Edit(GameData.PlayerFile, r => r["playerData"]!.AsObject().Remove("moveSpeed")), "player.json: $.playerData field \"moveSpeed\": is missing" },
        { "no planets at all", Planets(r => r.AsObject().Remove("planets")), "planets.json: $ field \"planets\": is missing" },
        { "rarity given twice", Text(GameData.EnemiesFile, "\"rarity\": \"White\"", "\"rarity\": \"Purple\", \"rarity\": \"White\""), "enemies.json: $.enemyDataSOList[0] (record \"Slime_01\") field \"rarity\": is given twice in one object" },
        { "time limit given twice", Text(GameData.PlanetsFile, "\"withinTime\": 360", "\"withinTime\": 1e39, \"withinTime\": 360"), "planets.json: $.planets[0].planetVariants[0] (record \"01A\") field \"withinTime\": is given twice" },
        // asset keys stay inside the assets folder
        { "icon climbing out", Cards(r => Card(r, "Card_Power_W")["cardIcon"] = "../../../etc/passwd"), "cards.json: card \"Card_Power_W\" field \"cardIcon\": \"../../../etc/passwd\" leaves the assets folder" },
        { "icon at the root", Cards(r => Card(r, "Card_Power_B")["cardIcon"] = "/etc/passwd"), "cards.json: card \"Card_Power_B\" field \"cardIcon\": \"/etc/passwd\" is an absolute path" },
        { "gun image on a drive", Guns(r => Gun(r, "MachineGun_1201")["gunImage"] = "C:/Windows/win.ini"), "guns.json: gun \"MachineGun_1201\" field \"gunImage\": \"C:/Windows/win.ini\" holds ':'" },
        // what stands where a data file should be: never opened (a pipe would wait for a writer forever)
        { "a folder for a file", f => { f.Delete(GameData.CardsFile); Directory.CreateDirectory(Path.Combine(f.Folder, GameData.CardsFile)); }, "cards.json: cannot be read ('" },
        { "a pipe for a file", f => { f.Delete(GameData.GunsFile); MakeFifo(Path.Combine(f.Folder, GameData.GunsFile)); }, "guns.json: cannot be read ('" },
        // the guns' and cards' behaviours: out of range, missing what the effect needs, or at odds with the family
        { "beam at 90 u/s", Guns(r => Gun(r, "Beam_3201")["bulletSpeed"] = 90), "guns.json: gun \"Beam_3201\" field \"bulletSpeed\": must be between 0 and 40" },
        { "falloff ending before it starts", Guns(r => Gun(r, "Shotgun_2201")["falloffEnd"] = 3), "guns.json: gun \"Shotgun_2201\" field \"falloffEnd\": is 3 but must be above falloffStart (6) or 0 for no drop" },
        { "blast radius 1e9", Guns(r => Gun(r, "Launcher_4201")["blastRadius"] = 1e9), "guns.json: gun \"Launcher_4201\" field \"blastRadius\": must be between 0 and 10" },
        { "a shot sound nobody made", Guns(r => Gun(r, "Beam_3201")["shotSound"] = "Laser"), "guns.json: gun \"Beam_3201\" field \"shotSound\": is \"Laser\" but must be one of Shot, Beam, Launcher or empty" },
        { "an unknown effect", Cards(r => Card(r, "Card_Chain_W")["effect"] = "Teleport"), "cards.json: line 1, $.allCardDataList[44].effect (record \"Card_Chain_W\"): The JSON value could not be converted" },
        { "chain lightning of no arcs", Cards(r => Card(r, "Card_Chain_W").Remove("effectCount")), "cards.json: card \"Card_Chain_W\" field \"effectCount\": must be at least 1 for Chain (is 0)" },
        { "a shield that never recharges", Cards(r => Card(r, "Card_Shield_B").Remove("effectSeconds")), "cards.json: card \"Card_Shield_B\" field \"effectSeconds\": must be > 0 for Shield (is 0)" },
        { "a hundred drones", Cards(r => Card(r, "Card_Drone_P")["effectCount"] = 100), "cards.json: card \"Card_Drone_P\" field \"effectCount\": must be between 0 and 6" },
        { "lifesteal of 300 %", Cards(r => Card(r, "Card_Vamp_W")["effectValue"] = 3), "cards.json: card \"Card_Vamp_W\" field \"effectValue\": must be between 0 and 1" },
        { "effect numbers without an effect", Cards(r => Card(r, "Card_Power_W")["effectRadius"] = 3), "cards.json: card \"Card_Power_W\" field \"effect\": is None but the card sets effect numbers" },
        { "a family of two behaviours", Cards(r => { Card(r, "Card_Burn_B")["effect"] = "Chain"; Card(r, "Card_Burn_B")["effectCount"] = 2; Card(r, "Card_Burn_B")["effectRadius"] = 3; }), "cards.json: card \"Card_Burn_B\" field \"effect\": is Chain but its family \"燃烧弹\" is Burn (card \"Card_Burn_W\")" },
        { "filling health a card does not add", Cards(r => Card(r, "Card_Rapid_W")["raiseCurrentHp"] = true), "cards.json: card \"Card_Rapid_W\" field \"raiseCurrentHp\": is true but the card adds no maxHpRate to raise health by" },
        { "bot rank 1000", Cards(r => Card(r, "Card_Split_W")["botRank"] = 1000), "cards.json: card \"Card_Split_W\" field \"botRank\": must be between 0 and 100" },
        { "template key with a backslash", Enemies(r => Kind(r, "Slime_01")["prefab"] = "..\\Enemy"), "enemies.json: enemy \"Slime_01\" field \"prefab\": \"..\\Enemy\" holds '\\'" },
    };

    /// <summary>
    /// Makes a named pipe with the mkfifo program. The path must be free, because mkfifo fails on
    /// an existing entry; that is why the row deletes the data file first.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        // Without this check a failed mkfifo would leave no entry at all, and the row would go on
        // to test a missing file instead of a pipe.
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "mkfifo failed");
    }

    /// <summary>
    /// The label serves the failure messages alone: a delegate prints nothing that would tell which
    /// row broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void IsRefusedQuicklyNamingFileRecordAndField(string what, Action<DataFixture> breakIt, string expected)
    {
        // A fixture for each row keeps the damage of one row out of the next, so the rows can run
        // in any order.
        using var fixture = new DataFixture();
        breakIt(fixture);
        // The watch starts after the damage is done, so the time for editing files, or for
        // starting mkfifo, does not count against the load.
        var watch = Stopwatch.StartNew();
        var e = fixture.LoadFails();
        watch.Stop();
        // One fault may produce several lines, so any of them may match. The row that sets the
        // counts of all waves to 0, for example, looks only for the line about Wave_01. The
        // comparison is ordinal, so it does not depend on the culture of the machine, and on a
        // mismatch the full list of errors is printed.
        Assert.True(e.Errors.Any(line => line.StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: no line starts with '{expected}' in:\n{string.Join("\n", e.Errors)}");
        // The limit is part of what is tested: a value such as 1e9 stars must be refused by its
        // range before any work is done in proportion to it. A loader that first expanded the data
        // and then complained would give the right message but come too late.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"{what}: took {watch.Elapsed}");
    }

    /// <summary>Every number of every kind of record has a range: a huge value in any of them is refused, whichever it is.</summary>
    [Fact]
    public void NoNumberIsUnbounded()
    {
        using var fixture = new DataFixture();
        // Accepted values are collected rather than asserted one by one, so a single failing run
        // lists all the fields that still lack a limit.
        var accepted = new List<string>();
        int tried = 0;
        // The files are listed by hand. A new data file gets no such check until its constant is
        // added here.
        foreach (string file in new[] { GameData.PlanetsFile, GameData.WavesFile, GameData.DifficultyFile, GameData.EnemiesFile, GameData.TagsFile,
                                        GameData.GunsFile, GameData.GunSkinsFile, GameData.PlayerFile, GameData.CardsFile })
        {
            // The text is kept, not the parsed tree, because parsing skips comments; writing this
            // string back restores the file exactly as it was.
            string original = File.ReadAllText(Path.Combine(fixture.Folder, file));
            // The walk is lazy and runs over its own tree, parsed once per file. The edits below
            // go through the fixture and not through this tree, so they cannot disturb the
            // enumeration. Comments must be skipped explicitly, since the parser throws on them by
            // default.
            foreach (var path in FirstRecordNumbers(JsonNode.Parse(original, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!))
            {
                // Both signs are needed: a field with only an upper limit would refuse 1e30 but
                // let -1e30 through. The size matters too. A float still holds 1e30, as its
                // largest value is about 3.4e38, so there the number does not become infinity and
                // a range has to refuse it; an int cannot hold it at all.
                foreach (double huge in new[] { 1e30, -1e30 })
                {
                    tried++;
                    fixture.Edit(file, r => Set(r, path, huge));
                    // Returning normally is the failure here, so the field is noted right after
                    // the load. Only DataValidationException counts as a refusal; an overflow or
                    // any other exception ends the test as an error.
                    try { GameData.Load(fixture.Folder); accepted.Add($"{file} {path} = {huge}"); }
                    catch (DataValidationException) { }
                    // The file is restored before the next try, so each load sees one bad number.
                    // Otherwise the refusal could come from the previous field and hide one
                    // without a limit.
                    fixture.Write(file, original);
                }
            }
        }
        // An empty list of accepted values would also result if the walk found nothing, for
        // example after a change in the files' layout. This guards against that. The counter rises
        // twice per number, once for each sign, so passing takes at least 51 numbers.
        Assert.True(tried > 100, $"only {tried} numbers tried");
        Assert.Empty(accepted);
    }

    /// <summary>Paths ("planets/0/planetVariants/0/withinTime") of the numbers in the first entry of every list.</summary>
    static IEnumerable<string> FirstRecordNumbers(JsonNode node, string path = "")
    {
        // Goes down recursively and builds the path on the way. From the root it grows as
        // "/planets", "/planets/0", "/planets/0/planetVariants" and so on, with a leading slash
        // that Set removes. Nodes that fit no case, such as strings, booleans and empty lists,
        // yield nothing.
        switch (node)
        {
            // Going into the first entry alone keeps the number of loads small, as each number
            // found costs two. The condition on Count keeps a[0] from throwing on an empty list.
            case JsonArray a when a.Count > 0:
                foreach (var p in FirstRecordNumbers(a[0]!, path + "/0")) yield return p;
                break;
            case JsonObject o:
                // A JSON null appears as a null reference in the tree, so it is skipped before the
                // recursion.
                foreach (var (key, value) in o)
                    if (value != null)
                        foreach (var p in FirstRecordNumbers(value, path + "/" + key)) yield return p;
                break;
            // JsonValue also stands for strings and booleans, so the kind has to be checked before
            // the path is handed out.
            case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                yield return path;
                break;
        }
    }

    /// <summary>
    /// Follows a path from FirstRecordNumbers in a freshly parsed tree and overwrites the number at
    /// its end. The path must exist in that tree, because a missing step gives null and the next
    /// one fails.
    /// </summary>
    static void Set(JsonNode root, string path, double value)
    {
        // Without the trim, the leading slash would make the first part an empty string, which
        // would be looked up as a key.
        var parts = path.Trim('/').Split('/');
        var node = root;
        // Stops one part before the end, to reach the object that holds the field. For
        // "/planets/0/planetVariants/0/withinTime" the loop takes four steps: the key planets,
        // index 0, the key planetVariants, index 0. A part that parses as an integer is taken as a
        // list index, so this relies on keys that are not plain numbers.
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        // The last part is used as a field name without trying it as an index, so the path has to
        // end in a field of an object.
        node[parts[^1]] = value;
    }
}
