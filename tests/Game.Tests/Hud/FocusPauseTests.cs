/*
 * Checks how a running battle reacts when the window loses or regains the focus, by feeding focus
 * changes to the input system and reading the pause panel and the time scale. Each test loads a
 * level through Level, changes the focus and lets two frames pass before looking at the result.
 */
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Hud;

/// <summary>The window losing the focus pauses a battle, as the pause key does, unless the bot plays.</summary>
public sealed class FocusPauseTests : IDisposable
{
    readonly BattleHarness h = new(frameDelta: 0.02f);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Two empty waves give exactly one card draw, after the first. The half second run ends before
    /// that draw opens, so a test starts in plain play.
    /// </summary>
    void Level()
    {
        h.LoadLevel(ctx =>
        {
            var list = Records.Waves(Records.Wave(0), Records.Wave(0));
            ctx.Generator.waveListSo = list;
            ctx.Generator.rookieListSo = list;
            LevelScenePart.Build(ctx);
            BattleHudPart.Build(ctx);
            InputSticks.Build(ctx.World);
        });
        h.Run(0.5f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheFocusPausesTheBattleOnlyWhenAsked(bool pauseOnFocusLoss, bool paused)
    {
        // The setting is made before the level is loaded, so it is in force from the level's first
        // frame.
        GameSettings.Of(h.World).PauseOnFocusLoss = pauseOnFocusLoss;
        Level();
        var ui = UIManager.Instance!;
        var input = h.World.System<InputSystem>();
        input.SetWindowFocused(false);
        h.Host.RunFrames(2);
        Assert.Equal(paused, ui.pauseIntf!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, h.World.Clock.TimeScale);

        // getting the focus back does not resume: the player does
        input.SetWindowFocused(true);
        h.Host.RunFrames(2);
        // The expected value is the same as before the focus came back: a paused battle stays
        // paused and a running one is not paused late.
        Assert.Equal(paused, ui.pauseIntf.ActiveSelf);
    }

    [Fact]
    public void AFocusLossDuringTheCardDrawLeavesTheDrawAsItIs()
    {
        Level();
        Assert.True(h.RunUntil(() => CardManager.Instance!.IsDrawOpen, 10f));
        var ui = UIManager.Instance!;
        h.World.System<InputSystem>().SetWindowFocused(false);
        h.Host.RunFrames(2);
        // The draw already holds the game frozen, so a pause panel on top of it would give the
        // player two things to close.
        Assert.False(ui.pauseIntf!.ActiveSelf);
        Assert.True(CardManager.Instance!.IsDrawOpen);
    }
}
