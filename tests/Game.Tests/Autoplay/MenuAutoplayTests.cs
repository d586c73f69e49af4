using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Autoplay;

/// <summary>The bot through the real menus: the rookie level from a fresh save, then the armoury and level select.</summary>
public class MenuAutoplayTests
{
    [Fact]
    public void FromAFreshSaveTheBotPlaysTheRookieLevelThenBuysAndStartsTheNextLevelThroughTheViews()
    {
        using var h = BattleHarness.Full(seed: 2);
        var autoplay = AutoplayDriver.Attach(h.World);
        autoplay.MenuStartsLeft = 2;
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok, boot.Error);
        var session = boot.Session!;
        var viewsSeen = new HashSet<string>();
        Assert.True(h.RunUntil(() =>
        {
            if (MainUIManager.Instance is { } views)
                foreach (var key in new[] { UIMainView.Key, UILevelSelect.Key })
                    if (views.GetUI(key) != null) viewsSeen.Add(key);
            return session.BattlesOver >= 2;
        }, 1200f), $"battles over: {session.BattlesOver}");

        var runs = session.Runs();
        Assert.Equal(2, runs.Count);
        Assert.True(runs[0].Rookie);
        Assert.True(runs[0].Settled);
        Assert.False(runs[1].Rookie);
        // the second level was started from level select, after a visit to the armoury
        Assert.Contains(UILevelSelect.Key, viewsSeen);
        Assert.Equal(2, autoplay.Menus.LevelsStarted);
        var store = PlayerManager.Instance!;
        Assert.False(store.isFirstCome);
        int awarded = runs.Sum(r => r.CoinsAwarded ?? 0);
        Assert.Equal(awarded - autoplay.Menus.CoinsSpent, store.GetCoin());
        Assert.All(autoplay.Menus.Purchases, p => Assert.Equal(p.FromLevel + 1, p.ToLevel));
        Assert.Equal(autoplay.Menus.Purchases.Sum(p => p.Cost), autoplay.Menus.CoinsSpent);
        Assert.True(store.GetLevelUnlock("01A", Difficulty.Hard));
    }

    [Fact]
    public void BackInTheMenuTheBotOpensTheArmouryAndSpendsWhatItCanBeforeTheNextLevel()
    {
        using var h = BattleHarness.Full(seed: 2);
        var autoplay = AutoplayDriver.Attach(h.World);
        var boot = GameBootstrap.Start(h.World, h.Data, null, Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok, boot.Error);
        Assert.True(h.RunUntil(() => PlayerManager.Instance is { IsGunDataLoaded: true }, 5f));
        var store = PlayerManager.Instance!;
        store.isFirstCome = false;
        store.AddCoin(1000);
        var armoury = new List<bool>();
        UIMainViewEvent.OnGunViewChange += armoury.Add;
        Assert.True(h.RunUntil(() => autoplay.Menus.LevelsStarted == 1, 30f));
        // through the panel's own buttons: the blue shotgun unlocked (800); its next level (240) is out of reach and
        // the rest is saved for it rather than spent on the weaker starter gun, which the shotgun replaces
        Assert.Equal(new[] { ("Shotgun_2201", 0, 1, 800) },
            autoplay.Menus.Purchases.Select(p => (p.GunId, p.FromLevel, p.ToLevel, p.Cost)));
        Assert.Equal(1000 - 800, store.GetCoin());
        Assert.Equal(800, autoplay.Menus.CoinsSpent);
        Assert.Equal("Shotgun_2201", store.GetCurGunId());
        // opened once and closed again before the level
        Assert.Equal(1, armoury.Count(open => open));
        Assert.False(armoury[^1]);
        Assert.Equal("01A", boot.Session!.Scenes.CurLevelVariantID);
    }
}
