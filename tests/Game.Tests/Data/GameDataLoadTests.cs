/*
 * Checks GameData.Load from both sides: the shipped folder must load with the content the game
 * asks for by name, and a damaged copy must be refused with lines that lead to the mistake. Tests
 * that damage data make their own DataFixture, change it, then call LoadFails, or Load when the
 * change is legal. The others read TestData.Shipped or load the default folder. The expected
 * strings repeat the loader's wording, record ids and limits, so a change to any of those must be
 * matched here.
 */
using System.Text.Json.Nodes;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Data;

public class GameDataLoadTests
{
    /// <summary>
    /// Calls Load without a folder, so the default location is exercised too. Content is checked by
    /// need and not by a full listing: more guns or enemies can be added freely, but removing the
    /// last white melee enemy, or the last gun with a BulletSplit of 3 or 5, fails the test.
    /// </summary>
    [Fact]
    public void ShippedDataLoadsWithTheContentTheGameNames()
    {
        var data = GameData.Load();

        var v01A = data.FindVariant("01A")!;
        Assert.Equal("Level_Planet_01A", v01A.SceneName);
        // Same compares references, so the default variant must be the very object that the lookup
        // by id returns, not an equal copy.
        Assert.Same(v01A, data.DefaultVariant);
        Assert.NotNull(data.FindVariant("01C"));
        var planet1 = data.GetLevelDataByPlanetId(1)!;
        Assert.True(planet1.PlanetVariants.Count >= 3);
        Assert.Contains(planet1.PlanetVariants, v => v.ActiveSpike);
        Assert.Same(planet1, data.GetLevelDataByPlanetVariantId("01A"));

        Assert.NotEmpty(data.RegularWaves.WaveDataList);
        Assert.NotEmpty(data.RookieWaves.WaveDataList);
        Assert.Same(data.RegularWaves, data.GetWaveList(GameData.RegularWaveListId));

        var kinds = data.EnemyList.EnemyDataSoList;
        Assert.Contains(kinds, k => k.AttackType == AttackType.Melee && k.Rarity == Rarity.White);
        Assert.Contains(kinds, k => k.AttackType == AttackType.Remote);
        Assert.Contains(data.TagsList.EnemyTagList, t => t.PickWeight > 0);

        Assert.Equal(GameData.StarterGunId, data.DefaultGun.ID);
        Assert.NotNull(data.GetGun(GameData.ChallengeGunId));
        Assert.Equal(Rarity.Orange, data.GetGun(GameData.ChallengeGunId)!.Rarity);
        Assert.Contains(data.Guns, g => g.BulletSplit == 3);
        Assert.Contains(data.Guns, g => g.BulletSplit == 5);
        Assert.True(data.PlayerData.MAXHealth > 0);

        // Cards that share a Description count as one family in the last check, so rewording a
        // single card takes it out of its family.
        var deck = data.CardList.AllCardDataList;
        // Walks the enum itself, so a CardType added without a card in the deck fails here.
        foreach (var type in Enum.GetValues<CardType>()) Assert.Contains(deck, c => c.CardType == type);
        Assert.Contains(deck, c => c.HealingOneShot > 0);
        // at least one family runs the whole way from white to orange
        Assert.Contains(deck.GroupBy(c => c.Description), f => f.Select(c => c.Rarity).Distinct().Count() == 4);
    }

    [Fact]
    public void DefaultLevelAtNormalStaysModest()
    {
        var data = TestData.Shipped;
        int enemies = 0;
        foreach (var w in data.RegularWaves.WaveDataList)
        {
            var d = w.getDifficultyData(Difficulty.Normal);
            // ScaleCount yields whole numbers, so the three counts are scaled one by one and then
            // added; scaling their sum could give a different total.
            enemies += d.ScaleCount(w.NormalCount) + d.ScaleCount(w.RareCount) + d.ScaleCount(w.EliteCount);
        }
        // Both ends are allowed: 10 and 60 pass, 9 and 61 fail. Changing the wave counts or the
        // Normal scaling can push the total out of this range.
        Assert.InRange(enemies, 10, 60);
    }

    [Fact]
    public void GunRecordsAreRegisteredUnderTheirLabel()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        TestData.Shipped.RegisterAssets(loader);
        // The two sequences are compared in order, so the loader must return the gun ids in the
        // order of the data, with none missing and none added under this label.
        Assert.Equal(TestData.Shipped.Guns.Select(g => g.ID), loader.KeysWithLabel(GameData.GunDataLabel));
    }

    /// <summary>
    /// Rows hold a name for the failure message, the damage to do and the start of the expected
    /// line. The damage is a delegate that runs only inside the test, on that test's fixture.
    /// Duplicated records need DeepClone, because a JsonNode that already has a parent cannot be
    /// added again. Entry numbers count from zero: "Wave_99" inserted at index 1 is reported as
    /// entry 1. Limits can differ by field: a maxVelocity of 0.5 on "Brute_01" is refused against a
    /// floor of 1.4, while minVelocity on "Slime_01" has a floor of 0.
    /// </summary>
    public static TheoryData<string, Action<DataFixture>, string> BrokenData => new()
    {
        { "duplicate kind", f => f.Edit(GameData.EnemiesFile, r => r["enemyDataSOList"]!.AsArray().Add(DataFixture.ById(r["enemyDataSOList"]!, "Slime_01").DeepClone())),
          "enemies.json: enemy \"Slime_01\" field \"id\": appears twice in the enemy list" },
        { "duplicate tag", f => f.Edit(GameData.TagsFile, r => r["enemyTagList"]!.AsArray().Add(DataFixture.ById(r["enemyTagList"]!, "Tag_Sturdy").DeepClone())),
          "tags.json: tag \"Tag_Sturdy\" field \"id\": appears twice in the tag list" },
        { "unknown wave", f => f.Edit(GameData.WavesFile, r => DataFixture.ById(r["waveLists"]!, "Regular")["waveDataList"]!.AsArray().Insert(1, "Wave_99")),
          "waves.json: wave list \"Regular\" field \"waveDataList\": entry 1 names unknown wave \"Wave_99\"" },
        { "negative kind weight", f => f.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["wavePickWeight"] = -1),
          "enemies.json: enemy \"Slime_01\" field \"wavePickWeight\": must be between 0 and 10000 (is -1)" },
        { "negative tag weight", f => f.Edit(GameData.TagsFile, r => DataFixture.ById(r["enemyTagList"]!, "Tag_Swift")["pickWeight"] = -3),
          "tags.json: tag \"Tag_Swift\" field \"pickWeight\": must be between 0 and 10000 (is -3)" },
        { "negative card weight", f => f.Edit(GameData.CardsFile, r => DataFixture.ById(r["allCardDataList"]!, "Card_Power_B")["pickWeight"] = -1),
          "cards.json: card \"Card_Power_B\" field \"pickWeight\": must be between 0 and 10000 (is -1)" },
        { "negative speed", f => f.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["minVelocity"] = -0.5),
          "enemies.json: enemy \"Slime_01\" field \"minVelocity\": must be between 0 and 20 (is -0.5)" },
        { "speed bounds crossed", f => f.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Brute_01")["maxVelocity"] = 0.5),
          "enemies.json: enemy \"Brute_01\" field \"maxVelocity\": must be between 1.4 and 20 (is 0.5)" },
        { "unknown gun", f => f.Edit(GameData.PlayerFile, r => r["defaultGunId"] = "Laser_9999"),
          "player.json: player field \"defaultGunId\": names unknown gun \"Laser_9999\"" },
        { "starter gun missing", f => f.Edit(GameData.GunsFile, r => r["guns"]!.AsArray().Remove(DataFixture.ById(r["guns"]!, GameData.ChallengeGunId))),
          "guns.json: gun \"MachineGun_1401\" field \"id\": is missing" },
        { "card twice in deck", f => f.Edit(GameData.CardsFile, r => r["allCardDataList"]!.AsArray().Add(DataFixture.ById(r["allCardDataList"]!, "Card_Power_W").DeepClone())),
          "cards.json: card \"Card_Power_W\" field \"id\": appears twice in the deck" },
        { "family of two types", f => f.Edit(GameData.CardsFile, r => DataFixture.ById(r["allCardDataList"]!, "Card_Split_O")["cardType"] = "Weapon"),
          "cards.json: card \"Card_Split_O\" field \"cardType\": is Weapon but its family" },
        { "rarity out of range", f => f.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Golem_01")["rarity"] = 7),
          "enemies.json: enemy \"Golem_01\" field \"rarity\": 7 is not a Rarity" },
        { "variant id reused", f => f.Edit(GameData.PlanetsFile, r => r["planets"]![1]!["planetVariants"]![0]!["id"] = "01B"),
          "planets.json: variant \"01B\" field \"id\": is already a variant of planet 1" },
        { "missing scene", f => f.Edit(GameData.PlanetsFile, r => r["planets"]![0]!["planetVariants"]![2]!["sceneName"] = ""),
          "planets.json: variant \"01C\" field \"sceneName\": must not be empty" },
        { "rookie list missing", f => f.Edit(GameData.WavesFile, r => r["waveLists"]!.AsArray().Remove(DataFixture.ById(r["waveLists"]!, "Rookie"))),
          "waves.json: field \"waveLists\": must hold a wave list with the id \"Rookie\"" },
        { "typo in a key", f => f.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["moveSpeeed"] = 2),
          "enemies.json: line 1, $.enemyDataSOList[0].moveSpeeed (record \"Slime_01\"): The JSON property 'moveSpeeed' could not be mapped" },
        { "wrong value type", f => f.Edit(GameData.GunsFile, r => r["guns"]![0]!["power"] = "ten"),
          "guns.json: line 1, $.guns[0].power (record \"MachineGun_1201\"):" },
        { "missing file", f => f.Delete(GameData.CardsFile), "cards.json: cannot be read (missing in" },
        { "not JSON", f => f.Write(GameData.TagsFile, "{ \"enemyTagList\": [ }"), "tags.json: line 1" },
    };

    /// <summary>
    /// An expected text may stop early, as in the card family row, since only the start of a line
    /// is compared. In the rows for parse errors the JSON path and the record id locate the
    /// mistake, because the edited file has just one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenData))]
    public void BrokenDataIsRefusedWithALineNamingFileRecordAndField(string what, Action<DataFixture> breakIt, string expected)
    {
        using var fixture = new DataFixture();
        breakIt(fixture);
        var e = fixture.LoadFails();
        // Other error lines may stand beside the expected one. The whole list goes into the
        // failure message, so a changed wording can be seen without a debugger.
        Assert.True(e.Errors.Any(line => line.StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: no line starts with '{expected}' in:\n{string.Join("\n", e.Errors)}");
        // The line must be in the exception's own message as well, so that it is seen where only
        // the message is printed.
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Damages three files in different ways: a value below its range, a value above its range and
    /// a file that is gone.
    /// </summary>
    [Fact]
    public void EveryProblemIsListedInOneException()
    {
        using var fixture = new DataFixture();
        fixture.Edit(GameData.EnemiesFile, r => DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["maxHealth"] = 0);
        fixture.Edit(GameData.CardsFile, r => DataFixture.ById(r["allCardDataList"]!, "Card_Medkit_W")["healingOneShot"] = 1.5);
        fixture.Delete(GameData.GunSkinsFile);

        var e = fixture.LoadFails();
        // Exactly 3 shows that loading carries on past a bad file, and that the absent
        // gunskins.json causes no follow-up errors.
        Assert.Equal(3, e.Errors.Count);
        Assert.Contains(e.Errors, l => l.StartsWith("enemies.json: enemy \"Slime_01\" field \"maxHealth\": must be between 1 and 100000 (is 0)"));
        Assert.Contains(e.Errors, l => l.StartsWith("cards.json: card \"Card_Medkit_W\" field \"healingOneShot\": must be between 0 and 1"));
        Assert.Contains(e.Errors, l => l.StartsWith("gunskins.json: cannot be read"));
    }

    [Fact]
    public void FieldsLeftOutTakeTheirDefaults()
    {
        using var fixture = new DataFixture();
        fixture.Edit(GameData.PlanetsFile, r =>
        {
            // The variant is picked by position here but looked up as "01B" below, so reordering
            // the first planet's variants would make the test edit one and check another.
            var v = r["planets"]![0]!["planetVariants"]![1]!.AsObject();
            v.Remove("normal_CoinCoefficient");
            v.Remove("hard_CoinCoefficient");
            v.Remove("extreme_CoinCoefficient");
        });
        var variant = GameData.Load(fixture.Folder).FindVariant("01B")!;
        // The default is 1, not the 0 that an unset float would hold, so it has to be supplied
        // explicitly for absent keys.
        Assert.Equal(1f, variant.NormalCoinCoefficient);
        Assert.Equal(1f, variant.HardCoinCoefficient);
        Assert.Equal(1f, variant.ExtremeCoinCoefficient);
    }

    /// <summary>
    /// Covers the integer form: 1 reads as Blue for rarity and as Remote for attackType. The name
    /// form is exercised by the card family row, where "Weapon" is read as a type and refused only
    /// for disagreeing with its family. An integer without a member, such as rarity 7, is refused
    /// in its own row.
    /// </summary>
    [Fact]
    public void EnumerationsReadAsNamesOrIntegers()
    {
        using var fixture = new DataFixture();
        fixture.Edit(GameData.EnemiesFile, r =>
        {
            DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["rarity"] = 1;
            DataFixture.ById(r["enemyDataSOList"]!, "Slime_01")["attackType"] = 1;
        });
        var slime = GameData.Load(fixture.Folder).EnemyList.EnemyDataSoList.First(k => k.ID == "Slime_01");
        Assert.Equal(Rarity.Blue, slime.Rarity);
        Assert.Equal(AttackType.Remote, slime.AttackType);
    }
}
