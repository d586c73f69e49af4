using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Enemies;

public class EnemyBehaviourTests
{
    /// <summary>The stand-in target's position: on top of the planet.</summary>
    static Vector3 TargetPos(BattleHarness h) => h.Battle.player!.Transform.Position;

    /// <summary>A point on the surface <paramref name="arc"/> units from the target along +Z.</summary>
    static Vector3 AlongSurface(BattleHarness h, float arc, float lift)
    {
        // The arc divided by the radius is the angle from the top, which keeps distances along the
        // ground right whatever the size of the planet.
        float r = PlanetGravity.Instance!.Radius;
        float a = arc / r;
        return h.OnSurface(new Vector3(0, MathF.Cos(a), MathF.Sin(a)), lift);
    }

    /// <summary>A wall across the +Z path, <paramref name="arc"/> units from the target.</summary>
    static void Wall(LevelBuildContext ctx, float arc)
    {
        float r = ctx.Look.Radius;
        float a = arc / r;
        var up = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
        var wall = new SceneObject(ctx.World, "Wall") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
        // The turn lays the box's height along the local up. Centred 1 unit above the ground and 3
        // high, it reaches from 0.5 below the surface to 2.5 above, leaving no gap underneath.
        wall.Transform.SetPositionAndRotation(up * (r + 1f), MathUtil.FromToRotation(Vector3.UnitY, up));
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.4f);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.5001f, false)]
    [InlineData(0.8f, true)]
    public void MeleeRangeIsInclusiveAtAtkRange(float distance, bool inRange)
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Melee", atkRange: 1.5f);
        h.QuietLevel(null, kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 4f, 0.5f));
        // Moved by hand after spawning, because a surface position would not give the exact
        // straight-line distance that the boundary case needs.
        enemy.Transform.Position = TargetPos(h) + new Vector3(0, 0, distance);
        // One walking step called directly refreshes the stored target position. No frame runs in
        // between, so physics cannot shift the enemy off the tested distance.
        enemy.Move2TargetStateAct();
        Assert.Equal(TargetPos(h), enemy.TargetPos);
        Assert.Equal(inRange, enemy.IsTargetInAtkRange());
    }

    [Theory]
    [InlineData(2.5f, false, true)]   // clear line within the 3-unit view
    [InlineData(2.5f, true, false)]   // an obstacle in between
    [InlineData(4.0f, false, false)]  // within atkRange but beyond the view distance
    public void RemoteEnemyNeedsALineOfSight(float distance, bool blocked, bool inRange)
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Remote", type: AttackType.Remote, atkRange: 8f);
        // A reach of 8 covers all three distances, which leaves the view check as the one thing
        // that can say no.
        h.QuietLevel(ctx =>
        {
            if (!blocked) return;
            var wall = new SceneObject(ctx.World, "Wall") { Layer = GameLayers.Obstacle, Tag = GameTags.Obstacle };
            // Halfway between the two, so the ray from the enemy to the target has to cross it.
            wall.Transform.Position = ctx.CharacterStart + new Vector3(0, 0, distance / 2);
            wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
        }, kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 4f, 0.5f));
        enemy.Transform.Position = TargetPos(h) + new Vector3(0, 0, distance);
        enemy.Move2TargetStateAct();
        Assert.Equal(inRange, enemy.CheckIsPlayerAhead());
        Assert.Equal(inRange, enemy.IsTargetInAtkRange());
    }

    [Theory]
    [InlineData(false, StateID.Attack)]
    [InlineData(true, StateID.MoveToTarget)]
    public void RemoteEnemyBlockedByAnObstacleKeepsWalking(bool wall, StateID reached)
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Remote", type: AttackType.Remote, atkRange: 8f, speed: 2f);
        h.QuietLevel(ctx => { if (wall) Wall(ctx, 1.6f); }, kind);
        // 2.6 units is inside the view distance of 3, with the wall at 1.6 between enemy and
        // player. The open case can therefore shoot almost at once.
        var enemy = h.Spawn(kind, AlongSurface(h, 2.6f, 0.5f));
        bool attacked = false;
        var start = enemy.Transform.Position;
        for (int i = 0; i < 75; i++)
        {
            h.Host.Frame();
            // Collected over all frames, since an attack that began and ended before the last one
            // would otherwise be missed.
            attacked |= enemy.CurrentStateID == StateID.Attack;
        }
        Assert.Equal(reached == StateID.Attack, attacked);
        if (wall)
        {
            Assert.Equal(StateID.MoveToTarget, enemy.CurrentStateID);
            // it presses on towards the player rather than standing to shoot
            Assert.True(Vector3.Dot(enemy.MoveDir, TargetPos(h) - start) > 0);
        }
    }

    [Fact]
    public void HitWhileWalkingStaggersThenWalksAgainAndARepeatHitRestartsTheHurt()
    {
        // One frame lasts exactly one fixed step here, so state changes can be checked frame by
        // frame.
        using var h = BattleHarness.Spine(frameDelta: Clock.FixedDeltaTime);
        var kind = Records.Kind("Walker", maxHealth: 100, speed: 2f);
        h.QuietLevel(null, kind);
        // Nine units away, the enemy keeps walking for the whole test and does not reach its
        // attack.
        var enemy = h.Spawn(kind, AlongSurface(h, 9f, 0.55f));
        h.Run(0.3f);
        Assert.Equal(StateID.MoveToTarget, enemy.CurrentStateID);
        var battle = h.Battle;
        var col = enemy.GetComponent<Collider>()!;

        battle.EnemyHasBeenHit(col, 10, enemy.Transform.Position, false);
        // The hurt flag is set by the hit itself, but the state machine follows on the next frame.
        Assert.True(enemy.IsHurt());
        h.Host.Frame();
        Assert.Equal(StateID.Hurt, enemy.CurrentStateID);
        h.Run(0.16f);
        Assert.Equal(StateID.Hurt, enemy.CurrentStateID);
        Assert.True(enemy.Anim!.IsInState("Hurt"));
        // standing: only the pull towards the centre
        Assert.True(MathUtil.ProjectOnPlane(enemy.Rigid!.Velocity, enemy.GravityDir).Length() < 0.5f);

        var before = enemy.Transform.Position;
        // The knock-back is measured against the facing before the hit, as the enemy may turn
        // afterwards.
        var back = -enemy.Transform.Forward;
        battle.EnemyHasBeenHit(col, 10, enemy.Transform.Position, false);
        // A repeat hit rewinds the running hurt clip to a tenth of its length, not to its very
        // start.
        Assert.Equal(0.1f, enemy.Anim.NormalizedTime, 3);
        h.Host.Frame();
        Assert.Equal(StateID.Hurt, enemy.CurrentStateID);
        Assert.True(Vector3.Dot(enemy.Transform.Position - before, back) > 0.2f, "no knock-back");

        Assert.True(h.RunUntil(() => enemy.CurrentStateID == StateID.MoveToTarget, 1f));
        Assert.False(enemy.Anim.GetBool("Hurt"));
        Assert.False(enemy.Anim.GetBool("Attack"));
        // Two hits of 10 from 100: the second one costs health even though the enemy was already
        // staggered.
        Assert.Equal(80, enemy.GetComponent<EnemyStatsDefiner>()!.CurrentHealth);
    }

    [Fact]
    public void KillingHitGoesThroughHurtThenDieReportsOnceAndIsGoneAfterOneAndAHalfSeconds()
    {
        using var h = BattleHarness.Spine(frameDelta: Clock.FixedDeltaTime);
        var kind = Records.Kind("Walker", maxHealth: 10, minStars: 2, maxStars: 3);
        // The HUD is built because this test reads the damage number and the monster counter.
        h.QuietLevel(ctx => BattleHudPart.Build(ctx), kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 9f, 0.55f));
        h.Run(0.2f);
        var battle = h.Battle;
        var ui = UIManager.Instance!;
        // the enemy is spawned by hand, not by a wave's start: its counter is shown as the wave's would be
        ui.ShowEnemyCount();
        // Read before the hit, so that the check at the end counts this one death.
        int restBefore = battle.currentWaveRestEnemyCount;
        var col = enemy.GetComponent<Collider>()!;

        battle.EnemyHasBeenHit(col, 25, enemy.Transform.Position, true);
        // 25 damage against 10 health stops at 0 and does not go negative.
        Assert.Equal(0, enemy.GetComponent<EnemyStatsDefiner>()!.CurrentHealth);
        // the number is shown, and as a critical one it is drawn over the others
        var layer = ui.damageCanvas!.Transform;
        // Children are drawn in order, so the last one lies on top.
        var number = layer.GetChild(layer.Children.Count - 1).SceneObject.GetComponent<DamageText>();
        Assert.Equal("25", number?.Label!.Value);
        // The first frame enters Hurt and the second goes on to Die, so even a killing hit shows
        // the stagger.
        h.Host.Frame();
        Assert.Equal(StateID.Hurt, enemy.CurrentStateID);
        h.Host.Frame();
        Assert.Equal(StateID.Die, enemy.CurrentStateID);
        double diedAt = h.Clock.Time;
        // Leaving the list and switching off collisions happen on entering Die, well before the
        // object itself is removed.
        Assert.DoesNotContain(enemy.SceneObject, battle.EnemyList);
        Assert.False(enemy.Rigid!.DetectCollisions);

        // more hits on the dying enemy change nothing
        var lying = enemy.Transform.Position;
        battle.EnemyHasBeenHit(col, 25, enemy.Transform.Position, false);
        // 1.4 s stops short of the 1.5 s the body stays, so it must still be there and must not
        // have been moved by the late hit.
        h.Run(1.4f);
        Assert.True(Vector3.Distance(lying, enemy.Transform.Position) < 0.05f, "a dead enemy was pushed");
        Assert.True(enemy.SceneObject.IsAlive);
        Assert.True(enemy.Anim!.IsInState("Die"));
        Assert.True(h.RunUntil(() => !enemy.SceneObject.IsAlive, 0.2f));
        // The upper limit allows one fixed step of 0.02 s, because removal can only happen on a
        // frame.
        Assert.InRange(h.Clock.Time - diedAt, 1.5 - 1e-6, 1.5 + 0.02 + 1e-6);
        // the death was counted once, and the counter shows it
        Assert.Equal(restBefore - 1, battle.currentWaveRestEnemyCount);
        Assert.Equal($"怪物： {battle.currentWaveRestEnemyCount:D2} / {battle.currentWaveAllEnemyCount:D2}", ui.MonsterLeft!.Value);
    }

    [Fact]
    public void MeleeStrikesLandOnTheAttackLoopAndHurtThePlayer()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Biter", power: 5, atkRange: 1.8f, speed: 2f);
        h.QuietLevel(ctx => BattleHudPart.Build(ctx), kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 2.5f, 0.55f));
        var target = (StandInTarget)h.Battle.playerStats!;
        var wound = UIManager.Instance!.woundedMask!;
        int flashes = 0;
        float lastAlpha = wound.Alpha;
        // Must run after every frame: it compares the mask with its last value, and a skipped
        // frame could merge a fade and a new flash into one reading.
        void CountFlashes()
        {
            // each strike lights the wound mask again; it fades between strikes
            if (wound.Alpha > lastAlpha + 1e-4f) flashes++;
            lastAlpha = wound.Alpha;
        }
        // Flashes are counted during the approach too, so a strike in the very frame the attack
        // begins is not lost.
        Assert.True(h.RunUntil(() => { CountFlashes(); return enemy.CurrentStateID == StateID.Attack; }, 2f));
        for (int i = 0; i < 3 * 60; i++) { h.Host.Frame(); CountFlashes(); }
        int lost = target.MAXHealth - target.CurrentHealth;
        // At least two strikes of power 5 have to land within the 180 frames.
        Assert.True(lost >= 10, $"lost {lost}");
        Assert.Equal(0, lost % 5);
        // Each strike must light the mask once: 15 health lost, for example, needs three flashes.
        Assert.Equal(lost / 5, flashes);
    }

    /// <summary>
    /// Stands in for the real bullet pool and writes down each shot instead of letting it fly. A
    /// shot is recorded when it is initialised, not when it is requested.
    /// </summary>
    sealed class BulletProbe : IEnemyBulletPool
    {
        public readonly List<(Vector3 pos, Quaternion rot, int power)> Shots = new();
        public int Prewarmed;
        public void Prewarm(int count) => Prewarmed += count;
        public IEnemyBullet Request() => new Shot(this);
        sealed class Shot(BulletProbe probe) : IEnemyBullet
        {
            public void InitBulletEnemy(Vector3 genPos, Quaternion genRot, int power) => probe.Shots.Add((genPos, genRot, power));
        }
    }

    [Fact]
    public void RemoteEnemyShootsFromItsMuzzleWithItsPower()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Spitter", type: AttackType.Remote, power: 4, atkRange: 8f);
        var pool = new BulletProbe();
        // Both are set inside the callback because the generator prewarms the pool as the level
        // starts; set later, the count of 7 would not reach it.
        h.QuietLevel(ctx => { ctx.Generator.bulletEnemyPool = pool; ctx.Generator.initCount = 7; }, kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 2.4f, 0.5f));
        Assert.Equal(7, pool.Prewarmed);
        Assert.True(h.RunUntil(() => pool.Shots.Count > 0, 3f));
        var shot = pool.Shots[0];
        Assert.Equal(4, shot.power);
        // The enemy may have moved or animated since it fired, so the muzzle is compared with some
        // slack.
        Assert.True(Vector3.Distance(enemy.fireTransform!.Position, shot.pos) < 0.3f);
        // fired towards the player
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, shot.rot), TargetPos(h) - shot.pos) > 0);
    }

    [Fact]
    public void StuckEnemyAsksForATransportAndLandsInThePlayersView()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Walker", speed: 2f);
        // The wall stands one unit in front of the spawn point at 5.6, so the enemy walks into it
        // and gets stuck.
        h.QuietLevel(ctx => Wall(ctx, 4.6f), kind);
        var enemy = h.Spawn(kind, AlongSurface(h, 5.6f, 0.55f));
        var battle = h.Battle;
        bool asked = false;
        Vector3 last = enemy.Transform.Position;
        Vector3? landed = null;
        Assert.True(h.RunUntil(() =>
        {
            // Gathered over time, because the request is gone from the list once the transport is
            // done.
            asked |= battle.CurTransEnemyList.Count > 0;
            var now = enemy.Transform.Position;
            // At speed 2 the enemy covers far less than 2 units between polls, so a jump that long
            // can only be the transport.
            if (Vector3.Distance(now, last) > 2f) landed = now;
            last = now;
            return landed != null;
        }, 6f), "the stuck enemy was never transported");
        Assert.True(asked);
        var up = Vector3.Normalize(TargetPos(h));
        float angle = MathUtil.Angle(up, landed!.Value);
        // Measured at the planet's centre between the player and the landing point, with half a
        // degree of slack at both ends for the drop and the first movement.
        Assert.InRange(angle, 48.7f - 0.5f, 84.3f + 0.5f);
        h.Run(0.1f);
        Assert.Empty(battle.CurTransEnemyList);
    }
}
