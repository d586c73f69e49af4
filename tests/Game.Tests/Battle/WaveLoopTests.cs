/*
 * Drives battles frame by frame and checks the wave loop: spawns, wave end, card draw, next wave
 * and settlement. The timing tests swap in small hand-made wave lists as the level loads, then
 * advance the harness and read times from its game clock. Waits end on frame boundaries, so the
 * checks allow a frame of lag per wait. The remaining tests cover how a wave's enemy list is built
 * from rounded counts and weighted rarity tables, and what a rookie run loads.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Battle;

public class WaveLoopTests
{
    const float Frame = 1f / 60f;

    /// <summary>Kills every enemy whose first frame has run, as a bullet would.</summary>
    static void KillEnemies(BattleHarness h)
    {
        var battle = h.Battle;
        // Walks from the end, so that an enemy leaving the list when killed does not shift those
        // still to be visited.
        for (int i = battle.EnemyList.Count - 1; i >= 0; i--)
        {
            var e = battle.EnemyList[i];
            var b = e.GetComponent<EnemyBehaviour>()!;
            // An enemy without a state machine has not run its first frame and is left for a later
            // call; a dead one may still be listed and must not be hit twice.
            if (b.FsmSystem == null || b.IsDead) continue;
            battle.EnemyHasBeenHit(e.GetComponent<Collider>()!, 100_000, e.Transform.Position, false);
        }
    }

    [Fact]
    public void ThreeWavesShowTheirNumbersOfferTwoDrawsAndSettleAfterTheClosingPause()
    {
        using var h = new BattleHarness(recipe: LevelRecipe.Battle);
        h.LoadLevel(ctx => ctx.Generator.waveListSo = Records.Waves(Records.Wave(1), Records.Wave(2), Records.Wave(1)));
        var waveEnds = new List<double>();
        var drawStarts = new List<double>();
        var waves = new List<string>();
        double settledAt = -1;
        // The managers fetched below must exist first. The handlers are attached before any enemy
        // is killed, so no wave end is missed.
        h.Host.Frame();
        var ui = UIManager.Instance!;
        var cards = CardManager.Instance!;
        h.Battle.TestUltraAbsorb += () => waveEnds.Add(h.Clock.Time);
        h.Battle.Settled += _ => settledAt = h.Clock.Time;
        void Watch()
        {
            // The label is polled often but recorded only when it changes, which leaves the
            // sequence of wave numbers shown.
            if (waves.Count == 0 || waves[^1] != ui.WaveCount!.Value) waves.Add(ui.WaveCount!.Value);
            if (cards.IsDrawOpen)
            {
                // The offer is taken in the same check that sees the draw; a draw left open would
                // be recorded again at the next check.
                drawStarts.Add(h.Clock.Time);
                Assert.True(cards.TakeFirstOffer());
            }
        }
        Watch();
        Assert.Equal(new[] { "波次： 01 / 03" }, waves);

        Assert.True(h.RunUntil(() => { KillEnemies(h); Watch(); return h.Battle.IsSettled; }, 60f));

        Assert.Equal(new[] { "波次： 01 / 03", "波次： 02 / 03", "波次： 03 / 03" }, waves);
        Assert.True(waveEnds.Count == 3, string.Join(",", waveEnds) + " / " + string.Join(",", drawStarts));
        // two draws, each one second after the wave before it; none after the last wave
        Assert.Equal(2, drawStarts.Count);
        Assert.Equal(2, cards.DrawsOpened);
        var info = string.Join(",", waveEnds) + " / " + string.Join(",", drawStarts) + " / " + settledAt;
        // The bound is centred half a frame late, so it accepts gaps from 1 s to one frame more,
        // about 1.017 s, and nothing earlier. The settlement check below works the same way for
        // two waits: 2 s to about 2.033 s.
        for (int i = 0; i < 2; i++) Assert.True(Math.Abs(drawStarts[i] - waveEnds[i] - 1.0 - Frame / 2) <= Frame / 2 + 1e-6, info);
        // after the last wave: its 1 s after-wave pause, no draw, then the 1 s closing pause
        Assert.True(Math.Abs(settledAt - waveEnds[2] - 2.0 - Frame) <= Frame + 1e-6, info);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(ui.resultIntf!.ActiveSelf);
        // The index has moved one past the last wave, whose own index is 2.
        Assert.Equal(3, h.Battle.CurrentWaveIndex);
    }

    [Fact]
    public void EmptyWaveListSettlesAfterTheClosingPause()
    {
        using var h = BattleHarness.Spine();
        h.LoadLevel(ctx => ctx.Generator.waveListSo = Records.Waves());
        h.Host.Frame();
        double start = h.Clock.Time;
        Assert.True(h.RunUntil(() => h.Battle.IsSettled, 5f));
        // With no wave to play, only the closing 1 s pause remains, plus at most one frame.
        Assert.InRange(h.Clock.Time - start, 1.0 - 1e-6, 1.0 + Frame + 1e-6);
    }

    [Fact]
    public void SpawnsComeTwoFourAndSixGameSecondsIntoTheWaveAndAPauseStopsTheirClock()
    {
        using var h = BattleHarness.Spine(frameDelta: 0.02f);
        h.LoadLevel(ctx => ctx.Generator.waveListSo = Records.Waves(Records.Wave(3)));
        Assert.True(h.RunUntil(() => h.Gen.CurrentWaveData != null, 5f));
        double waveStart = h.Clock.Time;
        Assert.False(h.Gen.IsGenEnd);
        var spawnTimes = new List<double>();
        int seen = 0;
        bool paused = false;
        while (spawnTimes.Count < 3)
        {
            h.Host.Frame();
            // One time is stored per rise in the count, so this relies on spawns arriving in
            // different frames, which their 2 s spacing ensures.
            if (h.Battle.EnemyList.Count > seen)
            {
                seen = h.Battle.EnemyList.Count;
                spawnTimes.Add(h.Clock.Time - waveStart);
            }
            // The pause begins after 3 s, in the middle of the wait between the first spawn at 2 s
            // and the second at 4 s. A spawn clock running on real time would release the second
            // enemy during the freeze.
            if (!paused && spawnTimes.Count == 1 && h.Clock.Time - waveStart > 3.0)
            {
                // five real seconds frozen: game time, and so the spawn clock, stands still
                paused = true;
                h.Clock.TimeScale = 0;
                double real = h.Clock.RealTime, game = h.Clock.Time;
                h.Run(5f);
                Assert.Single(h.Battle.EnemyList);
                Assert.Equal(game, h.Clock.Time);
                Assert.True(h.Clock.RealTime - real >= 5f - 1e-3);
                h.Clock.TimeScale = 1;
            }
            // The last spawn is due at about 6 s; this limit turns a missing one into a failure
            // instead of an endless loop.
            Assert.True(h.Clock.Time - waveStart < 10, "spawns did not come");
        }
        // Without this the test could pass though the pause never happened. In the ranges below, i
        // = 1 allows 4.0 to 4.04 s: two waits, each up to one 0.02 s frame late.
        Assert.True(paused);
        // each wait resumes at the first frame at or after its time, so spawn k may lag by up to k frames
        for (int i = 0; i < 3; i++) Assert.InRange(spawnTimes[i], 2.0 * (i + 1) - 1e-4, 2.0 * (i + 1) + 0.02 * (i + 1) + 1e-4);
        Assert.True(h.Gen.IsGenEnd);
    }

    /// <summary>
    /// The product is rounded up: 3 x 1.5 = 4.5 gives 5, and 3 x 0.01 = 0.03 still gives 1. A whole
    /// product stays as it is, and an amount of zero gives no enemies.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 5)]
    [InlineData(3, 1.0f, 3)]
    [InlineData(3, 0.01f, 1)]
    [InlineData(3, 0f, 0)]
    [InlineData(4, 1.2f, 5)]
    [InlineData(2, 1.2f, 3)]
    [InlineData(1, 1.2f, 2)]
    public void WaveCountsAreRoundedUp(int baseCount, float amount, int expected) =>
        Assert.Equal(expected, EnemyGenManager.WaveCount(baseCount, amount));

    [Fact]
    public void HardWaveOfFourTwoOneAtOnePointTwoHoldsFiveThreeTwoInRarityOrder()
    {
        using var h = BattleHarness.Spine();
        h.BootLevel("01A", Difficulty.Hard);
        Assert.Equal(Difficulty.Hard, h.Gen.GameDifficulty);
        var wave = Records.Wave(4, 2, 1);
        // At 1.2 the counts 4, 2 and 1 become 4.8, 2.4 and 1.2, and round up to 5, 3 and 2. The
        // normal factor is 1, so reading it by mistake would give 4, 2 and 1 and fail.
        wave.h_enemyAmountBuff = 1.2f;
        wave.n_enemyAmountBuff = 1f;
        // kinds that come one at a time: a pack kind would bring several per draw
        wave.kinds = ["Slime_01", "Spitter_01", "Brute_01", "Golem_01"];
        var list = h.Gen.BuildWaveList(wave);
        var rarities = list.ConvertAll(k => k.Rarity);
        Assert.Equal(new[]
        {
            Rarity.White, Rarity.White, Rarity.White, Rarity.White, Rarity.White,
            Rarity.Blue, Rarity.Blue, Rarity.Blue,
            Rarity.Purple, Rarity.Purple,
        }, rarities);
    }

    [Fact]
    public void RarityTablesKeepInsertionOrderAndTheirDrawBoundaries()
    {
        using var h = BattleHarness.Spine();
        var a = Records.Kind("A", weight: 3);
        var b = Records.Kind("B", weight: 1);
        var zero = Records.Kind("Z", weight: 0);
        var rare = Records.Kind("R", Rarity.Blue, weight: 2);
        // Orange belongs to none of the three tables checked below. Its heavy weight would make it
        // dominate the draws if it slipped into the normal one.
        var orange = Records.Kind("O", Rarity.Orange, weight: 50);
        h.QuietLevel(null, a, b, zero, rare, orange);
        var normal = h.Gen.NormalEnemyDic;
        Assert.Equal(new[] { a, b, zero }, normal.Items);
        Assert.Equal(new[] { rare }, h.Gen.RareEnemyDic.Items);
        Assert.Equal(0, h.Gen.EliteEnemyDic.Count);
        // Weights stack up in insertion order: A covers 0 up to 3, B covers 3 up to 4, and Z has
        // an empty span. A roll equal to the total, 4, lies past the end and gives null.
        Assert.Same(a, normal.Pick(0f));
        Assert.Same(a, normal.Pick(2.999f));
        Assert.Same(b, normal.Pick(3f));
        Assert.Same(b, normal.Pick(3.999f));
        Assert.Null(normal.Pick(4f));

        var drawn = h.Gen.GetRandomEnemyByWeight(normal, 4000);
        Assert.DoesNotContain(zero, drawn);
        Assert.DoesNotContain(orange, drawn);
        int aCount = drawn.FindAll(k => k == a).Count;
        // A holds 3 of the 4 units of weight, so 0.75 is expected. Over 4000 draws the standard
        // deviation is about 0.007, which makes 0.05 either way a wide margin.
        Assert.InRange(aCount / (double)drawn.Count, 0.70, 0.80);
        Assert.Empty(h.Gen.GetRandomEnemyByWeight(h.Gen.EliteEnemyDic, 10));
        Assert.Empty(h.Gen.GetRandomEnemyByWeight(normal, 0));
    }

    [Fact]
    public void RookieRunUsesTheRookieWavesAndThreeHundredSeconds()
    {
        using var h = BattleHarness.Spine();
        // a new world's save store has no files: a first visit
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        // The menu must have finished loading before the rookie level is entered from it, and the
        // battle must exist before its values are read.
        Assert.True(h.RunUntil(() => boot.Session!.Scenes.MenuScene != null && !boot.Session.Scenes.IsLoading, 10f));
        boot.Session!.Scenes.EnterRookieLevel();
        Assert.True(h.RunUntil(() => BattleManager.Instance != null && !boot.Session.Scenes.IsLoading, 10f));
        Assert.Equal(GameData.RookieSceneName, h.World.ActiveScene.Name);
        Assert.Equal(h.Data.RookieWaves.WaveDataList, h.Gen.WaveDataList);
        Assert.Equal(300f, h.Battle.CurLvWithinTime);
        // No variant was named at the start, and the coin coefficient is that of the default
        // variant.
        Assert.Equal(h.Data.DefaultVariant.NormalCoinCoefficient, h.Battle.CurLvCoinCoe);
    }
}
