/*
 * Boots complete levels, lets the autoplay bot play them to the end and checks the outcome against
 * the card manager, the HUD and the log. The driver is attached before the level boots, so it is
 * there from the first frame, and the seed is passed in to pin each case's randomness.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Hud;

/// <summary>A whole level played by the bot with the real character, HUD, cards, effects, stars and pools.</summary>
public class FullBattleTests
{
    [Theory]
    [InlineData("01A", Difficulty.Normal, 1)]
    [InlineData("01B", Difficulty.Normal, 2)] // a variant with live spikes
    public void TheBotSettlesTheLevelCollectingStarsAndTakingACardAtEveryDraw(string variant, Difficulty difficulty, int seed)
    {
        using var h = BattleHarness.Full(seed: seed);
        var autoplay = AutoplayDriver.Attach(h.World);
        var session = h.BootLevel(variant, difficulty);
        // The limit of 1200 s is there to stop a run that hangs; a finished run ends as soon as
        // the outcome is over, whether won or lost.
        Assert.True(h.RunUntil(() => session.Outcome() is { IsOver: true }, 1200f), "the run never ended");

        var o = session.Outcome()!;
        Assert.True(o.Settled, $"died after {o.WavesCleared} of {o.WavesTotal} waves");
        Assert.Equal(o.WavesTotal, o.WavesCleared);
        Assert.True(o.CoinsCollected > 0);
        var cards = CardManager.Instance!;
        // A draw follows each wave except the last, so a level of 5 waves opens 4.
        Assert.Equal(o.WavesTotal - 1, cards.DrawsOpened);
        Assert.Equal(cards.DrawsOpened, cards.CardsTaken + cards.DrawsSkipped);
        Assert.Equal(0, cards.DrawsSkipped); // the shipped deck always has cards to offer
        Assert.Equal(HudText.Number(o.CoinsCollected), UIManager.Instance!.coinText!.Value);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("Exception"));
        // Inactive objects are included because a switched-off group must still be found. A level
        // without any group gives null, which counts as spikes off.
        var spikes = h.World.Scenes.Select(s => s.Find<SpikeManager>(includeInactive: true)).FirstOrDefault(m => m != null);
        Assert.Equal(h.Data.FindVariant(variant)!.ActiveSpike, spikes != null && spikes.SceneObject.ActiveSelf);
    }
}
