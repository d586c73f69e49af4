/*
 * Checks parsed game data for numbers out of range, repeated ids and references that lead nowhere,
 * and hands each problem to a shared DataErrors while the pass carries on, so one run can report
 * many. Validate is the way in and calls one method per section that is present. The order
 * matters: Waves resolves wave ids into the lists that WavesAgainstKinds and VariantWaveLists then
 * read, and Guns yields the ids Player is checked against. The data is also changed on the way,
 * since null list entries are reported and then removed so that the loops after them can read each
 * record.
 */
using OrbitSiege.Game.Data.Files;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Data;

/// <summary>Checks every record of the game data and the references between them; resolves wave lists.</summary>
/// <remarks>Every designer number has a range (written down in its data file's comments) wide enough for any sane
/// design and narrow enough that no accepted file can hang a frame, overflow, or flood the log: a value outside it
/// is refused with its file, record and field rather than played.</remarks>
internal static class GameDataValidator
{
    /// <summary>Most enemies one wave may spawn at any difficulty (its three counts times the amount buff, rounded up).</summary>
    public const int MaxEnemiesPerWave = 300;
    /// <summary>Most waves in one wave list.</summary>
    public const int MaxWavesPerList = 100;

    /// <summary>
    /// A section that is null is skipped along with the cross-checks that need it, so a partial set
    /// of data still gets the checks it can have. Results leave through errors and parts.waveLists;
    /// nothing is returned.
    /// </summary>
    public static void Validate(Parts parts, DataErrors errors)
    {
        if (parts.planets != null) Planets(parts.planets, errors);
        // Must come before the two cross-checks below, which read parts.waveLists. It also strips
        // null waves, which WavesAgainstKinds relies on when it reads w.id and w.kinds without a
        // guard.
        if (parts.waves != null) parts.waveLists = Waves(parts.waves, errors);
        // Runs before Enemies has removed null entries from the enemy list, which is why the
        // lookups inside test each kind for null. Moving it is harmless only while those tests
        // stay.
        if (parts.waves != null && parts.enemies != null) WavesAgainstKinds(parts.waves, parts.waveLists, parts.enemies, errors);
        // Needs Planets to have removed null planets and Waves to have built the lists.
        if (parts.planets != null && parts.waves != null) VariantWaveLists(parts.planets, parts.waveLists, errors);
        if (parts.difficulty != null) Difficulties(parts.difficulty, errors);
        if (parts.enemies != null) Enemies(parts.enemies, errors);
        if (parts.tags != null) Tags(parts.tags, errors);
        // Null here means "no gun data to compare with", which is different from an empty set:
        // Player skips the reference check on null, but would refuse any gun id on an empty set.
        var gunIds = parts.guns != null ? Guns(parts.guns, errors) : null;
        if (parts.gunSkins != null) GunSkins(parts.gunSkins, errors);
        if (parts.player != null) Player(parts.player, gunIds, errors);
        if (parts.cards != null) Cards(parts.cards, errors);
    }

    /// <summary>Reports ids that are empty or taken by an earlier entry; returns the first index of each id.</summary>
    static Dictionary<string, int> UniqueIds<T>(List<T> items, Func<T, string> id, string file, string kind, string listName, DataErrors errors)
    {
        // Ordinal, so "Rifle" and "rifle" are two ids here, unlike the variant ids in Planets.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            string key = id(items[i]);
            var check = errors.Record(file, kind, key, i);
            // An empty id is reported and not stored, so no reference can resolve to it and two
            // empty ids are not also called duplicates.
            if (!check.NotEmpty("id", key)) continue;
            // The first entry keeps the id and later ones are measured against it: the same id at
            // 0, 2 and 5 gives two messages, "0 and 2" and "0 and 5". Callers depend on this when
            // they pick the first record for an id.
            if (seen.TryGetValue(key, out int first)) check.Fail("id", $"appears twice in {listName} (entries {first} and {i})");
            else seen[key] = i;
        }
        return seen;
    }

    // element nulls are not caught by the reader's nullability rules
    static void NullEntries<T>(List<T> items, string file, string kind, DataErrors errors) where T : class
    {
        // Runs backwards so that RemoveAt shifts only entries already visited, and the reported
        // number is the place in the list as read: for [a, null, b, null] it reports #3, then #1,
        // and leaves [a, b].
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
        // Has to precede the count test and the loop: a list of nothing but nulls then counts as
        // empty, and the loop can read p.id without a guard.
        NullEntries(file.planets, f, "planet", errors);
        if (file.planets.Count == 0) errors.Add($"{f}: field \"planets\": must list at least one planet");
        // Planet ids are integers, so they get their own first-index map in place of UniqueIds,
        // which works on strings.
        var planetIds = new Dictionary<int, int>();
        // ignoring case: the command line finds a variant whatever its case, so two may not differ by case alone
        var variantIds = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Seeded with the scenes the game already uses, so a variant naming one of them fails the
        // same lookup as a clash between two variants. The value is the phrase that completes the
        // message "is already the scene of ...".
        var scenes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GameBootstrap.StartSceneKey] = "the start scene", [GameBootstrap.MenuSceneKey] = "the menu scene", [GameData.RookieSceneName] = "the rookie level",
        };
        for (int i = 0; i < file.planets.Count; i++)
        {
            var p = file.planets[i];
            var check = errors.Record(f, "planet", p.id.ToString(), i);
            if (planetIds.TryGetValue(p.id, out int first)) check.Fail("id", $"appears twice in the planet list (entries {first} and {i})");
            else planetIds[p.id] = i;
            check.InRange("id", p.id, 1, 999);
            check.NotEmpty("plantName", p.plantName);
            Colours(check, p.look);
            // The variant list is cleaned for each planet before it is counted, so a planet whose
            // variants are all null is reported as having none.
            NullEntries(p.planetVariants, f, $"planet {p.id} variant", errors);
            if (p.planetVariants.Count == 0) check.Fail("planetVariants", "must hold at least one variant");
            // The index k restarts with each planet, but variantIds and scenes live outside both
            // loops, so clashes are found across planets as well as within one.
            for (int k = 0; k < p.planetVariants.Count; k++)
            {
                var v = p.planetVariants[k];
                var vc = errors.Record(f, "variant", v.id, k);
                if (vc.NotEmpty("id", v.id))
                {
                    // On a clash the first owner stays in the map, so a third variant with the
                    // same id is also reported against the first planet.
                    if (variantIds.TryGetValue(v.id, out string? owner))
                        vc.Fail("id", $"is already a variant of planet {owner}; variant ids are unique across all planets, whatever their case");
                    else variantIds[v.id] = p.id.ToString();
                }
                // one scene key per level: a second variant naming it would play the other's level
                if (vc.NotEmpty("sceneName", v.sceneName))
                {
                    // Scene names are compared with case, by the map's ordinal comparer. The first
                    // user of a scene keeps it.
                    if (scenes.TryGetValue(v.sceneName, out string? user)) vc.Fail("sceneName", $"\"{v.sceneName}\" is already the scene of {user}");
                    else scenes[v.sceneName] = $"variant \"{v.id}\"";
                }
                vc.NotEmpty("name", v.name);
                vc.InRange("withinTime", v.withinTime, 1f, 7200f);
                vc.InRange("normal_CoinCoefficient", v.normal_CoinCoefficient, 0f, 10f);
                vc.InRange("hard_CoinCoefficient", v.hard_CoinCoefficient, 0f, 10f);
                vc.InRange("extreme_CoinCoefficient", v.extreme_CoinCoefficient, 0f, 10f);
                // The three fields from here are optional: null means not given and passes, while
                // a given value must be in range.
                if (v.radius is { } radius) vc.InRange("radius", radius, 8f, 30f);
                if (v.obstacles is { } obstacles) vc.InRange("obstacles", obstacles, 0, 60);
                if (v.spikes is { } spikes) vc.InRange("spikes", spikes, 0, 40);
                vc.Defined("decor", v.decor);
                Colours(vc, v.look);
            }
        }
        // Comes after the loop because variantIds is filled there. The lookup uses that map's
        // comparer, so a default of "ALPHA" finds a variant with the id "alpha".
        if (string.IsNullOrEmpty(file.defaultVariant))
            errors.Add($"{f}: field \"defaultVariant\": must not be empty");
        else if (!variantIds.ContainsKey(file.defaultVariant))
            errors.Add($"{f}: field \"defaultVariant\": names unknown variant \"{file.defaultVariant}\"");
    }

    /// <summary>Each colour of a look, when given, is "#RRGGBB".</summary>
    static void Colours(RecordCheck check, LookData? look)
    {
        // A look is optional as a whole, and so is each colour in it: a null value is passed over
        // below, but an empty string goes to TryParse like any other text.
        if (look == null) return;
        foreach (var (field, value) in look.Fields())
            if (value != null && !LookData.TryParse(value, out _, out _, out _))
                check.Fail("look." + field, $"must be a colour \"#RRGGBB\" (is \"{value}\")");
    }

    /// <summary>
    /// Checks the waves first, then turns each wave list's ids into the wave records themselves.
    /// The returned lists hold only what could be resolved, so after errors they may be shorter
    /// than the data asked for.
    /// </summary>
    static List<WaveListSO> Waves(WavesFile file, DataErrors errors)
    {
        const string f = GameData.WavesFile;
        NullEntries(file.waves, f, "wave", errors);
        NullEntries(file.waveLists, f, "wave list", errors);
        // Maps each wave id to its first index. The wave lists below resolve through it, so a
        // later wave with a repeated id is never the one a list receives.
        var byId = UniqueIds(file.waves, w => w.id, f, "wave", "the wave list", errors);
        for (int i = 0; i < file.waves.Count; i++)
        {
            var w = file.waves[i];
            var c = errors.Record(f, "wave", w.id, i);
            c.InRange("waveIndex", w.waveIndex, 0, 1000);
            // Gathers whether all three counts are in range. The &= on the next lines does not
            // short-circuit, so each count is still checked and reported even after an earlier one
            // failed.
            bool counts = c.InRange("normalCount", w.normalCount, 0, 100);
            counts &= c.InRange("rareCount", w.rareCount, 0, 100);
            counts &= c.InRange("eliteCount", w.eliteCount, 0, 100);
            // Left out of the flag because the totals below do not include bosses.
            c.InRange("bossCount", w.bossCount, 0, 100);
            // The prefix rebuilds the field name used in messages, so a bad amount buff on Hard is
            // reported as "h_enemyAmountBuff".
            foreach (var (prefix, diff) in new[] { ("n_", Difficulty.Normal), ("h_", Difficulty.Hard), ("e_", Difficulty.Extreme) })
            {
                var d = w.getDifficultyData(diff);
                bool amount = c.InRange(prefix + "enemyAmountBuff", d.enemyAmountBuff, 0f, 5f);
                c.InRange(prefix + "enemyMaxHealthBuff", d.enemyMaxHealthBuff, 0.01f, 20f);
                c.InRange(prefix + "enemyPowerBuff", d.enemyPowerBuff, 0f, 20f);
                // A total worked out from a refused count or buff would only add a second,
                // misleading message about the same mistake.
                if (!counts || !amount) continue;
                // Each count is scaled on its own and the results are added, so any rounding
                // happens per rarity and not on the sum. With 100 of each rarity, a buff of 1
                // gives 300 and passes; a buff of 1.5 gives 450 and is refused.
                int total = d.ScaleCount(w.normalCount) + d.ScaleCount(w.rareCount) + d.ScaleCount(w.eliteCount);
                // a wave of nothing settles at once; a wave of thousands never ends
                if (total == 0) c.Fail(prefix + "enemyAmountBuff", $"leaves the wave without an enemy at {diff} (normalCount, rareCount and eliteCount times this buff are all 0)");
                else if (total > MaxEnemiesPerWave) c.Fail(prefix + "enemyAmountBuff", $"makes the wave {total} enemies at {diff}; at most {MaxEnemiesPerWave}");
            }
        }

        var lists = new List<WaveListSO>();
        // Kept for two uses: telling the first entry of an id from its repeats, and checking that
        // the required lists exist.
        var listIds = UniqueIds(file.waveLists, l => l.id, f, "wave list", "the wave lists", errors);
        for (int i = 0; i < file.waveLists.Count; i++)
        {
            var entry = file.waveLists[i];
            var c = errors.Record(f, "wave list", entry.id, i);
            var list = new WaveListSO { id = entry.id };
            // Neither failure stops the entry: its waves are still looked up, so unknown names in
            // an overlong list are reported in the same run.
            if (entry.waveDataList.Count == 0) c.Fail("waveDataList", "holds no wave; a run needs at least one");
            else if (entry.waveDataList.Count > MaxWavesPerList) c.Fail("waveDataList", $"holds {entry.waveDataList.Count} waves; at most {MaxWavesPerList}");
            for (int k = 0; k < entry.waveDataList.Count; k++)
            {
                string waveId = entry.waveDataList[k];
                // Adds the record itself and not a copy, so a wave named twice is the same object
                // twice. WavesAgainstKinds counts on this identity to find which waves are in use.
                if (byId.TryGetValue(waveId, out int at)) list.waveDataList.Add(file.waves[at]);
                else c.Fail("waveDataList", $"entry {k} names unknown wave \"{waveId}\"");
            }
            // Only the first list with an id is kept. Repeats and lists with an empty id have had
            // their messages by now, and leaving them out means a lookup by id has one answer.
            if (listIds.TryGetValue(entry.id, out int firstAt) && firstAt == i) lists.Add(list);
        }
        // These two ids are named by constants in GameData rather than by any data record, so no
        // reference check would notice if one were missing.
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
            // The three buffs have the same bounds as the per-wave buffs in Waves. Health starts
            // at 0.01 and not 0, so a buff cannot take an enemy's health to nothing.
            c.InRange("enemyAmountBuff", d.enemyAmountBuff, 0f, 5f);
            c.InRange("enemyMaxHealthBuff", d.enemyMaxHealthBuff, 0.01f, 20f);
            c.InRange("enemyPowerBuff", d.enemyPowerBuff, 0f, 20f);
            if (d.spawnInterval is { } interval) c.InRange("spawnInterval", interval, 0.2f, 10f);
            // The upper bound is the largest wave that Waves accepts, tying this limit to
            // MaxEnemiesPerWave: raising that constant widens this range too.
            c.InRange("maxLiveEnemies", d.maxLiveEnemies, 0, MaxEnemiesPerWave);
        }
    }

    static void Enemies(EnemyListSO list, DataErrors errors)
    {
        const string f = GameData.EnemiesFile;
        NullEntries(list.enemyDataSOList, f, "enemy", errors);
        // The returned map is not needed here; the call is made for its messages about empty and
        // repeated ids.
        UniqueIds(list.enemyDataSOList, e => e.id, f, "enemy", "the enemy list", errors);
        // a template refers back to one record: a second kind naming it would be drawn as the first, with its stats
        var prefabs = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < list.enemyDataSOList.Count; i++)
        {
            var e = list.enemyDataSOList[i];
            var c = errors.Record(f, "enemy", e.id, i);
            c.InRange("maxHealth", e.maxHealth, 1, 100_000);
            c.InRange("size", e.size, 0.1f, 10f);
            c.Defined("attackType", e.attackType);
            c.Defined("rarity", e.rarity);
            // The accepted minimum becomes the lower bound of the maximum: with minVelocity 3,
            // maxVelocity must be 3 to 20, so equal values are allowed. If the minimum is itself
            // out of range, the maximum is not checked, as its bound would mean nothing.
            if (c.InRange("minVelocity", e.minVelocity, 0f, 20f)) c.InRange("maxVelocity", e.maxVelocity, e.minVelocity, 20f);
            c.InRange("power", e.power, 0f, 10_000f);
            c.InRange("atkSpeed", e.atkSpeed, 0.05f, 20f);
            c.InRange("atkRange", e.atkRange, 0.1f, 50f);
            c.InRange("bulletSpeed", e.bulletSpeed, 0f, 100f);
            c.InRange("maxTags", e.maxTags, 0, 10);
            // Works like the velocity pair: minDropStars 2 allows maxDropStars 2 to 50.
            if (c.InRange("minDropStars", e.minDropStars, 0, 50)) c.InRange("maxDropStars", e.maxDropStars, e.minDropStars, 50);
            c.InRange("wavePickWeight", e.wavePickWeight, 0, 10_000);
            // Only a key that is present and well formed is entered as taken, so two enemies with
            // an empty prefab get the "empty" message and not a clash as well.
            if (c.NotEmpty("prefab", e.prefab) && c.AssetKeyOrEmpty("prefab", e.prefab))
            {
                if (prefabs.TryGetValue(e.prefab, out string? owner)) c.Fail("prefab", $"\"{e.prefab}\" is already the template of enemy \"{owner}\"");
                else prefabs[e.prefab] = e.id;
            }
            // Takes the whole list because splitInto may name a kind that comes later in it.
            Fighting(list, e, c);
        }
        // The "or" joins the three rarities into one pattern before && applies, so the weight is
        // required for each of them. Orange does not count, since no wave count draws it. An empty
        // enemy list fails here too.
        if (!list.enemyDataSOList.Any(e => e.wavePickWeight > 0 && e.rarity is Rarity.White or Rarity.Blue or Rarity.Purple))
            errors.Add($"{f}: field \"enemyDataSOList\": no kind can be drawn by a wave (none is White, Blue or Purple with a wavePickWeight above 0)");
    }

    /// <summary>Shortest wind-up of an attack a player is meant to see coming, seconds.</summary>
    public const float MinWindUp = 0.3f;

    /// <summary>The optional fields of how a kind fights: stun limits, its attacks, a boss's phases.</summary>
    static void Fighting(EnemyListSO list, EnemyDataSO e, RecordCheck c)
    {
        c.Defined("behaviour", e.behaviour);
        if (e.stunTime is { } stun) c.InRange("stunTime", stun, 0f, 5f);
        c.InRange("stunImmunity", e.stunImmunity, 0f, 10f);
        if (e.knockback is { } push) c.InRange("knockback", push, 0f, 5000f);
        // MinWindUp is the floor here and for a phase's own windUp below, so a phase cannot
        // shorten the warning below what the kind itself must give.
        c.InRange("windUp", e.windUp, MinWindUp, 5f);
        c.InRange("cooldown", e.cooldown, 0f, 30f);
        c.InRange("dashSpeed", e.dashSpeed, 0f, 40f);
        c.InRange("dashTime", e.dashTime, 0f, 3f);
        c.InRange("areaRadius", e.areaRadius, 0.5f, 15f);
        c.InRange("splitCount", e.splitCount, 0, 8);
        c.InRange("shieldArc", e.shieldArc, 0f, 300f);
        c.InRange("turnSpeed", e.turnSpeed, 0f, 3600f);
        c.InRange("healAmount", e.healAmount, 0f, 1f);
        c.InRange("packSize", e.packSize, 1, 12);
        if (e.IsBoss) c.NotEmpty("displayName", e.displayName);
        // splitInto names the kind that comes out of a split and also the kind a boss needs for
        // Summon, so it is checked for any kind that sets it, whatever its splitCount.
        if (!string.IsNullOrEmpty(e.splitInto))
        {
            var into = list.enemyDataSOList.FirstOrDefault(k => k != null && k.id == e.splitInto);
            // The target must exist, and the next test bars splitters as targets. That keeps
            // splitting one step deep: if A splits into B, B cannot be a splitter that leads back
            // to A.
            if (into == null) c.Fail("splitInto", $"names unknown enemy \"{e.splitInto}\"");
            // a kind that breaks into itself, or into a boss, never ends
            else if (into == e || into.IsBoss || into.behaviour == EnemyBehaviourKind.Splitter) c.Fail("splitInto", $"\"{e.splitInto}\" may be neither this kind, a splitter nor a boss");
        }
        else if (e.splitCount > 0) c.Fail("splitInto", $"must name the kind of the {e.splitCount} enemies splitCount asks for");
        // Looks at the pair from the splitter's side: a splitter with splitCount 0 would pass the
        // tests above, which only complain when a count is given without a kind.
        if (e.behaviour == EnemyBehaviourKind.Splitter && (e.splitCount == 0 || string.IsNullOrEmpty(e.splitInto)))
            c.Fail("splitCount", "a splitter needs splitInto and a splitCount above 0");
        // What follows applies to bosses only. Other kinds leave here, after a message if they
        // carry phases.
        if (!e.IsBoss)
        {
            if (e.phases.Count > 0) c.Fail("phases", "only a boss has phases");
            return;
        }
        if (e.rarity != Rarity.Orange) c.Fail("rarity", "a boss is Orange: it comes from a wave's boss field, never from the rarity tables");
        if (e.phases.Count is 0 or > 6) c.Fail("phases", $"a boss has 1..6 phases (has {e.phases.Count})");
        // Starts above any allowed threshold so that the first phase always passes the order test.
        float last = float.MaxValue;
        for (int i = 0; i < e.phases.Count; i++)
        {
            var p = e.phases[i];
            string at = $"phases[{i}].";
            // Phases are not run through NullEntries, so a null one is reported here and skipped.
            // It leaves last unchanged, and the next phase is compared with the one before the
            // gap.
            if (p == null) { c.Fail("phases", $"entry {i} is null"); continue; }
            // Thresholds must strictly fall: 1, 0.6, 0.3 passes, while 1, 0.6, 0.6 fails at
            // phases[2]. A value out of range gets only its range message.
            if (c.InRange(at + "healthBelow", p.healthBelow, 0.01f, 1f) && p.healthBelow >= last)
                c.Fail(at + "healthBelow", "must be below the healthBelow of the phase before it");
            // Updated even after a failure, so each phase is judged against its neighbour: 1, 0.3,
            // 0.6, 0.5 reports phases[2] alone.
            last = p.healthBelow;
            if (p.attacks.Count is 0 or > 8) c.Fail(at + "attacks", $"a phase uses 1..8 attacks (has {p.attacks.Count})");
            foreach (var a in p.attacks) c.Defined(at + "attacks", a);
            // Summon has no field of its own for what to call in, so it needs splitInto, whose
            // target was checked above.
            if (p.attacks.Contains(EnemyMove.Summon) && string.IsNullOrEmpty(e.splitInto)) c.Fail(at + "attacks", "Summon needs the kind's splitInto");
            c.InRange(at + "speedScale", p.speedScale, 0f, 5f);
            if (p.cooldown is { } cd) c.InRange(at + "cooldown", cd, 0f, 30f);
            if (p.windUp is { } w) c.InRange(at + "windUp", w, MinWindUp, 5f);
            c.InRange(at + "count", p.count, 1, 12);
        }
        // The range check caps healthBelow at 1, so together they demand exactly 1. With a lower
        // start, a boss at full health would be in no phase.
        if (e.phases.Count > 0 && e.phases[0] is { } first && first.healthBelow < 1f) c.Fail("phases[0].healthBelow", "the first phase starts at full health (1)");
    }

    /// <summary>A variant's own wave list must exist.</summary>
    static void VariantWaveLists(PlanetsFile planets, List<WaveListSO> lists, DataErrors errors)
    {
        const string f = GameData.PlanetsFile;
        foreach (var p in planets.planets)
            for (int k = 0; k < p.planetVariants.Count; k++)
            {
                var v = p.planetVariants[k];
                // An empty waveList is allowed and means the variant names no list of its own.
                if (v == null || string.IsNullOrEmpty(v.waveList)) continue;
                // Searches the resolved lists and not the raw entries, with exact case.
                if (!lists.Any(l => l.id == v.waveList))
                    errors.Record(f, "variant", v.id, k).Fail("waveList", $"names unknown wave list \"{v.waveList}\" of {GameData.WavesFile}");
            }
    }

    static void Tags(TagsListSO list, DataErrors errors)
    {
        const string f = GameData.TagsFile;
        NullEntries(list.enemyTagList, f, "tag", errors);
        // Called for its messages alone; nothing in this class refers to a tag by id.
        UniqueIds(list.enemyTagList, t => t.id, f, "tag", "the tag list", errors);
        for (int i = 0; i < list.enemyTagList.Count; i++)
        {
            var t = list.enemyTagList[i];
            var c = errors.Record(f, "tag", t.id, i);
            // one tag may at most cancel a stat; stacking is the designers' call
            c.InRange("maxHealthRate", t.maxHealthRate, -1f, 10f);
            c.InRange("sizeRate", t.sizeRate, -1f, 10f);
            c.InRange("moveSpeedRate", t.moveSpeedRate, -1f, 10f);
            c.InRange("powerRate", t.powerRate, -1f, 10f);
            c.InRange("attackSpeedRate", t.attackSpeedRate, -1f, 10f);
            c.InRange("pickWeight", t.pickWeight, 0, 10_000);
        }
    }

    static HashSet<string> Guns(GunsFile file, DataErrors errors)
    {
        const string f = GameData.GunsFile;
        NullEntries(file.guns, f, "gun", errors);
        // Also serves below to look for the guns the game names itself, and as the source of the
        // set handed to Player.
        var ids = UniqueIds(file.guns, g => g.id, f, "gun", "the gun list", errors);
        for (int i = 0; i < file.guns.Count; i++)
        {
            var g = file.guns[i];
            var c = errors.Record(f, "gun", g.id, i);
            c.InRange("precision", g.precision, 0f, 1f);
            c.InRange("ferocity", g.ferocity, 1f, 20f);
            c.InRange("bulletSplit", g.bulletSplit, 1, 9);
            c.InRange("bulletPass", g.bulletPass, 0, 100);
            c.InRange("range", g.range, 0f, 1000f);
            c.InRange("power", g.power, 1, 100_000);
            c.InRange("atkSpeed", g.atkSpeed, 0.05f, 10f);
            c.NotEmpty("gunName", g.gunName);
            c.Defined("rarity", g.rarity);
            c.InRange("powerRate", g.powerRate, 0, 10_000);
            c.InRange("atkSpeedRate", g.atkSpeedRate, 0f, 1f);
            c.InRange("solidMaxHpRate", g.solidMaxHpRate, 0f, 2f);
            c.InRange("solidPowerRate", g.solidPowerRate, 0f, 2f);
            c.InRange("solidMoveSpeedRate", g.solidMoveSpeedRate, 0f, 2f);
            c.InRange("upGradeCostBase", g.upGradeCostBase, 0f, 10_000_000f);
            c.InRange("upGradeCostParam", g.upGradeCostParam, 1f, 10f);
            c.InRange("unlockCost", g.unlockCost, 0, 10_000_000);
            c.InRange("currentLevel", g.currentLevel, 0, 1000);
            // The key's form is tested only when there is one, so an empty prefab gets a single
            // message. gunImage below may be empty and goes straight to the form test.
            if (c.NotEmpty("gunPrefab", g.gunPrefab)) c.AssetKeyOrEmpty("gunPrefab", g.gunPrefab);
            if (c.NotEmpty("bulletPrefab", g.bulletPrefab)) c.AssetKeyOrEmpty("bulletPrefab", g.bulletPrefab);
            c.AssetKeyOrEmpty("gunImage", g.gunImage);
            // a fast bullet is swept along its step; past 40 u/s it would cross the view in a few frames
            c.InRange("bulletSpeed", g.bulletSpeed, 0f, 40f);
            c.InRange("bulletLife", g.bulletLife, 0f, 5f);
            c.InRange("fanAngle", g.fanAngle, 0f, 45f);
            c.InRange("falloffStart", g.falloffStart, 0f, 100f);
            // A falloffEnd of 0 switches the drop off and passes whatever falloffStart is.
            // Otherwise the end must lie beyond the start: start 10 with end 10 fails, start 10
            // with end 12 passes.
            if (c.InRange("falloffEnd", g.falloffEnd, 0f, 100f) && g.falloffEnd > 0 && g.falloffEnd <= g.falloffStart)
                c.Fail("falloffEnd", $"is {g.falloffEnd} but must be above falloffStart ({g.falloffStart}) or 0 for no drop");
            c.InRange("falloffMin", g.falloffMin, 0f, 1f);
            c.InRange("blastRadius", g.blastRadius, 0f, 10f);
            c.InRange("blastRadiusRate", g.blastRadiusRate, 0f, 1f);
            c.InRange("blastDamage", g.blastDamage, 0f, 5f);
            c.InRange("passLevels", g.passLevels, 0, 1000);
            // Null and empty both pass as "no sound named". Any other text must match an entry of
            // ShotSounds exactly, case included.
            if (g.shotSound is { Length: > 0 } sound && Array.IndexOf(ShotSounds, sound) < 0)
                c.Fail("shotSound", $"is \"{sound}\" but must be one of {string.Join(", ", ShotSounds)} or empty");
        }
        // the save store starts every player on one gun and grants another by challenge
        foreach (string required in new[] { GameData.StarterGunId, GameData.ChallengeGunId })
            if (!ids.ContainsKey(required))
                errors.Add($"{f}: gun \"{required}\" field \"id\": is missing; the game names this gun");
        // Holds the id of each gun that has one, even if its other fields failed, so a default gun
        // with a bad number is not also reported as unknown.
        return new HashSet<string>(ids.Keys, StringComparer.Ordinal);
    }

    /// <summary>The shot sounds a gun may name.</summary>
    public static readonly string[] ShotSounds = ["Shot", "Beam", "Launcher"];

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
            c.InRange("powerRate", s.powerRate, 0, 10_000);
            // The four rates from here have the same bounds as those of a gun; change them
            // together with Guns if the two are to stay alike.
            c.InRange("atkSpeedRate", s.atkSpeedRate, 0f, 1f);
            c.InRange("solidMaxHpRate", s.solidMaxHpRate, 0f, 2f);
            c.InRange("solidPowerRate", s.solidPowerRate, 0f, 2f);
            c.InRange("solidMoveSpeedRate", s.solidMoveSpeedRate, 0f, 2f);
            c.InRange("upGradeCost", s.upGradeCost, 0, 10_000_000);
            c.InRange("unlockCost", s.unlockCost, 0, 10_000_000);
            c.InRange("currentLevel", s.currentLevel, 0, 1000);
        }
    }

    static void Player(PlayerFile file, HashSet<string>? gunIds, DataErrors errors)
    {
        const string f = GameData.PlayerFile;
        var p = file.playerData;
        // The file holds one player and not a list, so there is no id or index to report. The two
        // record names tell the fields of playerData from those of the file around it.
        var c = errors.Record(f, "player data", null);
        c.InRange("maxHealth", p.maxHealth, 1, 100_000);
        c.InRange("moveSpeed", p.moveSpeed, 0.1f, 20f);
        c.InRange("healingEfficiency", p.healingEfficiency, 0f, 10f);
        c.InRange("killHealing", p.killHealing, 0, 10_000);
        var d = errors.Record(f, "player", null);
        // Without gun data the id only has to be non-empty. With it, the id must be among those
        // Guns returned.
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
        // Counted over the whole deck, as a card with pickWeight 0 is valid but does not count as
        // drawable: five cards with three at weight 0 leave 2, which is refused.
        int drawable = cards.Count(c => c.pickWeight > 0);
        if (drawable < 3) errors.Add($"{f}: field \"allCardDataList\": must hold at least 3 cards with a pickWeight above 0 to offer a draw (holds {drawable})");

        // A family is the set of cards that share a description. The first card to get past the
        // skip below becomes its head, and later cards are compared with that one.
        var families = new Dictionary<string, CardDataSO>(StringComparer.Ordinal);
        var steps = new HashSet<(string, Rarity)>();
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var c = errors.Record(f, "card", card.id, i);
            // These three results matter beyond their messages: description, type and rarity are
            // what the family checks compare, so a card with any of them bad is left out of those
            // checks.
            bool familyOk = c.NotEmpty("description", card.description);
            c.NotEmpty("detail", card.detail);
            bool typeOk = c.Defined("cardType", card.cardType);
            bool rarityOk = c.Defined("rarity", card.rarity);
            c.InRange("pickWeight", card.pickWeight, 0, 10_000);
            c.InRange("moveSpeedRate", card.moveSpeedRate, -0.5f, 1f);
            c.InRange("atkSpeedRate", card.atkSpeedRate, -50f, 50f);
            c.InRange("powerRate", card.powerRate, 0, 10_000);
            c.InRange("precisionRate", card.precisionRate, 0f, 1f);
            c.InRange("ferocityRate", card.ferocityRate, 0f, 10f);
            c.InRange("killHealingRate", card.killHealingRate, 0, 1000);
            c.InRange("healingOneShot", card.healingOneShot, 0f, 1f);
            c.InRange("maxHpRate", card.maxHpRate, 0, 100_000);
            c.InRange("healingEfficiencyRate", card.healingEfficiencyRate, 0f, 10f);
            c.InRange("bulletSplitRate", card.bulletSplitRate, 0, 4);
            c.InRange("bulletPassRate", card.bulletPassRate, 0, 10);
            c.AssetKeyOrEmpty("cardIcon", card.cardIcon);
            // raiseCurrentHp only has meaning alongside a health gain, so true with a maxHpRate of
            // 0 is refused.
            if (card.raiseCurrentHp && card.maxHpRate <= 0) c.Fail("raiseCurrentHp", "is true but the card adds no maxHpRate to raise health by");
            c.InRange("botRank", card.botRank, 0, 100);
            bool effectOk = CardEffectFields(c, card);
            // Keeps a broken card from becoming the head of a family, where it would make the good
            // cards after it look wrong.
            if (!familyOk || !typeOk || !rarityOk) continue;
            // one family, one behaviour: its rarity steps only change the numbers
            if (effectOk && families.TryGetValue(card.description, out var first) && first.effect != card.effect)
                c.Fail("effect", $"is {card.effect} but its family \"{card.description}\" is {first.effect} (card \"{first.id}\")");
            // upgrades and orange take-outs work per family: one type, one card per rarity step
            if (families.TryGetValue(card.description, out var head) && head.cardType != card.cardType)
                c.Fail("cardType", $"is {card.cardType} but its family \"{card.description}\" is {head.cardType} (card \"{head.id}\")");
            else families.TryAdd(card.description, card);
            // Add returns false when the pair is already there. A family may hold one White, one
            // Blue and one Purple card, but a second Blue is refused. This runs even after a type
            // or effect mismatch.
            if (!steps.Add((card.description, card.rarity)))
                c.Fail("rarity", $"family \"{card.description}\" already has a {card.rarity} card");
        }
    }

    /// <summary>The numbers each effect needs above 0 (count, value, radius, seconds), and the upper bound of its value.</summary>
    static (bool count, bool value, bool radius, bool seconds, float maxValue) Needs(CardEffect e) => e switch
    {
        CardEffect.Ricochet => (true, false, true, false, 10f),
        CardEffect.KillBlast => (false, true, true, false, 10f),
        CardEffect.Chain => (true, true, true, false, 10f),
        CardEffect.Drone => (true, true, true, false, 10f),
        CardEffect.Lifesteal => (false, true, false, false, 1f),
        CardEffect.Magnet => (false, false, true, false, 10f),
        CardEffect.Shield => (true, false, false, true, 10f),
        CardEffect.Burn => (false, true, false, true, 10f),
        CardEffect.Homing => (false, true, true, false, 10f),
        CardEffect.Execute => (false, true, false, false, 1f),
        CardEffect.RearGun => (true, false, false, false, 10f),
        CardEffect.Fragment => (true, true, false, false, 10f),
        CardEffect.Thorns => (false, true, true, false, 10f),
        CardEffect.Frenzy => (false, true, false, true, 1f),
        CardEffect.Pulse => (false, true, true, true, 10f),
        CardEffect.Steady => (false, true, false, false, 10f),
        CardEffect.StarHeal => (false, true, false, false, 10f),
        CardEffect.Overcharge => (true, false, false, false, 10f),
        _ => (false, false, false, false, 10f),
    };

    /// <summary>Most drones a card may add (each is an object circling the character).</summary>
    public const int MaxDronesPerCard = 6;

    /// <summary>
    /// Returns whether the effect is sound enough to compare with the family's: false when it is
    /// undefined or one of its numbers is out of range. A missing number that the effect needs is
    /// reported but still gives true, as the effect itself is known.
    /// </summary>
    static bool CardEffectFields(RecordCheck c, CardDataSO card)
    {
        if (!c.Defined("effect", card.effect)) return false;
        // A drone count has a lower cap than the 16 other effects get. The lower bound is 0 for
        // each effect, as not all of them use a count; the stricter minimum comes further down.
        bool ok = c.InRange("effectCount", card.effectCount, 0, card.effect == CardEffect.Drone ? MaxDronesPerCard : 16);
        var need = Needs(card.effect);
        // The upper bound depends on the effect: an effectValue of 2 passes for Burn, whose limit
        // is 10, and fails for Lifesteal, whose limit is 1.
        ok &= c.InRange("effectValue", card.effectValue, 0f, need.maxValue);
        ok &= c.InRange("effectRadius", card.effectRadius, 0f, 20f);
        ok &= c.InRange("effectSeconds", card.effectSeconds, 0f, 60f);
        // Stops before the minimum checks, so a count of -1 is reported once as out of range and
        // not again as too small.
        if (!ok) return false;
        // None needs no numbers, so any that are set point to a forgotten effect name. The result
        // stays true, and the card is still compared with its family.
        if (card.effect == CardEffect.None)
        {
            if (card.effectCount != 0 || card.effectValue != 0 || card.effectRadius != 0 || card.effectSeconds != 0)
                c.Fail("effect", "is None but the card sets effect numbers; name the effect they belong to");
            return true;
        }
        string e = card.effect.ToString();
        // Overcharge needs a count of at least 2, the other effects that use a count at least 1.
        // An effect that does not need the number is not tested here.
        if (need.count && card.effectCount < (card.effect == CardEffect.Overcharge ? 2 : 1))
            c.Fail("effectCount", $"must be at least {(card.effect == CardEffect.Overcharge ? 2 : 1)} for {e} (is {card.effectCount})");
        // Written as "not above 0" because a NaN fails every comparison and so is caught here,
        // where "<= 0" would let it through.
        if (need.value && !(card.effectValue > 0)) c.Fail("effectValue", $"must be > 0 for {e} (is {card.effectValue})");
        if (need.radius && !(card.effectRadius > 0)) c.Fail("effectRadius", $"must be > 0 for {e} (is {card.effectRadius})");
        if (need.seconds && !(card.effectSeconds > 0)) c.Fail("effectSeconds", $"must be > 0 for {e} (is {card.effectSeconds})");
        return true;
    }

    /// <summary>A wave that asks for enemies of a rarity no kind can be drawn for would silently spawn fewer.</summary>
    static void WavesAgainstKinds(WavesFile file, List<WaveListSO> lists, EnemyListSO kinds, DataErrors errors)
    {
        const string f = GameData.WavesFile;
        // Gathers the waves that some kept list plays. They are the same objects as in file.waves,
        // so membership tells used waves from idle ones.
        var used = new HashSet<WaveDataSO>(lists.SelectMany(l => l.waveDataList));
        for (int i = 0; i < file.waves.Count; i++)
        {
            var w = file.waves[i];
            // A wave no list names cannot spawn, so its kinds and counts are not held against the
            // enemy data.
            if (!used.Contains(w)) continue;
            var c = errors.Record(f, "wave", w.id, i);
            foreach (string k in w.kinds)
                if (!kinds.enemyDataSOList.Any(e => e != null && e.id == k)) c.Fail("kinds", $"names unknown enemy \"{k}\" of {GameData.EnemiesFile}");
            // Asks about the whole enemy list, and Drawable below about the kinds this wave
            // allows, where an empty kinds list allows all. Drawable decides whether there is an
            // error; this one only picks the message.
            bool AnyDrawable(Rarity r) => kinds.enemyDataSOList.Any(k => k != null && k.rarity == r && k.wavePickWeight > 0);
            bool Drawable(Rarity r) => kinds.enemyDataSOList.Any(k => k != null && k.rarity == r && k.wavePickWeight > 0 && (w.kinds.Count == 0 || w.kinds.Contains(k.id)));
            // Ties each count to the rarity it draws from. With rareCount 5 and kinds naming only
            // White enemies, the message blames the wave's kinds if a drawable Blue exists
            // elsewhere, and the enemy file if none does. A count of 0 needs no kind.
            foreach (var (field, count, rarity) in new[] { ("normalCount", w.normalCount, Rarity.White), ("rareCount", w.rareCount, Rarity.Blue), ("eliteCount", w.eliteCount, Rarity.Purple) })
                if (count > 0 && !Drawable(rarity))
                    c.Fail(field, !AnyDrawable(rarity)
                        ? $"is {count} but no {rarity} enemy kind in {GameData.EnemiesFile} has a wavePickWeight above 0"
                        : $"is {count} but none of the wave's kinds is a {rarity} kind with a wavePickWeight above 0");
        }
        // A separate loop because it covers every wave, including those no list uses, which the
        // loop above skips.
        for (int i = 0; i < file.waves.Count; i++)
        {
            var w = file.waves[i];
            if (w == null || string.IsNullOrEmpty(w.boss)) continue;
            var kind = kinds.enemyDataSOList.FirstOrDefault(k => k != null && k.id == w.boss);
            var c = errors.Record(f, "wave", w.id, i);
            // Existence comes first, since IsBoss can only be asked of a kind that was found.
            // IsBoss is also what makes Fighting demand phases and a display name, so a boss named
            // here has been held to those rules.
            if (kind == null) c.Fail("boss", $"names unknown enemy \"{w.boss}\" of {GameData.EnemiesFile}");
            else if (!kind.IsBoss) c.Fail("boss", $"\"{w.boss}\" is not a boss (its behaviour is {kind.behaviour})");
        }
    }
}
