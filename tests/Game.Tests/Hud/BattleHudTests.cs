/*
 * Plays short levels of empty waves with the HUD built in and checks what the player sees:
 * counters, card draw, pause panel, wound effects, health bar and damage numbers. Level must run
 * first, because the Ui and Cards shortcuts read static instances that the loaded scene supplies.
 * Tests then step the harness in 0.02 s frames, act through taps, keys or direct calls on the
 * battle, and read widget values back. Several tests set the time scale to 0 to tell what follows
 * game time from what must keep moving during a freeze.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Hud;

/// <summary>The HUD, the card draw and the pause panel in a level scene, driven through taps on their widgets.</summary>
public sealed class BattleHudTests : IDisposable
{
    /// <summary>
    /// The frame length matters to the assertions: one frame of the wound flash, for example, is
    /// worth exactly 0.02 s of fading.
    /// </summary>
    readonly BattleHarness h = new(frameDelta: 0.02f);
    readonly InputSystem input;

    public BattleHudTests()
    {
        input = h.World.System<InputSystem>();
        input.ScreenSize = new Vector2(1920, 1080);
        // With no mouse present, the touches sent by Tap are the pointer input the widgets get.
        input.MousePresent = false;
    }

    public void Dispose() => h.Dispose();

    /// <summary>A level of empty waves, so each wave ends as soon as it starts and a draw follows every wave but the last.</summary>
    LevelBuildContext Level(int waves = 3, IEnumerable<CardDataSO>? deck = null)
    {
        // Order matters in this callback. The waves are assigned before the scene parts are built,
        // while the deck can only be replaced afterwards, once there is a CardManager in the scene
        // to find.
        return h.LoadLevel(ctx =>
        {
            var list = Records.Waves(Enumerable.Range(0, waves).Select(_ => Records.Wave(0)).ToArray());
            // Both lists get the same waves, so the level is the same whichever of them is played.
            ctx.Generator.waveListSo = list;
            ctx.Generator.rookieListSo = list;
            LevelScenePart.Build(ctx);
            BattleHudPart.Build(ctx);
            if (deck != null) ctx.Scene.Find<CardManager>(includeInactive: true)!.cardListSo = new CardListSO { allCardDataList = deck.ToList() };
            InputSticks.Build(ctx.World);
        });
    }

    /// <summary>
    /// Valid only after Level has loaded a scene; the null-forgiving operator hides a missing
    /// instance until it is used.
    /// </summary>
    UIManager Ui => UIManager.Instance!;
    CardManager Cards => CardManager.Instance!;

    /// <summary>
    /// Presses the centre of the widget for one frame and releases it for another, so press and
    /// release are seen as separate steps. Each tap therefore advances the host by two frames,
    /// which timing checks around it must allow for.
    /// </summary>
    void Tap(SceneObject widget)
    {
        var p = widget.GetComponent<UIRect>()!.ScreenCenter;
        input.SetTouch(7, p);
        h.Host.Frame();
        input.EndTouch(7);
        h.Host.Frame();
    }

    /// <summary>
    /// Fails the test by itself if no draw opens within 10 s, so callers can rely on an open draw
    /// afterwards.
    /// </summary>
    void RunToDraw() => Assert.True(h.RunUntil(() => Cards.IsDrawOpen, 10f), "no card draw opened");

    [Fact]
    public void TheEnemyCounterIsEmptyFromAWavesAnnouncementToItsStart()
    {
        Level(waves: 3);
        h.Host.Frame();
        Assert.Equal("", Ui.MonsterLeft!.Value);
        Assert.True(h.RunUntil(() => Ui.MonsterLeft.Value != "", 3f), "the first wave's counter never showed");
        Assert.Equal("怪物： 00 / 00", Ui.MonsterLeft.Value);
        // the last wave had 7 enemies: its total must not stand beside the next wave's number
        h.Battle.currentWaveAllEnemyCount = 7;
        Ui.UpdateEnemyCountInfo();
        Assert.Equal("怪物： 00 / 07", Ui.MonsterLeft.Value);
        RunToDraw();
        Assert.Equal("波次： 02 / 03", Ui.WaveCount!.Value);
        Assert.Equal("", Ui.MonsterLeft.Value);
        // The draw has to be closed before the next wave can start and bring the counter back.
        Assert.True(Cards.TakeFirstOffer());
        Assert.True(h.RunUntil(() => Ui.MonsterLeft.Value != "", 5f), "the second wave's counter never showed");
        Assert.Equal("怪物： 00 / 00", Ui.MonsterLeft.Value);
    }

    [Fact]
    public void TheCountersShowTheBattleInTheirFormats()
    {
        Level(waves: 3);
        h.Host.Frame();
        Assert.Equal("波次： 01 / 03", Ui.WaveCount!.Value);
        Assert.Equal("0", Ui.coinText!.Value);
        Assert.Equal("100 / 100", Ui.playerHealthText!.Value);

        h.Run(1.5f);
        // About 1.52 s have passed, so only the minutes and seconds are compared and the
        // hundredths are left open.
        Assert.StartsWith("00:01:", Ui.countTimeText!.Value);
        h.Battle.StarCollected();
        h.Battle.StarCollected();
        Assert.Equal("2", Ui.coinText.Value);
        // the first wave begins two seconds in
        h.Run(0.6f);
        // By now 0.02 + 1.5 + 0.6 = 2.12 s have passed, so the wave has begun and the counter is
        // no longer blank. The fields are written directly, hence the explicit refresh below.
        h.Battle.currentWaveRestEnemyCount = 4;
        h.Battle.currentWaveAllEnemyCount = 9;
        Ui.UpdateEnemyCountInfo();
        Assert.Equal("怪物： 04 / 09", Ui.MonsterLeft!.Value);

        RunToDraw();
        Assert.Equal("波次： 02 / 03", Ui.WaveCount.Value);
    }

    [Fact]
    public void ADrawFreezesTheGameLocksTheInputAndATapOnACardTakesItAndGoesOn()
    {
        Level(waves: 2);
        RunToDraw();
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(Ui.IsCardDrawShown);
        Assert.Equal(3, Ui.CurrentDrawCards.Count);
        Assert.True(Ui.IsInputLocked);
        Assert.True(InputManager.Instance!.LockInputFlag);
        Assert.False(Ui.pauseButton!.Interactable);
        Assert.Equal("2/2", Ui.redrawButtonText!.Value);
        Assert.Equal("1/1", Ui.upgradeButtonText!.Value);
        // The text is kept so that it can be compared after the tap, whose two frames would move a
        // running clock by 0.04 s.
        var clock = Ui.countTimeText!.Value;

        // The second card is used rather than the first, so a tap that merely took the first offer
        // could not be mistaken for a hit on the right widget when the layout is checked by eye or
        // debugger. Its background must be the one belonging to its rarity.
        var second = Ui.CurrentDrawCards[1].GetComponent<CardUI>()!;
        Assert.Equal(second.BackgroundOf(second.Card!.Rarity), second.Background);
        Tap(Ui.CurrentDrawCards[1]);
        Assert.Empty(Ui.CurrentDrawCards);
        Assert.False(Cards.IsDrawOpen); // taken
        Assert.Equal(clock, Ui.countTimeText.Value); // the clock stood still through the draw
        // Taking the card closes the draw within the tap, but the end of the draw, the time scale
        // and the input lock are read only after one more frame.
        h.Host.Frame();
        Assert.True(Cards.IsDrawCardEnd);
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(Ui.IsCardDrawShown);
        Assert.False(Ui.IsInputLocked);
        Assert.False(InputManager.Instance!.LockInputFlag);

        Assert.True(h.RunUntil(() => h.Battle.IsSettled, 5f)); // the last wave needs no draw
    }

    [Fact]
    public void TheResetButtonShowsOnlyOnceBothAllowancesAreSpent()
    {
        Level(waves: 3);
        RunToDraw();
        // The buttons are reached through their labels: each label's parent is the button object
        // that takes the tap and carries the CanvasGroup.
        var redraw = Ui.redrawButtonText!.SceneObject.Transform.Parent!.SceneObject;
        var upgrade = Ui.upgradeButtonText!.SceneObject.Transform.Parent!.SceneObject;
        Assert.False(Ui.resetCardOpTimeButton!.ActiveSelf);

        Assert.True(Widgets.IsUsable(redraw) && Widgets.IsUsable(upgrade));
        Tap(redraw);
        // Two redraws use up the allowance of 2, taking the label from 2/2 to 0/2, while the
        // single upgrade is still unspent.
        Tap(redraw);
        Assert.Equal("0/2", Ui.redrawButtonText.Value);
        Assert.False(Widgets.IsUsable(redraw));
        Assert.Equal(Widgets.UnusableAlpha, redraw.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(Ui.resetCardOpTimeButton.ActiveSelf); // an upgrade is still left
        Tap(upgrade);
        Assert.Equal("0/1", Ui.upgradeButtonText.Value);
        Assert.False(Widgets.IsUsable(upgrade));
        // a spent button takes no tap
        Tap(upgrade);
        Assert.Equal("0/1", Ui.upgradeButtonText.Value);
        Assert.True(Ui.resetCardOpTimeButton.ActiveSelf);

        // with no rewarded videos in this build the reset does nothing
        Tap(Ui.resetCardOpTimeButton);
        // Both allowances are still at 0 and the 2 resets are untouched, so the tap neither
        // refilled anything nor used up a reset.
        Assert.Equal((0, 0, 2), (Cards.CurReDrawTime, Cards.CurUpgradeTime, Cards.CurResetTime));
    }

    [Fact]
    public void ADrawWithNothingToOfferShowsAContinueButtonThatLetsTheBattleGoOn()
    {
        // Two cards are one short of the three that a draw shows, and the draw then offers none at
        // all instead of a partial hand.
        var two = Enumerable.Range(0, 2).Select(i => new CardDataSO { id = "c" + i, description = "d" + i, pickWeight = 1 });
        Level(waves: 2, deck: two);
        RunToDraw();
        Assert.Empty(Ui.CurrentDrawCards);
        Assert.True(Ui.continueButton!.ActiveSelf);
        h.Run(3f);
        Assert.False(h.Battle.IsSettled); // nothing closes it by itself

        Tap(Ui.continueButton);
        // As with a taken card, the end of the draw is read one frame after the tap.
        h.Host.Frame();
        Assert.True(Cards.IsDrawCardEnd);
        Assert.False(Ui.continueButton.ActiveSelf);
        Assert.True(h.RunUntil(() => h.Battle.IsSettled, 5f));
    }

    [Fact]
    public void PauseFreezesTheGameAndLocksTheInputUntilResumed()
    {
        Level();
        // Half a second in, the level is running and the first wave, due at two seconds, has not
        // begun, so no card draw can get in the way of the pause.
        h.Run(0.5f);
        Tap(Ui.pauseButton!.SceneObject);
        Assert.True(Ui.pauseIntf!.ActiveSelf);
        Assert.Equal(0f, h.Clock.TimeScale);
        Assert.True(InputManager.Instance!.LockInputFlag);
        Assert.False(Ui.pauseButton.Interactable);

        // The resume button is found by its path under the pause panel, so renaming or moving
        // either object in the hierarchy breaks this lookup.
        Tap(Ui.pauseIntf.Transform.Find("Window/ResumeButton")!.SceneObject);
        Assert.False(Ui.pauseIntf.ActiveSelf);
        Assert.Equal(1f, h.Clock.TimeScale);
        Assert.False(InputManager.Instance.LockInputFlag);
        Assert.True(Ui.pauseButton.Interactable);
    }

    [Fact]
    public void TheBackKeyPausesAndResumesButNotOverTheCardDraw()
    {
        Level();
        h.Run(0.5f);
        // Two frames pass after each key press, so its effect has been applied before the panel
        // and the time scale are read.
        void Back() { input.TapKey(Key.Escape); h.Host.Frame(); h.Host.Frame(); }
        Back();
        Assert.True(Ui.pauseIntf!.ActiveSelf);
        Assert.Equal(0f, h.Clock.TimeScale);
        Back();
        Assert.False(Ui.pauseIntf.ActiveSelf);
        Assert.Equal(1f, h.Clock.TimeScale);

        RunToDraw();
        Back();
        Assert.False(Ui.pauseIntf.ActiveSelf); // the draw keeps the input; the key must not unfreeze it
        Assert.True(Cards.IsDrawOpen);
        // The panel staying shut is not enough: a key press treated as a resume would set the time
        // scale back to 1 under the open draw.
        Assert.Equal(0f, h.Clock.TimeScale);
    }

    [Fact]
    public void TheWoundFlashIsBriefAndLightAndFadesEvenWhileTheBattleIsFrozen()
    {
        Level();
        h.Host.Frame();
        h.Battle.PlayerHasBeenHit(10);
        // The mask is at its peak of 0.5 as soon as the hit is reported, before any frame has run.
        Assert.Equal(0.5f, Ui.woundedMask!.Alpha, 3);
        Assert.Equal("90 / 100", Ui.playerHealthText!.Value);
        h.Host.Frame();
        Assert.InRange(Ui.woundedMask.Alpha, 0.45f, 0.47f); // 0.5 - 0.02 s x 2 per second

        // a pause (or the death, or the card draw) freezes the battle, not the flash: no red panel
        h.Clock.TimeScale = 0;
        // At 2 per second the remaining 0.46 needs 0.23 s, so 0.3 s is enough, provided the fade
        // runs on time that ignores the scale of 0.
        h.Run(0.3f);
        Assert.Equal(0f, Ui.woundedMask.Alpha);
        h.Clock.TimeScale = 1;
    }

    [Fact]
    public void LowHealthLightsTheVignetteAndHealingPutsItOut()
    {
        Level();
        h.Host.Frame();
        // A hit of 75 leaves 25 of 100 health, low enough to light the vignette within half a
        // second.
        h.Battle.PlayerHasBeenHit(75);
        h.Run(0.5f);
        Assert.True(Ui.lowHealthVignette!.Color.W > 0.3f, $"vignette {Ui.lowHealthVignette.Color.W}");
        var stats = (StandInTarget)h.Battle.playerStats!;
        // Writing the field bypasses the battle's own hit handling, so the HUD learns of the new
        // health only through the UpdateHealthInfo call that follows.
        stats.currentHealth = 90;
        Ui.UpdateHealthInfo();
        h.Run(1f);
        Assert.True(Ui.lowHealthVignette.Color.W < 0.02f, $"vignette {Ui.lowHealthVignette.Color.W}");
    }

    [Fact]
    public void TheHealthBarSlidesToTheHealthAndTakesItsColour()
    {
        Level();
        h.Host.Frame();
        var stats = (StandInTarget)h.Battle.playerStats!;
        stats.LoseHealth(75);
        Ui.UpdateHealthInfo();
        h.Run(0.1f);
        // The bar starts at 100 and heads for 25. After 0.1 s it must be strictly between the two,
        // which rules out both a jump and a bar that has not moved; after 0.4 s in all it must
        // have arrived.
        Assert.InRange(Ui.playerHealthBar!.Value, 26f, 99f); // on its way
        h.Run(0.3f);
        Assert.Equal(25f, Ui.playerHealthBar.Value, 2);
        // At a quarter of full health the first of the default colours applies. The distance check
        // leaves room for float error in the blend.
        Assert.True(Vector4.Distance(BattleHud.DefaultHpColours()[0].col, Ui.playerHealthImg!.Color) < 1e-3f);
        Assert.Equal("25 / 100", Ui.playerHealthText!.Value);
    }

    [Fact]
    public void TheHealthBarEmptiesWhileTheDeathHasFrozenTheBattle()
    {
        Level();
        h.Host.Frame();
        var stats = (StandInTarget)h.Battle.playerStats!;
        stats.LoseHealth(100);
        Ui.UpdateHealthInfo();
        // The freeze comes after the HUD has been told of the death but before any frame has moved
        // the bar, so the whole slide from 100 to 0 has to happen at time scale 0.
        h.Clock.TimeScale = 0f;
        h.Run(0.4f);
        Assert.Equal(0f, Ui.playerHealthBar!.Value);
        Assert.Equal("0 / 100", Ui.playerHealthText!.Value);
    }

    [Fact]
    public void ADamageNumberHopsGrowsFadesAndIsGoneAfterOneSecond()
    {
        Level();
        h.Host.Frame();
        var cam = Camera.Main(h.World)!;
        // A point on the camera's forward axis projects to the middle of the screen, which gives
        // the numbers a known starting position.
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        Ui.CanvasPerformDamage(ahead, 25, false);
        Ui.CanvasPerformDamage(ahead, 40, true);
        h.Host.Frame();
        var layer = Ui.damageCanvas!.Transform;
        Assert.Equal(2, layer.ChildCount);
        // Children are in the order of the calls above, so index 0 is the normal 25 and index 1
        // the critical 40.
        var normal = layer.GetChild(0).SceneObject.GetComponent<DamageText>()!;
        var critical = layer.GetChild(1).SceneObject.GetComponent<DamageText>()!;
        Assert.Equal("25", normal.Label!.Value);
        Assert.Equal("40", critical.Label!.Value);
        var start = normal.Rect!.AnchoredPosition;
        Assert.InRange(start.Length(), 0f, 30f); // straight ahead of the camera: the middle of the screen

        h.Run(0.5f);
        // Halfway through its life a number is at its larger size: 1.3 for a normal hit and 1.6
        // for a critical one.
        Assert.Equal(1.3f, normal.Transform.LocalScale.X, 2);
        Assert.Equal(1.6f, critical.Transform.LocalScale.X, 2);
        // Alpha is forced to 1 on both sides because the label may already be fading; only the
        // tint is compared.
        Assert.Equal(critical.critiCol with { W = 1 }, critical.Label.Color with { W = 1 });
        h.Run(0.22f);
        // After 0.02 + 0.5 + 0.22 = 0.74 s the number has finished fading and has hopped 100 to
        // 150 units right and up. The bounds are widened by 0.1 for rounding, and the range allows
        // for a hop that differs from one number to the next.
        var moved = normal.Rect.AnchoredPosition - start;
        Assert.InRange(moved.X, 99.9f, 150.1f);
        Assert.InRange(moved.Y, 99.9f, 150.1f);
        Assert.Equal(0f, normal.Label.Color.W, 3);

        // This brings the total to 1.04 s, just over the one-second life.
        h.Run(0.3f);
        // gone from the screen, kept switched off for the next hits
        Assert.False(normal.SceneObject.ActiveInHierarchy);
        Assert.False(critical.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AStormOfHitsShowsAtMostSixtyFourNumbersTheNewestTakingOverTheOldest()
    {
        Level();
        h.Host.Frame();
        var cam = Camera.Main(h.World)!;
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        // Numbers 1 to 64 fill the places, then 65 to 100 take over those of 1 to 36, so 37 to 100
        // remain. The critical 20 is taken over by 20 + 64 = 84.
        for (int i = 1; i <= 100; i++) Ui.CanvasPerformDamage(ahead, i, i == 20);
        h.Host.Frame();
        var layer = Ui.damageCanvas!.Transform;
        Assert.Equal(64, layer.ChildCount);
        var shown = Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).SceneObject.GetComponent<DamageText>()!).ToList();
        Assert.All(shown, n => Assert.True(n.SceneObject.ActiveInHierarchy));
        // Both sides are sorted as strings, so the odd text order (100 before 37) is the same on
        // each, and the order of the children does not matter.
        Assert.Equal(Enumerable.Range(37, 64).Select(i => i.ToString()).Order(), shown.Select(n => n.Label!.Value).Order());
        // a number taken over starts afresh: 84 took over the critical 20, and wears no tint, as 85 does not
        h.Run(0.3f);
        // 84 and 85 were spawned in the same frame and have the same age, so any difference in
        // colour could only be a tint left over from the critical hit.
        var reused = shown.Single(n => n.Label!.Value == "84");
        var plain = shown.Single(n => n.Label!.Value == "85");
        Assert.Equal(plain.Label!.Color, reused.Label!.Color);
    }
}
