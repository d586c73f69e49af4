/*
 * Plays battles in a headless world with the autoplay attached, and checks what its bot does. One
 * test boots level 01A and runs it to a settled outcome, comparing the character's input with the
 * bot's sticks at each poll of the loop; the other places two enemies in a quiet level and reads
 * the bot's target, aim and retreat. The driver can be attached before the level boots or after it
 * has loaded, and the tests do one each.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Autoplay;

public class AutoplayTests
{
    [Fact]
    public void TheBotClearsALevelThroughTheCharactersInputAloneAndTakesACardAtEachDraw()
    {
        using var h = BattleHarness.Full(seed: 1);
        var autoplay = AutoplayDriver.Attach(h.World);
        var session = h.BootLevel("01A", Difficulty.Normal);
        // The combo falls back to 0 when it lapses, so its last value can't show that anything was
        // hit. Summing only the rises does: readings of 2, 3, 0, 1 give 2 + 1 + 1 = 4 hits.
        int hits = 0, lastCombo = 0;
        bool inputOnly = true;
        Assert.True(h.RunUntil(() =>
        {
            var c = autoplay.Character;
            if (c != null)
            {
                // what the character does is what the bot's sticks say, nothing else
                var bot = autoplay.Bot;
                // The &= latches, so one mismatch at any poll fails the test at the end. The
                // stick's Y is compared with the world's Z, since the input vector is planar.
                inputOnly &= c.OverrideSource == null && h.World.System<InputSystem>().Virtual.Active && c.IsFire == bot.Fire
                             && Vector3.Distance(c.InputPlanarAxisVector, new Vector3(bot.Move.X, 0, bot.Move.Y)) < 1e-5f;
            }
            int combo = h.Battle.currentCombo;
            if (combo > lastCombo) hits += combo - lastCombo;
            lastCombo = combo;
            return session.Outcome() is { IsOver: true };
        }, 900f));
        var o = session.Outcome()!;
        Assert.True(o.Settled, $"died after {o.WavesCleared} of {o.WavesTotal} waves");
        Assert.Equal(o.WavesTotal, o.WavesCleared);
        Assert.True(inputOnly);
        Assert.True(hits > 0);
        Assert.True(h.Battle.player!.GetComponent<CharaBehaviour>()!.VolleyCount > 0);
        // one card a draw: a draw follows every wave but the last; then the settlement's end button
        var backpack = h.Battle.player.GetComponent<ItemBackpack>()!;
        Assert.Equal(o.WavesTotal - 1, backpack.CardsTaken);
        // besides: a redraw of an offer of common cards (two a run, and the one reset refused without consent) and the doubling asked for
        Assert.InRange(autoplay.Taps, o.WavesTotal, o.WavesTotal + 4);
    }

    [Fact]
    public void TheBotBacksAwayFromAMeleeEnemyAndAimsAtTheNearest()
    {
        using var h = new BattleHarness(seed: 3, recipe: LevelRecipe.Spine.WithCharacter());
        // Huge health and almost no speed keep both enemies alive and in place, so a change in
        // distance comes from the character's own walking.
        var melee = Records.Kind("Brute", type: AttackType.Melee, maxHealth: 100000, speed: 0.01f);
        var remote = Records.Kind("Shooter", type: AttackType.Remote, maxHealth: 100000, speed: 0.01f, atkRange: 0.5f);
        var ctx = h.QuietLevel(null, melee, remote);
        var autoplay = AutoplayDriver.Attach(h.World);
        h.Host.Frame();
        var me = ctx.Character!.Transform;
        var up = Vector3.Normalize(me.Position);
        // The offsets are added to a unit direction, so they act as angles: 0.3 ahead is about 17
        // degrees round the planet, 0.9 behind about 42. That makes the melee enemy the nearest.
        var close = h.Spawn(melee, h.OnSurface(up + me.Forward * 0.3f, 0.5f));
        h.Spawn(remote, h.OnSurface(up - me.Forward * 0.9f, 0.5f));
        float before = Vector3.Distance(me.Position, close.Transform.Position);
        h.Host.RunFrames(3);
        var bot = autoplay.Bot;
        Assert.Same(close.Transform, bot.Target);
        var toClose = MathUtil.ProjectOnPlane(close.Transform.Position - me.Position, me.Up);
        // The aim is a stick value in the character's own right and forward axes, so it is turned
        // into a world direction before it is compared with the flattened line to the enemy.
        var aimWorld = bot.Aim.X * me.Right + bot.Aim.Y * me.Forward;
        Assert.True(MathUtil.Angle(toClose, aimWorld) < 5f);
        Assert.True(bot.Fire);
        h.Run(1.5f);
        Assert.True(Vector3.Distance(me.Position, close.Transform.Position) > before + 2f);
    }
}
