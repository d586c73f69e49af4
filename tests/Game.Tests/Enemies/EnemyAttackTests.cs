/*
 * Plays enemy attacks and reactions in a simulated battle: the warning before a blow, stuns, boss
 * phases, the shield, splitting and explosions. Each test opens its own BattleHarness, builds a
 * level without waves of its own through QuietLevel, places enemies with Spawn and then steps the
 * clock with Run or RunUntil. The kinds used must be handed to QuietLevel before one of them is
 * spawned. Most tests take the shipped kinds, so an edit to their data can change the results; the
 * stun tests build their own records.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Enemies;

/// <summary>Every shipped kind shows its attack before it lands: a target that stands still is hit, one that steps aside
/// once the attack is shown is not.</summary>
public class EnemyAttackTests
{
    /// <summary>The shipped kinds (a private copy: the tests place and push these enemies about).</summary>
    static EnemyDataSO[] Kinds(BattleHarness h) => h.Data.EnemyList.EnemyDataSoList.ToArray();

    /// <summary>The remote kinds' bullets: the level's pool, as the game's level scenes have it.</summary>
    static void Shots(LevelBuildContext ctx) => ctx.Generator.bulletEnemyPool = EnemyBullet.GetPool(ctx.World);

    static StandInTarget Target(BattleHarness h) => h.Battle.player!.GetComponent<StandInTarget>()!;

    /// <summary>A point on the surface <paramref name="arc"/> units from the top towards <paramref name="towards"/> (X or Z).</summary>
    static Vector3 Along(BattleHarness h, Vector3 towards, float arc, float lift)
    {
        // Arc length divided by radius gives the angle in radians from the top. As the direction
        // is a unit vector at right angles to Y, the sum below has length 1: arc 0 gives the top
        // itself.
        float a = arc / PlanetGravity.Instance!.Radius;
        return h.OnSurface(Vector3.UnitY * MathF.Cos(a) + towards * MathF.Sin(a), lift);
    }

    /// <summary>True from the moment the enemy shows its attack: a wind-up of its own, or the walkers' attack loop.</summary>
    static bool Telegraphing(EnemyBehaviour e) =>
        e.Skill != null ? e.Skill.CurrentStage == EnemySkill.Stage.WindUp : e.Anim?.CurrentStateName == EnemyAnimation.Attack;

    // kind, distance it starts at, how far the target steps aside (beyond the reach of the blow)
    public static TheoryData<string, float, float> Cases => new()
    {
        { "Slime_01", 1.0f, 4f },
        { "Spitter_01", 2.5f, 4f },
        { "Brute_01", 1.2f, 4f },
        { "Gunner_01", 2.5f, 4f },
        { "Golem_01", 1.5f, 5f },
        { "Swarmer_01", 2.0f, 4f },
        { "Exploder_01", 1.2f, 5f },
        { "Charger_01", 5.0f, 4f },
        { "Splitter_01", 1.2f, 4f },
        { "Shielded_01", 1.4f, 4f },
        { "Sniper_01", 6.0f, 4f },
        { "Mortar_01", 7.0f, 5f },
        { "Support_01", 2.0f, 6f },
    };

    /// <summary>
    /// Each kind is played twice in fresh battles, so that damage or cooldowns from the first run
    /// cannot leak into the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAttackIsShownFirstHitsATargetStandingStillAndMissesOneThatStepsAside(string kindId, float distance, float step)
    {
        // standing still: the blow lands, at least 0.3 s after it was first shown
        using (var h = BattleHarness.Spine())
        {
            var kinds = Kinds(h);
            h.QuietLevel(Shots, kinds);
            var enemy = h.Spawn(kinds.First(k => k.ID == kindId), Along(h, Vector3.UnitZ, distance, 0.6f));
            var target = Target(h);
            // Read before the first frame runs, so that even the earliest blow counts as a loss.
            int full = target.CurrentHealth;
            double shownAt = -1, hitAt = -1;
            Assert.True(h.RunUntil(() =>
            {
                // The showing is noted before the hit within the same poll. An attack that shows
                // and lands in one frame therefore gets two equal times and fails the 0.3 s check,
                // not the one for a missing warning.
                if (shownAt < 0 && Telegraphing(enemy)) shownAt = h.World.Clock.Time;
                if (hitAt < 0 && target.CurrentHealth < full) hitAt = h.World.Clock.Time;
                return hitAt >= 0;
            }, 8f), $"{kindId}: never hit a target standing still");
            Assert.True(shownAt >= 0, $"{kindId}: hit without showing its attack");
            // The small allowance absorbs rounding in the summed clock times.
            Assert.True(hitAt - shownAt >= 0.3 - 1e-6, $"{kindId}: shown only {hitAt - shownAt:F2} s before it hit");
        }

        // stepping aside once it is shown: the blow that was shown misses
        using (var h = BattleHarness.Spine())
        {
            var kinds = Kinds(h);
            h.QuietLevel(Shots, kinds);
            var kind = kinds.First(k => k.ID == kindId);
            var enemy = h.Spawn(kind, Along(h, Vector3.UnitZ, distance, 0.6f));
            var target = Target(h);
            int full = target.CurrentHealth;
            Assert.True(h.RunUntil(() => Telegraphing(enemy), 8f), $"{kindId}: never showed an attack");
            // sideways, across the line from the enemy
            target.Transform.Position = Along(h, Vector3.UnitX, step, 1f);
            // Long enough for the shown blow to finish: wind-up, dash and 0.3 s more, or a flat
            // 0.9 s for kinds without a skill. A much longer window could let the enemy walk up
            // and land a second, fairly shown blow.
            float window = EnemySkill.Uses(kind.Behaviour) ? kind.windUp + kind.dashTime + 0.3f : 0.9f;
            h.Run(window);
            Assert.Equal(full, target.CurrentHealth);
        }
    }

    [Fact]
    public void ALimitedStunEndsOnTimeIsNotRestartedAndLeavesAnImmunityAfterIt()
    {
        using var h = BattleHarness.Spine();
        // With a reach of 0.5 and a start 8 units away, the enemy stays out of attack range, so
        // its states are just walking and stunned.
        var kind = Records.Kind("Stunned", maxHealth: 1000, atkRange: 0.5f);
        kind.stunTime = 0.4f;
        kind.stunRestart = false;
        kind.stunImmunity = 1f;
        h.QuietLevel(null, kind);
        var enemy = h.Spawn(kind, Along(h, Vector3.UnitZ, 8f, 0.6f));
        double t0 = h.World.Clock.Time;
        enemy.HurtStateEntering();
        Assert.True(enemy.IsHurt());
        h.Run(0.2f);
        // a second hit inside the stun does not stretch it
        enemy.HurtStateEntering();
        // The second hit came at 0.2 s. Had it restarted the stun, the end would be at 0.6 s
        // instead of 0.4 s.
        Assert.Equal(t0 + 0.4, enemy.StunEndsAt, 3);
        Assert.True(h.RunUntil(() => enemy.CurrentStateID == StateID.MoveToTarget, 0.5f));
        // The upper bound leaves room for the frames it takes to notice the end and change state.
        Assert.InRange(h.World.Clock.Time - t0, 0.39, 0.5);
        // during the immunity a hit neither stuns nor restarts anything
        enemy.HurtStateEntering();
        Assert.False(enemy.IsHurt());
        Assert.True(enemy.IsStunImmune);
        // Waiting 1.1 s outlasts the immunity of 1 s, after which a hit must stun again.
        h.Run(1.1f);
        enemy.HurtStateEntering();
        Assert.True(enemy.IsHurt());
    }

    [Fact]
    public void AStunThatMayRestartIsStretchedByEveryHit()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Restarted", maxHealth: 1000, atkRange: 0.5f);
        // stunRestart is left at its default, so this test also pins that default to restarting.
        kind.stunTime = 0.4f;
        h.QuietLevel(null, kind);
        var enemy = h.Spawn(kind, Along(h, Vector3.UnitZ, 8f, 0.6f));
        enemy.HurtStateEntering();
        h.Run(0.3f);
        enemy.HurtStateEntering();
        // The end is counted from the second hit: 0.3 + 0.4 = 0.7 s after the first, not 0.4 s.
        Assert.Equal(h.World.Clock.Time + 0.4, enemy.StunEndsAt, 3);
    }

    [Fact]
    public void ABossWithNoStunIsNeverHeldAndTakesItsPhasesAsItsHealthFalls()
    {
        using var h = BattleHarness.Spine();
        var kinds = Kinds(h);
        h.QuietLevel(Shots, kinds);
        var boss = h.Spawn(kinds.First(k => k.ID == "Boss_Stone"), Along(h, Vector3.UnitZ, 2.5f, 1.6f));
        var skill = boss.Skill!;
        var stats = boss.SceneObject.GetComponent<EnemyStatsDefiner>()!;
        var phases = new List<int>();
        // Subscribed before any damage is dealt, so that a phase change at the start would be
        // caught as well.
        skill.PhaseChanged += phases.Add;
        var moves = new HashSet<EnemyMove>();
        // The boss is hit on every poll while it attacks. It still has to get through two
        // different moves, which a stun that held it would prevent.
        Assert.True(h.RunUntil(() => { if (skill.Busy) moves.Add(skill.CurrentMove); boss.HurtStateEntering(); return moves.Count >= 2; }, 15f));
        Assert.False(boss.IsHurt());
        Assert.Equal(0, skill.PhaseIndex);
        // The first argument is the allowed set: the boss may use no move outside it in its first
        // phase.
        Assert.Subset(new HashSet<EnemyMove> { EnemyMove.Slam, EnemyMove.Dash }, moves);

        // below half: the second phase, with attacks of its own
        stats.LoseHealth(stats.MAXHealth / 2 + 1);
        h.Run(0.1f);
        Assert.Equal([1], phases);
        Assert.Equal(1, skill.PhaseIndex);
        var later = new HashSet<EnemyMove>();
        // An attack begun in the first phase may still be running, so just those started after
        // this count are credited to the second.
        int started = skill.AttacksStarted;
        // Either of the two new moves is enough, since the order in which the boss picks its
        // attacks is not fixed here.
        Assert.True(h.RunUntil(() => { if (skill.Busy && skill.AttacksStarted > started) later.Add(skill.CurrentMove); return later.Overlaps([EnemyMove.Lob, EnemyMove.Summon]); }, 20f),
            $"the second phase used only {string.Join(", ", later)}");
    }

    [Fact]
    public void AShieldTakesTheShotsFromTheFrontAndNotFromBehind()
    {
        using var h = BattleHarness.Spine();
        var kinds = Kinds(h);
        h.QuietLevel(Shots, kinds);
        var enemy = h.Spawn(kinds.First(k => k.ID == "Shielded_01"), Along(h, Vector3.UnitZ, 4f, 0.6f));
        h.Run(1f);
        var stats = enemy.SceneObject.GetComponent<EnemyStatsDefiner>()!;
        var col = enemy.SceneObject.GetComponent<Collider>()!;
        var pos = enemy.Transform.Position;
        int full = stats.CurrentHealth;
        // The hit point alone tells front from back: one unit ahead of the enemy along its
        // Forward, then one unit behind it. Both hits go straight to the battle, so no bullet has
        // to fly.
        h.Battle.EnemyHasBeenHit(col, 10, pos + enemy.Transform.Forward, false);
        Assert.Equal(full, stats.CurrentHealth);
        h.Battle.EnemyHasBeenHit(col, 10, pos - enemy.Transform.Forward, false);
        // From behind the full 10 gets through, not a reduced amount.
        Assert.Equal(full - 10, stats.CurrentHealth);
    }

    [Fact]
    public void ASplitterBreaksIntoItsPiecesWhichJoinTheWave()
    {
        using var h = BattleHarness.Spine();
        var kinds = Kinds(h);
        h.QuietLevel(Shots, kinds);
        var enemy = h.Spawn(kinds.First(k => k.ID == "Splitter_01"), Along(h, Vector3.UnitZ, 6f, 0.6f));
        int before = h.Battle.currentWaveAllEnemyCount;
        var stats = enemy.SceneObject.GetComponent<EnemyStatsDefiner>()!;
        // Taking health does not itself start the hurt state, so it is entered by hand here, as
        // the state a killing hit passes through on its way to Die.
        enemy.HurtStateEntering();
        stats.LoseHealth(stats.CurrentHealth);
        Assert.True(h.RunUntil(() => enemy.IsDead, 1f));
        // The wave's total grows by the three pieces, so that the wave cannot count as cleared
        // while they live.
        Assert.Equal(before + 3, h.Battle.currentWaveAllEnemyCount);
        Assert.Equal(3, h.Battle.EnemyList.Count(e => e.GetComponent<EnemyStatsDefiner>()?.enemyDataSo?.ID == "Splitling_01"));
    }

    [Fact]
    public void AnExploderHurtsTheEnemiesRoundItToo()
    {
        using var h = BattleHarness.Spine();
        var kinds = Kinds(h);
        h.QuietLevel(Shots, kinds);
        var bomb = h.Spawn(kinds.First(k => k.ID == "Exploder_01"), Along(h, Vector3.UnitZ, 1.2f, 0.6f));
        // At right angles to the bomb's approach and about 1.9 units from it at the start, near
        // enough to be caught when it goes off by the target.
        var golem = h.Spawn(kinds.First(k => k.ID == "Golem_01"), Along(h, Vector3.UnitX, 1.5f, 0.8f));
        var golemStats = golem.SceneObject.GetComponent<EnemyStatsDefiner>()!;
        int full = golemStats.CurrentHealth;
        Assert.True(h.RunUntil(() => bomb.IsDead, 5f));
        Assert.True(golemStats.CurrentHealth < full);
    }
}
