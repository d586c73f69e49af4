/*
 * Checks the player's health figures: maximum and speed from gun and cards, healing on a kill, and
 * death with revival. Each test builds a stats rig around a plain gun, on a base of 100 health and
 * speed 5, adds cards through the backpack and calls the health component directly. Death is
 * visible outside that component too, since it stops the world's clock until the revival.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Player;

public class HealthTests
{
    static GunDataSO Gun(float solidHp = 0, float solidSpeed = 0) =>
        new() { id = "G", power = 10, atkSpeed = 0.5f, solidMaxHpRate = solidHp, solidMoveSpeedRate = solidSpeed };

    [Fact]
    public void GunAndCardsSetMaximumAndSpeedCurrentHealthStaysOnACard()
    {
        using var rig = new StatsRig(Gun(solidHp: 0.1f, solidSpeed: 0.2f));
        // Gun rates are fractions: 0.1 lifts 100 to 110, and 0.2 lifts speed 5 to 6.
        Assert.Equal(110, rig.Health.MAXHealth);
        Assert.Equal(110, rig.Health.CurrentHealth);
        Assert.Equal(6f, rig.Health.MoveSpeed, 4);
        rig.Backpack.AddCard(StatsRig.Card(CardType.Character, c => { c.maxHpRate = 20; c.moveSpeedRate = 0.1f; }));
        rig.Backpack.AddCard(StatsRig.Card(CardType.Character, c => c.moveSpeedRate = 0.2f));
        Assert.Equal(132, rig.Health.MAXHealth);  // ceil(1.1 x 120)
        Assert.Equal(110, rig.Health.CurrentHealth);
        Assert.Equal(110f / 132f, rig.Health.HealthLeftPercent, 5);
        // The two cards' rates are summed to 1.3, not multiplied to 1.32, and the gun's 1.2 then
        // applies: 7.8.
        Assert.Equal(5f * 1.3f * 1.2f, rig.Health.MoveSpeed, 4);
    }

    [Fact]
    public void KillHealsRoundedUpAndNeverPastTheMaximum()
    {
        using var rig = new StatsRig(Gun());
        rig.Health.OnKilled();
        Assert.Equal(100, rig.Health.CurrentHealth); // full: nothing happens
        rig.Backpack.AddCard(StatsRig.Card(CardType.Character, c => c.healingEfficiencyRate = 0.2f));
        rig.Health.LoseHealth(10);
        rig.Health.OnKilled();
        Assert.Equal(94, rig.Health.CurrentHealth); // 3 x 1.2 = 3.6 -> 4
        rig.Health.OnKilled();
        // From 94 the two kills give 98 and then 102, which is cut to 100.
        rig.Health.OnKilled();
        Assert.Equal(100, rig.Health.CurrentHealth);
    }

    [Fact]
    public void TwoKillingHitsInOneFrameKillOnceAndFreezeTheBattleOnRealTime()
    {
        using var rig = new StatsRig(Gun());
        rig.Health.LoseHealth(95);
        // Only 5 health is left, so this hit stops at zero instead of -5, and the next one must
        // not count as another death.
        rig.Health.LoseHealth(10);
        rig.Health.LoseHealth(10);
        Assert.Equal(0, rig.Health.CurrentHealth);
        Assert.Equal(1, rig.Health.DeathCount);
        Assert.Equal(0f, rig.Health.HealthLeftPercent);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        // Compared exactly after two seconds of frames: with the time scale at zero, game time
        // must not move at all.
        double gameTime = rig.World.Clock.Time;
        rig.Host.RunSeconds(2f);
        Assert.Equal(gameTime, rig.World.Clock.Time);
        rig.Health.OnKilled();  // a kill reported while dying brings nobody back
        Assert.Equal(0, rig.Health.CurrentHealth);

        rig.Health.OnRevive();
        Assert.Equal(100, rig.Health.CurrentHealth);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        // A second death is counted only if the revival cleared the state that made the extra hits
        // above count for nothing.
        rig.Health.LoseHealth(100);
        Assert.Equal(2, rig.Health.DeathCount);
    }
}
