/*
 * Checks the battle director on a headless world: the combo timer, the settlement's stars and
 * coins, the analytics report, the stars dropped by the dead and the transport of enemies. Most
 * tests call the director directly, then run frames and read its public state. Those that need the
 * scene flow, for a difficulty or a save, boot a level; the others load a quiet level whose waves
 * never spawn, so the enemies present are the ones the test places.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Battle;

public class DirectorTests
{
    /// <summary>
    /// Gives the combo test something to strike without spawning an enemy. It needs a loaded level,
    /// since the planet's instance is dereferenced.
    /// </summary>
    static Collider PlanetCollider() => PlanetGravity.Instance!.GetComponent<Collider>()!;

    [Fact]
    public void ComboLapsesOnlyAfterThreeSecondsOfGameTime()
    {
        using var h = BattleHarness.Spine();
        h.QuietLevel(null);
        h.Host.Frame();
        var battle = h.Battle;
        void Hit() => battle.EnemyHasBeenHit(PlanetCollider(), 1, Vector3.Zero, false);

        Hit();
        h.Run(2.9f);
        Hit();
        // By the third hit 5.8 s have passed since the first, so a combo of 3 shows that each hit
        // restarts the three seconds.
        h.Run(2.9f);
        Hit();
        Assert.Equal(3, battle.currentCombo);
        // 2.95 s and then 0.1 s more put the two checks on either side of the 3 s limit.
        h.Run(2.95f);
        Assert.Equal(3, battle.currentCombo);
        h.Run(0.1f);
        Assert.Equal(0, battle.currentCombo);
        Assert.Equal(0f, battle.comboInterval);

        Hit();
        h.Run(2f);
        // Run counts frame time, so frames go on while game time stands still. The combo has then
        // aged 2 + 0 + 0.9 = 2.9 s and holds; another 0.2 s makes 3.1 and it lapses.
        h.Clock.TimeScale = 0;
        h.Run(10f);
        Assert.Equal(1, battle.currentCombo);
        h.Clock.TimeScale = 1;
        h.Run(0.9f);
        Assert.Equal(1, battle.currentCombo);
        h.Run(0.2f);
        Assert.Equal(0, battle.currentCombo);
    }

    /// <summary>
    /// The level being cleared is worth one star and each true flag one more, so the first row
    /// gives 1 + 1 + 0 + 1 = 3. The rows sit on the edges: a time equal to the limit is already too
    /// late, 70 of 100 health earns its star and 69 does not, and only full health counts as
    /// unwounded.
    /// </summary>
    [Theory]
    [InlineData(179.9f, 180f, 70, 100, true, false, true, 3)]
    [InlineData(180.0f, 180f, 70, 100, true, false, false, 2)]
    [InlineData(10f, 180f, 69, 100, false, false, true, 2)]
    [InlineData(10f, 180f, 100, 100, true, true, true, 4)]
    [InlineData(200f, 180f, 100, 100, true, true, false, 3)]
    [InlineData(200f, 180f, 0, 100, false, false, false, 1)]
    public void SettlementFlags(float time, float limit, int health, int max, bool healthLeft, bool noWounded, bool withinTime, int stars)
    {
        var judge = BattleManager.Judge(time, limit, health, max);
        Assert.True(judge.levelClean);
        Assert.Equal(healthLeft, judge.healthLeft);
        Assert.Equal(noWounded, judge.noWounded);
        Assert.Equal(withinTime, judge.withinTime);
        Assert.Equal(stars, judge.GetStarCount());
    }

    /// <summary>
    /// 57 coins at 3 stars make 171, and the doubled hand-up makes 342.
    /// </summary>
    [Theory]
    [InlineData(false, 171)]
    [InlineData(true, 342)]
    public void HandUpMultipliesCollectedCoinsByTheStarCount(bool doubled, int expected)
    {
        using var h = BattleHarness.Spine();
        // The part has to be added before the boot, because the level scene is built from the
        // recipe handed over there; without it there would be no UIManager to read.
        h.AddPart(BattleHudPart.Build);
        h.BootLevel("01A", Difficulty.Hard);
        var battle = h.Battle;
        var ui = UIManager.Instance!;
        for (int i = 0; i < 57; i++) battle.StarCollected();
        Assert.Equal("57", ui.coinText!.Value);
        // 80 of 100 health: cleared, within time, health left, but wounded: 3 stars
        var target = (StandInTarget)battle.playerStats!;
        target.LoseHealth(20);
        battle.GameSettlement();
        Assert.Equal(3, battle.FinalCoinTime);
        // the settlement screen counts up to the coins times the stars, under the variant's within-time
        Assert.True(h.RunUntil(() => ui.SettlementState == SettlementStage.Choosing, 8f));
        Assert.Equal("57 X 3", ui.toltalCoinText!.Value);
        Assert.Equal("6min内清理", ui.withinTimeText!.Value);

        var store = PlayerManager.Instance!;
        Assert.False(store.isFirstCome);
        battle.handUpLevelSaveData(doubled);
        // The balance equals the award alone, so the store must hold no coins before the hand-up.
        Assert.Equal(expected, store.GetCoin());
        Assert.Equal(battle.FinalResultJudge, store.GetLevelChallenge("01A", Difficulty.Hard).levelResult);
        Assert.True(store.GetLevelUnlock("01A", Difficulty.Extreme));
        Assert.Equal(expected, battle.CoinsAwarded);
    }

    /// <summary>
    /// The lower end is rounded down and the upper end up, in steps of 30 seconds and 500 coins: 95
    /// s falls between 90 and 120. A value exactly on a step gives the same number at both ends, as
    /// 90 and 500 do.
    /// </summary>
    [Theory]
    [InlineData(95f, 700, "90秒到120秒", "500-1000")]
    [InlineData(90f, 500, "90秒到90秒", "500-500")]
    [InlineData(0f, 0, "0秒到0秒", "0-0")]
    public void HandUpReportsTimeAndCoinBrackets(float time, int coins, string timeText, string coinText)
    {
        Assert.Equal(timeText, BattleManager.HandUpTimeBracket(time));
        Assert.Equal(coinText, BattleManager.HandUpCoinBracket(coins));
    }

    [Fact]
    public void TheHandUpIsReportedWithTheCoinsBanked()
    {
        using var h = BattleHarness.Spine();
        // The log is started before the level boots, and Assert.Single below then demands that the
        // hand-up is the one event it holds.
        var analytics = AnalyticsLog.Start(h.World, h.Data);
        h.BootLevel("01A");
        h.Battle.StarCollected();
        h.Battle.GameSettlement();
        h.Battle.handUpLevelSaveData(false);
        Assert.Equal(PlayerManager.Instance!.GetCoin(), h.Battle.CoinsAwarded);
        var (name, param) = Assert.Single(analytics.Events);
        Assert.Equal("onSettlementHandUP", name);
        // One coin times at most four stars stays in the lowest bracket.
        Assert.Equal("0-500", param!["GainCoin"]);
        Assert.Equal(("Normal", "01A"), (param["CurDifficulty"], param["CurVariantID"]));
    }

    [Theory]
    [InlineData("01A", Difficulty.Hard, 3, 5)]      // coefficient 1.5: 4.5 rounds up
    [InlineData("01A", Difficulty.Normal, 3, 3)]
    [InlineData("01B", Difficulty.Extreme, 2, 5)]   // 2.4 x 2 = 4.8
    [InlineData(null, Difficulty.Normal, 3, 0)]     // no scene flow: coefficient 0
    public void DeadEnemyDropsItsStarsTimesTheCoinCoefficient(string? variant, Difficulty difficulty, int drop, int expected)
    {
        using var h = BattleHarness.Spine();
        if (variant != null) h.BootLevel(variant, difficulty);
        else { h.QuietLevel(null); h.Host.Frame(); }
        // The probe takes the place of the star pool and records the position and ground zero of
        // each launch, which the loop below checks.
        var pool = new ProbeStarPool();
        var battle = h.Battle;
        battle.starPool = pool;
        var corpse = new SceneObject(h.World, "Corpse");
        var at = h.OnSurface(new Vector3(1, 0.2f, 0), 0.5f);
        corpse.Transform.Position = at;
        // The corpse never came from the wave generator, so the count is set by hand for EnemyDead
        // to take back to 0.
        battle.currentWaveRestEnemyCount = 1;
        battle.EnemyDead(corpse, drop);
        Assert.Equal(expected, battle.StarsForDrop(drop));
        Assert.Equal(expected, pool.Launched.Count);
        Assert.Equal(0, battle.currentWaveRestEnemyCount);
        var outward = Vector3.Normalize(at);
        foreach (var (pos, groundZero) in pool.Launched)
        {
            Assert.True(Vector3.Distance(groundZero, at + 0.2f * outward) < 1e-4f);
            // a unit step outwards plus a random unit vector
            Assert.InRange(Vector3.Distance(pos, at + outward), 1f - 1e-3f, 1f + 1e-3f);
        }
    }

    [Fact]
    public void AtMostFourTransportsRunAndEachFinishedOneFreesItsPlace()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Walker");
        h.QuietLevel(null, kind);
        var enemies = new List<EnemyBehaviour>();
        // The x of the direction runs from -2 to 2, which sets the five enemies down at separate
        // points of the planet.
        for (int i = 0; i < 5; i++) enemies.Add(h.Spawn(kind, h.OnSurface(new Vector3(i - 2, -1, 0.5f), 0.5f)));
        var battle = h.Battle;
        foreach (var e in enemies) battle.EnemyPortal(e.Transform);
        Assert.Equal(4, battle.CurTransEnemyList.Count);
        Assert.DoesNotContain(enemies[4].Transform, battle.CurTransEnemyList);
        // the same enemy asking again while under way changes nothing
        battle.EnemyPortal(enemies[0].Transform);
        Assert.Equal(4, battle.CurTransEnemyList.Count);

        // 1.1 s outlasts a transport. The list being empty afterwards also shows that the fifth
        // enemy was turned away rather than queued, so it has to ask again.
        h.Run(1.1f);
        Assert.Empty(battle.CurTransEnemyList);
        battle.EnemyPortal(enemies[4].Transform);
        Assert.Single(battle.CurTransEnemyList);
    }

    [Fact]
    public void TransportOfAnEnemyThatDiedOrWasDestroyedLeavesItAloneButFreesItsPlace()
    {
        using var h = BattleHarness.Spine();
        // With 5 health, the single hit of 100 below is sure to kill.
        var kind = Records.Kind("Walker", maxHealth: 5);
        h.QuietLevel(null, kind);
        var dying = h.Spawn(kind, h.OnSurface(new Vector3(1, -1, 0), 0.5f));
        var doomed = h.Spawn(kind, h.OnSurface(new Vector3(-1, -1, 0), 0.5f));
        var moved = h.Spawn(kind, h.OnSurface(new Vector3(0, -1, 1), 0.5f));
        var battle = h.Battle;
        battle.EnemyPortal(dying.Transform);
        battle.EnemyPortal(doomed.Transform);
        battle.EnemyPortal(moved.Transform);
        Assert.Equal(3, battle.CurTransEnemyList.Count);

        battle.EnemyHasBeenHit(dying.GetComponent<Collider>()!, 100, dying.Transform.Position, false);
        SceneObject.Destroy(doomed.SceneObject);
        // After 0.3 s the transports are still under way, so the death and the destruction both
        // fall in the middle of one. The positions are noted here to compare with those after the
        // transports end.
        h.Run(0.3f);
        Assert.True(dying.IsDead);
        Assert.False(doomed.SceneObject.IsAlive);
        var dyingAt = dying.Transform.Position;
        var movedFrom = moved.Transform.Position;
        // Clearing the log limits the exception check at the end to the 0.8 s in which the
        // transports finish.
        Log.ClearRecent();

        h.Run(0.8f);
        // All three places are free again, including those of the dead and the destroyed enemy; a
        // place that stayed taken would count against the limit of four.
        Assert.Empty(battle.CurTransEnemyList);
        Assert.True(Vector3.Distance(dyingAt, dying.Transform.Position) < 1e-3f, "a dead enemy was moved");
        Assert.True(Vector3.Distance(movedFrom, moved.Transform.Position) > 2f, "the live enemy was not transported");
        Assert.DoesNotContain(Log.Snapshot(), l => l.Contains("Exception"));
    }
}
