using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Tests.Regression;

/// <summary>An enemy struck dead in the frame it was spawned, before its own first frame, must still die.</summary>
/// <remarks>It used to start up with the hit forgotten and its health already 0, walk on for ever and hold the wave open.</remarks>
public class EarlyKillTests
{
    [Fact]
    public void EnemyKilledBeforeItsFirstFrameDiesAndLeavesTheWave()
    {
        using var h = BattleHarness.Spine(frameDelta: Clock.FixedDeltaTime);
        var kind = Records.Kind("Walker", maxHealth: 10);
        h.QuietLevel(null, kind);
        if (h.Battle.player == null) h.Host.Frame();
        var obj = h.Gen.GenEnemy(kind, h.OnSurface(new System.Numerics.Vector3(0, 0.6f, 0.8f), 0.55f))!;
        var enemy = obj.GetComponent<EnemyBehaviour>()!;

        h.Battle.EnemyHasBeenHit(obj.GetComponent<Collider>()!, 25, enemy.Transform.Position, false);
        Assert.Equal(0, enemy.GetComponent<EnemyStatsDefiner>()!.CurrentHealth);

        Assert.True(h.RunUntil(() => enemy.IsDead, 0.5f), $"still {enemy.CurrentStateID}");
        Assert.DoesNotContain(obj, h.Battle.EnemyList);
        Assert.True(h.RunUntil(() => !obj.IsAlive, 2f));
    }
}
