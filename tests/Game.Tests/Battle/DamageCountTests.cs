/*
 * Wounds, kills and revives one character through direct calls to the battle director, and checks
 * that the damage, death and revive totals carry on across the revival.
 */
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Battle;

public class DamageCountTests
{
    [Fact]
    public void HealthLostDeathsAndRevivesAreCountedAndAKillingHitCountsWhatWasLeft()
    {
        using var h = new BattleHarness(seed: 2, recipe: LevelRecipe.Spine.WithCharacter());
        h.QuietLevel(null);
        h.Host.Frame();
        var battle = h.Battle;
        int max = battle.playerStats!.MAXHealth;
        // Leaves exactly 10 health, so the next hit of 30 adds only 10 and the total is (max - 10)
        // + 10 = max.
        battle.PlayerHasBeenHit(max - 10);
        battle.PlayerHasBeenHit(30); // 10 left: the overkill is not damage taken
        Assert.Equal(max, battle.DamageTaken);
        battle.PlayerHasBeenHit(30); // nothing hurts the dead
        Assert.Equal(max, battle.DamageTaken);
        Assert.True(h.RunUntil(() => battle.IsPlayerDead, 5f)); // the death sequence runs on real time
        Assert.Equal(1, battle.Deaths);
        battle.PlayerRevive();
        Assert.Equal(1, battle.RevivesUsed);
        battle.PlayerHasBeenHit(7);
        Assert.Equal(max + 7, battle.DamageTaken);
        Assert.Equal(1, battle.Deaths);
    }
}
