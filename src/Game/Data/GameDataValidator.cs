using OrbitSiege.Engine;
using OrbitSiege.Game.DataFiles;

namespace OrbitSiege.Game;

/// <summary>Checks every record of the game data and the references between them; resolves wave lists.</summary>
internal static class GameDataValidator
{
    public static void Validate(Parts parts, DataErrors errors)
    {
        if (parts.planets != null) Planets(parts.planets, errors);
        if (parts.waves != null) parts.waveLists = Waves(parts.waves, errors);
        if (parts.difficulty != null) Difficulties(parts.difficulty, errors);
        if (parts.enemies != null) Enemies(parts.enemies, errors);
        if (parts.tags != null) Tags(parts.tags, errors);
        var gunIds = parts.guns != null ? Guns(parts.guns, errors) : null;
        if (parts.gunSkins != null) GunSkins(parts.gunSkins, errors);
        if (parts.player != null) Player(parts.player, gunIds, errors);
        if (parts.cards != null) Cards(parts.cards, errors);
    }

    /// <summary>Reports ids that are empty or taken by an earlier entry; returns the first index of each id.</summary>
    static Dictionary<string, int> UniqueIds<T>(List<T> items, Func<T, string> id, string file, string kind, string listName, DataErrors errors)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            string key = id(items[i]);
            var check = errors.Record(file, kind, key, i);
            if (!check.NotEmpty("id", key)) continue;
            if (seen.TryGetValue(key, out int first)) check.Fail("id", $"appears twice in {listName} (entries {first} and {i})");
            else seen[key] = i;
        }
        return seen;
    }

    // element nulls are not caught by the reader's nullability rules
    static void NullEntries<T>(List<T> items, string file, string kind, DataErrors errors) where T : class
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not null) continue;
            errors.Add($"{file}: {kind} #{i} is null");
            items.RemoveAt(i);
        }
    }

    static void Planets(PlanetsFile file, DataErrors errors)
    {
        const string f = GameData.PlanetsFile;
        NullEntries(file.planets, f, "planet", errors);
        if (file.planets.Count == 0) errors.Add($"{f}: field \"planets\": must list at least one planet");
        var planetIds = new Dictionary<int, int>();
        var variantIds = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < file.planets.Count; i++)
        {
            var p = file.planets[i];
            var check = errors.Record(f, "planet", p.id.ToString(), i);
            if (planetIds.TryGetValue(p.id, out int first)) check.Fail("id", $"appears twice in the planet list (entries {first} and {i})");
            else planetIds[p.id] = i;
            check.NotEmpty("plantName", p.plantName);
            NullEntries(p.planetVariants, f, $"planet {p.id} variant", errors);
            if (p.planetVariants.Count == 0) check.Fail("planetVariants", "must hold at least one variant");
            for (int k = 0; k < p.planetVariants.Count; k++)
            {
                var v = p.planetVariants[k];
                var vc = errors.Record(f, "variant", v.id, k);
                if (vc.NotEmpty("id", v.id))
                {
                    if (variantIds.TryGetValue(v.id, out string? owner))
                        vc.Fail("id", $"is already a variant of planet {owner}; variant ids are unique across all planets");
                    else variantIds[v.id] = p.id.ToString();
                }
                vc.NotEmpty("sceneName", v.sceneName);
                vc.NotEmpty("name", v.name);
                vc.Above("withinTime", v.withinTime, 0f);
                vc.AtLeast("normal_CoinCoefficient", v.normal_CoinCoefficient, 0f);
                vc.AtLeast("hard_CoinCoefficient", v.hard_CoinCoefficient, 0f);
                vc.AtLeast("extreme_CoinCoefficient", v.extreme_CoinCoefficient, 0f);
            }
        }
        if (string.IsNullOrEmpty(file.defaultVariant))
            errors.Add($"{f}: field \"defaultVariant\": must not be empty");
        else if (!variantIds.ContainsKey(file.defaultVariant))
            errors.Add($"{f}: field \"defaultVariant\": names unknown variant \"{file.defaultVariant}\"");
    }

    static List<WaveListSO> Waves(WavesFile file, DataErrors errors)
    {
        const string f = GameData.WavesFile;
        NullEntries(file.waves, f, "wave", errors);
        NullEntries(file.waveLists, f, "wave list", errors);
        var byId = UniqueIds(file.waves, w => w.id, f, "wave", "the wave list", errors);
        for (int i = 0; i < file.waves.Count; i++)
        {
            var w = file.waves[i];
            var c = errors.Record(f, "wave", w.id, i);
            c.AtLeast("normalCount", w.normalCount, 0);
            c.AtLeast("rareCount", w.rareCount, 0);
            c.AtLeast("eliteCount", w.eliteCount, 0);
            c.AtLeast("bossCount", w.bossCount, 0);
            c.AtLeast("n_enemyAmountBuff", w.n_enemyAmountBuff, 0f);
            c.AtLeast("n_enemyMaxHealthBuff", w.n_enemyMaxHealthBuff, 0f);
            c.AtLeast("n_enemyPowerBuff", w.n_enemyPowerBuff, 0f);
            c.AtLeast("h_enemyAmountBuff", w.h_enemyAmountBuff, 0f);
            c.AtLeast("h_enemyMaxHealthBuff", w.h_enemyMaxHealthBuff, 0f);
            c.AtLeast("h_enemyPowerBuff", w.h_enemyPowerBuff, 0f);
            c.AtLeast("e_enemyAmountBuff", w.e_enemyAmountBuff, 0f);
            c.AtLeast("e_enemyMaxHealthBuff", w.e_enemyMaxHealthBuff, 0f);
            c.AtLeast("e_enemyPowerBuff", w.e_enemyPowerBuff, 0f);
        }

        var lists = new List<WaveListSO>();
        var listIds = UniqueIds(file.waveLists, l => l.id, f, "wave list", "the wave lists", errors);
        for (int i = 0; i < file.waveLists.Count; i++)
        {
            var entry = file.waveLists[i];
            var c = errors.Record(f, "wave list", entry.id, i);
            var list = new WaveListSO { id = entry.id };
            for (int k = 0; k < entry.waveDataList.Count; k++)
            {
                string waveId = entry.waveDataList[k];
                if (byId.TryGetValue(waveId, out int at)) list.waveDataList.Add(file.waves[at]);
                else c.Fail("waveDataList", $"entry {k} names unknown wave \"{waveId}\"");
            }
            if (listIds.TryGetValue(entry.id, out int firstAt) && firstAt == i) lists.Add(list);
        }
        foreach (string required in new[] { GameData.RegularWaveListId, GameData.RookieWaveListId })
            if (!listIds.ContainsKey(required))
                errors.Add($"{f}: field \"waveLists\": must hold a wave list with the id \"{required}\"");
        return lists;
    }

    static void Difficulties(DifficultyListSO list, DataErrors errors)
    {
        const string f = GameData.DifficultyFile;
        NullEntries(list.difficultyList, f, "difficulty", errors);
        UniqueIds(list.difficultyList, d => d.id, f, "difficulty", "the difficulty list", errors);
        for (int i = 0; i < list.difficultyList.Count; i++)
        {
            var d = list.difficultyList[i];
            var c = errors.Record(f, "difficulty", d.id, i);
            c.Defined("difficulty", d.difficulty);
            c.AtLeast("enemyAmountBuff", d.enemyAmountBuff, 0f);
            c.AtLeast("enemyMaxHealthBuff", d.enemyMaxHealthBuff, 0f);
            c.AtLeast("enemyPowerBuff", d.enemyPowerBuff, 0f);
        }
    }

    static void Enemies(EnemyListSO list, DataErrors errors)
    {
        const string f = GameData.EnemiesFile;
        NullEntries(list.enemyDataSOList, f, "enemy", errors);
        UniqueIds(list.enemyDataSOList, e => e.id, f, "enemy", "the enemy list", errors);
        for (int i = 0; i < list.enemyDataSOList.Count; i++)
        {
            var e = list.enemyDataSOList[i];
            var c = errors.Record(f, "enemy", e.id, i);
            c.AtLeast("maxHealth", e.maxHealth, 1);
            c.Above("size", e.size, 0f);
            c.Defined("attackType", e.attackType);
            c.Defined("rarity", e.rarity);
            if (c.AtLeast("minVelocity", e.minVelocity, 0f)) c.AtLeast("maxVelocity", e.maxVelocity, e.minVelocity);
            c.AtLeast("power", e.power, 0f);
            c.Above("atkSpeed", e.atkSpeed, 0f);
            c.Above("atkRange", e.atkRange, 0f);
            c.AtLeast("bulletSpeed", e.bulletSpeed, 0f);
            c.AtLeast("maxTags", e.maxTags, 0);
            if (c.AtLeast("minDropStars", e.minDropStars, 0)) c.AtLeast("maxDropStars", e.maxDropStars, e.minDropStars);
            c.AtLeast("wavePickWeight", e.wavePickWeight, 0);
            c.NotEmpty("prefab", e.prefab);
        }
    }

    static void Tags(TagsListSO list, DataErrors errors)
    {
        const string f = GameData.TagsFile;
        NullEntries(list.enemyTagList, f, "tag", errors);
        UniqueIds(list.enemyTagList, t => t.id, f, "tag", "the tag list", errors);
        for (int i = 0; i < list.enemyTagList.Count; i++)
        {
            var t = list.enemyTagList[i];
            var c = errors.Record(f, "tag", t.id, i);
            // one tag may at most cancel a stat; stacking is the designers' call
            c.AtLeast("maxHealthRate", t.maxHealthRate, -1f);
            c.AtLeast("sizeRate", t.sizeRate, -1f);
            c.AtLeast("moveSpeedRate", t.moveSpeedRate, -1f);
            c.AtLeast("powerRate", t.powerRate, -1f);
            c.AtLeast("attackSpeedRate", t.attackSpeedRate, -1f);
            c.AtLeast("pickWeight", t.pickWeight, 0);
        }
    }

    static HashSet<string> Guns(GunsFile file, DataErrors errors)
    {
        const string f = GameData.GunsFile;
        NullEntries(file.guns, f, "gun", errors);
        var ids = UniqueIds(file.guns, g => g.id, f, "gun", "the gun list", errors);
        for (int i = 0; i < file.guns.Count; i++)
        {
            var g = file.guns[i];
            var c = errors.Record(f, "gun", g.id, i);
            c.InRange("precision", g.precision, 0f, 1f);
            c.AtLeast("ferocity", g.ferocity, 0f);
            c.AtLeast("bulletSplit", g.bulletSplit, 1);
            c.AtLeast("bulletPass", g.bulletPass, 0);
            c.AtLeast("range", g.range, 0f);
            c.AtLeast("power", g.power, 0);
            c.Above("atkSpeed", g.atkSpeed, 0f);
            c.NotEmpty("gunName", g.gunName);
            c.Defined("rarity", g.rarity);
            c.AtLeast("powerRate", g.powerRate, 0);
            c.AtLeast("atkSpeedRate", g.atkSpeedRate, 0f);
            c.AtLeast("solidMaxHpRate", g.solidMaxHpRate, 0f);
            c.AtLeast("solidPowerRate", g.solidPowerRate, 0f);
            c.AtLeast("solidMoveSpeedRate", g.solidMoveSpeedRate, 0f);
            c.AtLeast("upGradeCostBase", g.upGradeCostBase, 0f);
            c.Above("upGradeCostParam", g.upGradeCostParam, 0f);
            c.AtLeast("unlockCost", g.unlockCost, 0);
            c.NotEmpty("gunPrefab", g.gunPrefab);
            c.NotEmpty("bulletPrefab", g.bulletPrefab);
        }
        // the save store starts every player on one gun and grants another by challenge
        foreach (string required in new[] { GameData.StarterGunId, GameData.ChallengeGunId })
            if (!ids.ContainsKey(required))
                errors.Add($"{f}: gun \"{required}\" field \"id\": is missing; the game names this gun");
        return new HashSet<string>(ids.Keys, StringComparer.Ordinal);
    }

    static void GunSkins(GunSkinsFile file, DataErrors errors)
    {
        const string f = GameData.GunSkinsFile;
        NullEntries(file.gunSkins, f, "gun skin", errors);
        UniqueIds(file.gunSkins, s => s.id, f, "gun skin", "the gun skin list", errors);
        for (int i = 0; i < file.gunSkins.Count; i++)
        {
            var s = file.gunSkins[i];
            var c = errors.Record(f, "gun skin", s.id, i);
            c.Defined("rarity", s.rarity);
            c.AtLeast("upGradeCost", s.upGradeCost, 0);
            c.AtLeast("unlockCost", s.unlockCost, 0);
        }
    }

    static void Player(PlayerFile file, HashSet<string>? gunIds, DataErrors errors)
    {
        const string f = GameData.PlayerFile;
        var p = file.playerData;
        var c = errors.Record(f, "player data", null);
        c.AtLeast("maxHealth", p.maxHealth, 1);
        c.Above("moveSpeed", p.moveSpeed, 0f);
        c.AtLeast("healingEfficiency", p.healingEfficiency, 0f);
        c.AtLeast("killHealing", p.killHealing, 0);
        var d = errors.Record(f, "player", null);
        if (d.NotEmpty("defaultGunId", file.defaultGunId) && gunIds != null && !gunIds.Contains(file.defaultGunId))
            d.Fail("defaultGunId", $"names unknown gun \"{file.defaultGunId}\"");
    }

    static void Cards(CardListSO list, DataErrors errors)
    {
        const string f = GameData.CardsFile;
        var cards = list.allCardDataList;
        NullEntries(cards, f, "card", errors);
        UniqueIds(cards, c => c.id, f, "card", "the deck", errors);
        // a second entry of the same record is as broken as a repeated id
        for (int i = 0; i < cards.Count; i++)
            for (int k = 0; k < i; k++)
                if (ReferenceEquals(cards[i], cards[k])) errors.Add(f, $"card \"{cards[i].id}\"", "id", $"appears twice in the deck (entries {k} and {i})");
        if (cards.Count < 3) errors.Add($"{f}: field \"allCardDataList\": must hold at least 3 cards to offer a draw (holds {cards.Count})");

        var families = new Dictionary<string, CardDataSO>(StringComparer.Ordinal);
        var steps = new HashSet<(string, Rarity)>();
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var c = errors.Record(f, "card", card.id, i);
            bool familyOk = c.NotEmpty("description", card.description);
            c.NotEmpty("detail", card.detail);
            bool typeOk = c.Defined("cardType", card.cardType);
            bool rarityOk = c.Defined("rarity", card.rarity);
            c.AtLeast("pickWeight", card.pickWeight, 0);
            c.InRange("healingOneShot", card.healingOneShot, 0f, 1f);
            c.AtLeast("bulletSplitRate", card.bulletSplitRate, 0);
            c.AtLeast("bulletPassRate", card.bulletPassRate, 0);
            if (!familyOk || !typeOk || !rarityOk) continue;
            // upgrades and orange take-outs work per family: one type, one card per rarity step
            if (families.TryGetValue(card.description, out var head) && head.cardType != card.cardType)
                c.Fail("cardType", $"is {card.cardType} but its family \"{card.description}\" is {head.cardType} (card \"{head.id}\")");
            else families.TryAdd(card.description, card);
            if (!steps.Add((card.description, card.rarity)))
                c.Fail("rarity", $"family \"{card.description}\" already has a {card.rarity} card");
        }
    }
}
