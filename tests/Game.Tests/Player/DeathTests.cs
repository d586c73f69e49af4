/*
 * Follows the player's death and revival as the battle director runs them. A lethal hit stops the
 * game clock and moves the animator to real time, so the fall can still play, and the fail screen
 * comes up about a second and a half later. Reviving has to restore health, clock and animator
 * together.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The character in a level with the battle director, hit through the director as enemies hit it.</summary>
public class DeathTests
{
    [Fact]
    public void TwoKillingHitsInOneFrameRunTheDeathSequenceOnceOnRealTimeAndARevivePutsItAllBack()
    {
        using var h = BattleHarness.Spine();
        h.Recipe = h.Recipe.WithCharacter();
        h.QuietLevel(ctx => BattleHudPart.Build(ctx));
        h.Host.Frame();
        var battle = h.Battle;
        var ui = UIManager.Instance!;
        var stats = battle.player!.GetComponent<PlayerStatsDefiner>()!;
        var anim = battle.player.GetComponent<Animator>()!;
        Assert.Same(stats, battle.playerStats);
        Assert.NotNull(battle.charaCameraTransform);

        // Leaves 1 health, so the next hit kills and the third lands on a player already at zero.
        battle.PlayerHasBeenHit(stats.CurrentHealth - 1);
        battle.PlayerHasBeenHit(5);
        battle.PlayerHasBeenHit(5);
        Assert.Equal(0, stats.CurrentHealth);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(anim.GetBool(PlayerStatsDefiner.DieParameter));
        Assert.Equal(TimeMode.Real, anim.UpdateMode);

        // Stopping at 1.4 s and again at 1.6 s brackets the delay before the fail screen.
        h.Run(1.4f);
        Assert.False(ui.IsFailShown);
        Assert.False(battle.IsPlayerDead);
        h.Run(0.2f);
        Assert.True(ui.IsFailShown);
        Assert.True(battle.IsPlayerDead);
        Assert.Equal(CharacterAnimation.Die, anim.CurrentStateName); // the fall played while the battle stood still
        h.Run(3f);
        Assert.True(ui.IsFailShown);

        battle.PlayerRevive();
        Assert.Equal(stats.MAXHealth, stats.CurrentHealth);
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(anim.GetBool(PlayerStatsDefiner.DieParameter));
        Assert.Equal(TimeMode.Game, anim.UpdateMode);
        // The animator is back on game time, so reaching idle also depends on the clock running
        // again.
        h.Run(0.5f);
        Assert.Equal(CharacterAnimation.Idle, anim.CurrentStateName);
    }
}
