/*
 * Checks wave content and boss handling, partly against the shipped data and partly against
 * hand-made waves. The data tests boot a level or read the lists directly, and compare wave lists,
 * planet radius and the growth in difficulty. The play tests replace the generator's settings
 * through the QuietLevel callback, then let time run and watch the live count, the boss bar and
 * the settlement.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Tests.Data;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Battle;

/// <summary>Each variant plays its own waves on its own layout, a boss ends them, and the boss must fall to clear it.</summary>
public class VariantWaveTests
{
    [Theory]
    [InlineData("01A", 5, "Boss_Stone", 12f)]
    [InlineData("01B", 6, "Boss_Stone", 11f)]
    [InlineData("01D", 8, "Boss_Stone", 12f)]
    [InlineData("02C", 9, "Boss_Fire", 15f)]
    [InlineData("03A", 8, "Boss_Star", 13f)]
    [InlineData("03C", 10, "Boss_Star", 14f)]
    public void AVariantPlaysItsOwnWaveListOnItsOwnPlanetAndABossEndsIt(string variant, int waves, string boss, float radius)
    {
        using var h = BattleHarness.Spine();
        h.BootLevel(variant, Difficulty.Hard);
        Assert.Equal(waves, h.Gen.WaveDataList.Count);
        // The last entry of the list carries the boss id; an empty id marks a wave without a boss.
        Assert.Equal(boss, h.Gen.WaveDataList[^1].boss);
        Assert.All(h.Gen.WaveDataList.SkipLast(1), w => Assert.Equal("", w.boss));
        Assert.Equal(radius, PlanetGravity.Instance!.Radius, 3);
    }

    [Fact]
    public void TheRookieLevelStaysAGentleThreeWavesWithoutABoss()
    {
        using var h = BattleHarness.Spine();
        h.BootRookieLevel();
        Assert.Equal(["Rookie_01", "Rookie_02", "Rookie_03"], h.Gen.WaveDataList.Select(w => w.ID));
        Assert.All(h.Gen.WaveDataList, w => Assert.Equal("", w.boss));
        Assert.All(h.Gen.WaveDataList, w => Assert.Subset(new HashSet<string> { "Slime_01", "Spitter_01", "Brute_01" }, w.kinds.ToHashSet()));
    }

    [Fact]
    public void LaterVariantsAreHarderAtTheSameDifficultyAndEnemiesGrowWaveByWave()
    {
        var data = TestData.Shipped;
        // what the waves ask for at Hard: counts weighted by rarity, times their health
        float Strength(PlanetVariant v) => data.GetWaveList(v.WaveList)!.WaveDataList
            .Sum(w => (w.normalCount + 2f * w.rareCount + 4f * w.eliteCount) * w.getDifficultyData(Difficulty.Hard).enemyMaxHealthBuff);
        // Zero lets the first planet pass with any positive strength. Later planets are held
        // against the first variant of the planet before, not its hardest, so a planet may open
        // easier than the previous one ended.
        float firstOfLast = 0f;
        foreach (var planet in data.LevelDataList)
        {
            // Restarted for each planet, so variants are compared only within their own planet.
            float last = 0f;
            foreach (var v in planet.PlanetVariants)
            {
                // Counts of 4, 2 and 1 weigh 4 + 4 + 4 = 12, and a health factor of 1.5 would make
                // that 18. The comparison is strict, so equal strength fails too.
                Assert.True(Strength(v) > last, $"{v.ID} ({Strength(v):F0}) is not harder than the variant before it ({last:F0})");
                last = Strength(v);
                var list = data.GetWaveList(v.WaveList)!.WaveDataList;
                for (int i = 1; i < list.Count; i++)
                    Assert.True(list[i].h_enemyMaxHealthBuff > list[i - 1].h_enemyMaxHealthBuff, $"{v.ID}: wave {i + 1} is no stronger than wave {i}");
            }
            // a new planet starts above where the planet before it started
            Assert.True(Strength(planet.PlanetVariants[0]) > firstOfLast, $"planet {planet.ID} starts easier than the planet before it");
            firstOfLast = Strength(planet.PlanetVariants[0]);
        }
    }

    [Fact]
    public void AVariantWithoutAWaveListOfItsOwnPlaysTheRegularOne()
    {
        using var fixture = new DataFixture();
        // The edit must come before Load, which reads the fixture's folder. It takes the key from
        // the first variant of the first planet, the one booted below.
        fixture.Edit(GameData.PlanetsFile, r => r["planets"]![0]!["planetVariants"]![0]!.AsObject().Remove("waveList"));
        var data = GameData.Load(fixture.Folder);
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world, 1f / 60f);
        var boot = GameBootstrap.Start(world, data, "01A", Difficulty.Normal, LevelRecipe.Spine);
        Assert.True(boot.Ok, boot.Error);
        // Both conditions are awaited, since a live generator alone does not show that loading has
        // finished.
        Assert.True(host.RunUntil(() => EnemyGenManager.Instance != null && !boot.Session!.Scenes.IsLoading, 600));
        Assert.Equal(["Wave_01", "Wave_02", "Wave_03", "Wave_04", "Wave_05"], EnemyGenManager.Instance!.WaveDataList.Select(w => w.ID));
        world.Clock.TimeScale = 1;
    }

    [Fact]
    public void TheLiveEnemyCapHoldsTheSpawningBack()
    {
        using var h = BattleHarness.Spine();
        var slime = h.Data.EnemyList.EnemyDataSoList.First(k => k.ID == "Slime_01");
        h.QuietLevel(ctx =>
        {
            ctx.Generator.enemyGenDelay = 0.2f;
            // Twenty enemies at 0.2 s intervals need about 4 s, so the 8 s run below gives the
            // count ample time to pass 5 if the cap did not hold.
            ctx.Generator.waveListSo = Records.Waves(Records.Wave(20));
            ctx.Generator.rookieListSo = ctx.Generator.waveListSo;
            ctx.Generator.difficultyListSo = new DifficultyListSO
            {
                difficultyList = [new GameDifficultyDataSO { id = "N", difficulty = Difficulty.Normal, spawnInterval = 0.2f, maxLiveEnemies = 5 }],
            };
        }, slime);
        int most = 0;
        // The predicate returns false on purpose: the run then lasts its full 8 s and records the
        // peak on the way. The test kills nothing, so the count climbs to the cap and stays there.
        h.RunUntil(() => { most = Math.Max(most, h.Gen.LiveEnemyCount()); return false; }, 8f);
        Assert.Equal(5, most);
        Assert.Equal(5, h.Gen.maxLiveEnemies);
        // Enemies over the cap are postponed, not dropped, so generation is still unfinished.
        Assert.False(h.Gen.IsGenEnd);
    }

    [Fact]
    public void ABossComesLastWithItsBannerAndBarAndTheWaveLastsUntilItFalls()
    {
        using var h = new BattleHarness(recipe: LevelRecipe.Battle);
        var kinds = h.Data.EnemyList.EnemyDataSoList.ToArray();
        var wave = Records.Wave(2);
        wave.kinds = ["Slime_01"];
        wave.boss = "Boss_Stone";
        h.QuietLevel(ctx =>
        {
            ctx.Generator.enemyGenDelay = 0.3f;
            ctx.Generator.waveListSo = Records.Waves(wave);
            ctx.Generator.rookieListSo = ctx.Generator.waveListSo;
        }, kinds);
        var hud = UIManager.Instance!.SceneObject.GetComponentInChildren<BossHud>()!;
        // Two slimes and the boss make 3; the boss sits at the end of the list because spawning
        // follows list order.
        Assert.True(h.RunUntil(() => h.Gen.CurrentWaveEnemyDataList.Count == 3, 4f));
        Assert.Equal("Boss_Stone", h.Gen.CurrentWaveEnemyDataList[^1].ID);
        Assert.True(h.RunUntil(() => h.Gen.ActiveBoss != null, 6f));
        // the two slimes came first
        Assert.Equal(3, h.Battle.EnemyList.Count);
        h.Run(0.2f);
        Assert.Same(h.Gen.ActiveBoss, hud.Shown);
        Assert.True(hud.BannerUp);
        Assert.Equal(1f, hud.barGroup!.Alpha);
        Assert.Equal("大石怪", hud.nameText!.Value);

        // the slimes fall; the wave is not over while the boss stands
        foreach (var e in h.Battle.EnemyList.ToArray())
        {
            // The loop walks a copy of the list, because a dying enemy may leave EnemyList and
            // changing a list during enumeration throws.
            if (e == h.Gen.ActiveBoss) continue;
            e.GetComponent<EnemyBehaviour>()!.HurtStateEntering();
            e.GetComponent<EnemyStatsDefiner>()!.LoseHealth(1000);
        }
        // Three seconds outlast the pause that follows a finished wave, so an index still at 0
        // shows that the boss alone holds the wave open.
        h.Run(3f);
        Assert.Equal(0, h.Battle.CurrentWaveIndex);
        var boss = h.Gen.ActiveBoss!;
        boss.GetComponent<EnemyStatsDefiner>()!.LoseHealth(100_000);
        // This is the only wave, so the boss's fall leads to settlement and not to another wave.
        Assert.True(h.RunUntil(() => h.Battle.IsSettled, 6f));
        Assert.Equal(0f, hud.barGroup.Alpha);
    }
}
