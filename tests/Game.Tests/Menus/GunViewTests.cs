/*
 * Exercises the armoury, a strip of six cards that scrolls over a longer ring of guns, through
 * simulated touches. ArmouryRig builds the view over an in-memory store and offers taps, drags and
 * lookups; GunViewTests uses it for scrolling, selection, costs and labels, and GunViewBotTests
 * lets the bot spend coins through the same buttons. A touch moves the strip, the card that ends
 * in the centre becomes the selection, and an owned gun is equipped by being selected. Store
 * changes that decide the first layout must go into the rig's setup callback, and positions are
 * compared after Settle.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Progression;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Menus;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The armoury over a save store kept in memory, driven by taps and drags on its widgets (1 screen pixel = 1 layout unit).</summary>
sealed class ArmouryRig : IDisposable
{
    readonly StoreRig rig;
    readonly Canvas canvas;

    public ArmouryRig(Action<PlayerManager>? setup = null)
    {
        rig = new StoreRig();
        Input.ScreenSize = new Vector2(1920, 1080);
        // With no mouse present, the touches below are the only pointer input.
        Input.MousePresent = false;
        // Runs before the view is built, because the list is rotated round the gun that is
        // equipped at that time.
        setup?.Invoke(Store);
        // LastMessage looks for the manager this creates; without it there would be no top canvas
        // to read messages from.
        MenuSceneBuilder.BuildViewManager(World.ActiveScene);
        canvas = Canvas.Create(World, "Armoury", new Vector2(1920, 1080));
        View = GunViewLayout.Build(canvas.Transform);
        // Puts the view at its entered position directly, so cards and buttons can be hit without
        // playing an entry slide.
        UIRect.Of(View.SceneObject).AnchoredPosition = new Vector2(GunViewLayout.EnterPosX, 0);
        Host.RunFrames(3);
        Assert.Equal(6, View.GunItemList.Count);
    }

    public GameWorld World => rig.World;
    public HeadlessHost Host => rig.Host;
    public PlayerManager Store => rig.Store;
    public InputSystem Input => World.System<InputSystem>();
    public GunView View { get; }
    /// <summary>
    /// The distance between neighbouring cards. Tests express positions as multiples of it, so they
    /// hold for another spacing.
    /// </summary>
    public float D => View.GunItemList[0].distance;

    /// <summary>
    /// Read in list order, which runs from left to right on screen, also after cards have been
    /// recycled.
    /// </summary>
    public string[] CardGuns => View.GunItemList.Select(c => c.GunDataSo!.ID).ToArray();
    public float[] CardXs => View.GunItemList.Select(c => c.GetItemPosX()).ToArray();

    /// <summary>
    /// Finds the card showing this gun at the moment and throws if none does, since there are more
    /// guns than cards. After a scroll the same card may show another gun, so look it up again.
    /// </summary>
    public GunItem Card(string id) => View.GunItemList.First(c => c.GunDataSo!.ID == id);

    /// <summary>
    /// Press and release each get a frame of their own, so the input system sees the touch go down
    /// before it goes up.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Input.SetTouch(5, at);
        Host.Frame();
        Input.EndTouch(5);
        Host.Frame();
    }

    public void Tap(SceneObject widget) => Tap(widget.GetComponent<UIRect>()!.ScreenCenter);

    /// <summary>A drag of <paramref name="dx"/> pixels in steps, the first past the drag threshold so every pixel moves the strip.</summary>
    public void Drag(float dx, Vector2? from = null, int steps = 8)
    {
        // Card 2 is the centred one at rest, so a drag starts in the middle of the strip unless
        // told otherwise.
        var p = from ?? View.GunItemList[2].RectTs.ScreenCenter;
        Input.SetTouch(6, p);
        Host.Frame();
        for (int i = 0; i < steps; i++)
        {
            p.X += dx / steps;
            Input.SetTouch(6, p);
            Host.Frame();
        }
        Input.EndTouch(6);
        Host.Frame();
    }

    /// <summary>
    /// Longer than the scroll, which takes about 0.2 s, so the strip is at rest afterwards.
    /// </summary>
    public void Settle() => Host.RunSeconds(0.4f);

    /// <summary>
    /// Null when there is no manager, no top canvas or no message on it, so a missing message fails
    /// a comparison instead of throwing.
    /// </summary>
    public string? LastMessage() =>
        World.ActiveScene.Find<MainUIManager>() is { } m && m.topCanvas != null
            ? m.topCanvas.SceneObject.GetComponentInChildren<UIMessage>()?.messageText?.Value
            : null;

    public void Dispose()
    {
        rig.Dispose();
    }
}

public sealed class GunViewTests
{
    /// <summary>
    /// The three rows are the same ring of nine guns, turned so that the equipped one sits at index
    /// 2, the centre card. With MachineGun_1301 equipped, the two guns before it fill the places to
    /// its left and the rest follow to the right.
    /// </summary>
    [Theory]
    [InlineData("MachineGun_1201", new[] { "Launcher_4301", "MachineGun_1401", "MachineGun_1201", "Shotgun_2201", "MachineGun_1301", "Shotgun_2301", "Beam_3201", "Launcher_4201", "Beam_3301" })]
    [InlineData("Shotgun_2201", new[] { "MachineGun_1401", "MachineGun_1201", "Shotgun_2201", "MachineGun_1301", "Shotgun_2301", "Beam_3201", "Launcher_4201", "Beam_3301", "Launcher_4301" })]
    [InlineData("MachineGun_1301", new[] { "MachineGun_1201", "Shotgun_2201", "MachineGun_1301", "Shotgun_2301", "Beam_3201", "Launcher_4201", "Beam_3301", "Launcher_4301", "MachineGun_1401" })]
    public void TheListIsRotatedSoTheEquippedGunIsCentredAndTheSixCardsWrapRound(string equipped, string[] rotated)
    {
        using var a = new ArmouryRig(store =>
        {
            var so = store.GetGunDataSoByID(equipped)!;
            // Raises a locked gun to level 1 first, so the gun being equipped is an owned one.
            if (store.GetGunLv(equipped) == 0) store.UpgradeGunLv(equipped);
            store.SetCurGunId(so);
        });
        Assert.Equal(rotated, a.View.SkinDataList.Select(g => g.ID).ToArray());
        // six cards show the first six of the ring (more guns than cards: no wrap yet)
        Assert.Equal(rotated.Take(6).ToArray(), a.CardGuns);
        Assert.Equal(new[] { -2, -1, 0, 1, 2, 3 }.Select(i => i * a.D).ToArray(), a.CardXs);
        Assert.Equal(equipped, a.View.CurSkinData!.ID);
        // drawn on top, full size and without shadow; the neighbours smaller and shaded, the outer ones at the minimum
        var centre = a.Card(equipped);
        Assert.Equal(centre.Transform, centre.Transform.Parent!.GetChild(centre.Transform.Parent.ChildCount - 1));
        Assert.Equal(1.2f, centre.Transform.LocalScale.X, 4);
        Assert.Equal(0f, centre.shadowImg!.Color.W, 4);
        Assert.Equal(1.0f, a.View.GunItemList[1].Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, a.View.GunItemList[1].shadowImg!.Color.W, 4);
        Assert.Equal(0.8f, a.View.GunItemList[0].Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ASwipeRecyclesTheSameSixCardsAsARingAndEquipsEveryOwnedGunItPasses()
    {
        using var a = new ArmouryRig(store => store.UpgradeGunLv("MachineGun_1301"));
        var cards = a.View.GunItemList.ToHashSet();
        int n = a.View.SkinDataList.Count;
        var equipped = new List<string>();
        // Subscribed once the view is up, so only the changes made by swiping are collected.
        PlayerManager.OnGunChange += equipped.Add;
        for (int step = 0; step < 3 * n; step++)
        {
            a.Drag(-a.D, steps: 4);
            a.Settle();
            Assert.Equal(cards, a.View.GunItemList.ToHashSet()); // nothing made, nothing destroyed
            var xs = a.CardXs;
            // Checking the gaps from left to right also shows that the list is still in screen
            // order after a card has moved to the other end.
            for (int i = 1; i < xs.Length; i++) Assert.Equal(a.D, xs[i] - xs[i - 1], 2);
            // Neighbouring cards hold neighbouring guns, counted modulo the ring: with nine guns,
            // index 8 is followed by 0.
            for (int i = 1; i < 6; i++)
                Assert.Equal((a.View.GunItemList[i - 1].CurIdx + 1) % n, a.View.GunItemList[i].CurIdx);
            Assert.Contains(0f, xs.Select(x => MathF.Round(x, 2)));
        }
        // three laps: the two owned guns took turns, the locked ones were never equipped
        Assert.Equal(["MachineGun_1301", "MachineGun_1201"], equipped.Distinct().Order().Reverse().ToArray());
        // 27 single steps round nine guns end on the gun they began with, which was equipped again
        // on passing.
        Assert.Equal(a.View.CurSkinData!.ID == "MachineGun_1301" ? "MachineGun_1301" : "MachineGun_1201", a.Store.GetCurGunId());

        // and back the other way
        for (int step = 0; step < n; step++) { a.Drag(a.D, steps: 4); a.Settle(); }
        Assert.Equal(cards, a.View.GunItemList.ToHashSet());
    }

    [Fact]
    public void LettingGoSnapsTheCardDrawnOnTopIntoTheCentre()
    {
        using var a = new ArmouryRig();
        string start = a.View.CurSkinData!.ID;
        // Held as an object and not as an index, because the list order shifts when cards are
        // recycled.
        var right = a.View.GunItemList[3];

        // half a spacing: the neighbour stops short of the centre zone, so the old centre is still on top and goes back
        a.Drag(-0.5f * a.D);
        Assert.Equal(-0.5f * a.D, a.Card(start).GetItemPosX(), 2);
        a.Settle();
        Assert.Equal(0f, a.Card(start).GetItemPosX(), 2);
        Assert.Equal(start, a.View.CurSkinData!.ID);

        // past half a spacing the neighbour enters the zone, is drawn on top, becomes the selection and is centred
        a.Drag(-0.7f * a.D);
        // The selection has already changed at release, before the strip has finished moving. The
        // neighbour stopped at 0.3 of a spacing, from where the snap pulls it to 0.
        Assert.Equal(right.GunDataSo, a.View.CurSkinData);
        a.Host.RunSeconds(0.1f);
        Assert.True(a.View.IsMoving);
        a.Settle();
        Assert.Equal(0f, right.GetItemPosX(), 2);
        Assert.Equal(-a.D, a.Card(start).GetItemPosX(), 2);
    }

    [Fact]
    public void ClickingACardScrollsItToTheCentreInAFifthOfASecondAndTheCentredCardDoesNothing()
    {
        using var a = new ArmouryRig();
        var centre = a.View.GunItemList[2];
        var xs = a.CardXs;
        // Shows that the card itself receives a touch at its centre, so the unmoved strip below
        // means the tap did nothing and not that it missed.
        var hit = a.World.System<UIEventSystem>().Raycast(centre.RectTs.ScreenCenter);
        Assert.Equal(centre.SceneObject, hit);
        a.Tap(centre.RectTs.ScreenCenter);
        a.Settle();
        Assert.Equal(xs, a.CardXs);

        var twoRight = a.View.GunItemList[4];
        a.Tap(twoRight.RectTs.ScreenCenter);
        a.Host.RunSeconds(0.1f);
        // The card starts at two spacings. Strictly between there and 0 after 0.1 s, it must be
        // sliding rather than jumping.
        Assert.InRange(twoRight.GetItemPosX(), 0.01f, 2 * a.D - 0.01f);
        a.Host.RunSeconds(0.15f);
        Assert.Equal(0f, twoRight.GetItemPosX(), 2);
        Assert.Equal(twoRight.GunDataSo, a.View.CurSkinData);
        // Sorted because only the set of places matters here. Two spacings to the left would put
        // the outer cards at -4 and -3; moved on by six they fill 2 and 3.
        var after = a.View.GunItemList.Select(c => c.GetItemPosX()).Order().ToArray();
        // 2 spacings to the left; the card pushed out on the left was brought round to the right
        Assert.Equal(new[] { -2, -1, 0, 1, 2, 3 }.Select(i => i * a.D).ToArray(), after.Select(x => MathF.Round(x, 2)).ToArray());
    }

    /// <summary>
    /// Each row gives the level, the coin label, the video label and whether the video button
    /// shows. In these rows it shows at 0, 3 and 6 and not at 1 or 2; level 0 means locked and
    /// changes both labels.
    /// </summary>
    public static TheoryData<int, string, string, bool> Levels => new()
    {
        { 0, "解锁", "▶  立即解锁", true },
        { 1, "升级", "▶  立即升级", false },
        { 2, "升级", "▶  立即升级", false },
        { 3, "升级", "▶  立即升级", true },
        { 6, "升级", "▶  立即升级", true },
    };

    [Theory, MemberData(nameof(Levels))]
    public void TheCentredGunsCostLabelsAndButtonsFollowItsLevel(int lv, string coinLabel, string videoLabel, bool videoShown)
    {
        const string id = "Shotgun_2201";
        // The first upgrade unlocks the gun and the later ones raise it, so lv calls give level
        // lv, and none leaves it locked.
        using var a = new ArmouryRig(store => { for (int i = 0; i < lv; i++) store.UpgradeGunLv(id); });
        a.Tap(a.Card(id).RectTs.ScreenCenter);
        a.Settle();
        var so = a.View.CurSkinData!;
        Assert.Equal(id, so.ID);
        // A locked gun has a fixed price. From level 1 on, the base is multiplied by the growth
        // factor to the power of the level and rounded up to whole coins.
        int expectedCost = lv == 0 ? so.UnlockCost : (int)MathF.Ceiling(so.UpGradeCostBase * MathF.Pow(so.UpGradeCostParam, lv));
        Assert.Equal(expectedCost, a.View.CurSkinUpgradeCoin);
        Assert.Equal(expectedCost.ToString(), a.View.upgradeCoinText!.Value);
        Assert.Equal(coinLabel, a.View.btnUpgradeText!.Value);
        Assert.Equal(videoLabel, a.View.btnWatchAdText!.Value);
        // A locked gun shows its bare name; the level is added only once it is owned.
        Assert.Equal(lv == 0 ? "三连散射枪" : $"三连散射枪  Lv.{lv}", a.View.gunNameText!.Value);
        Assert.True(a.View.btnUpgrade!.ActiveSelf);
        Assert.Equal(videoShown, a.View.btnAdsReward!.ActiveSelf);
        Assert.False(a.View.rareGunChallengeText!.ActiveSelf);
        // an owned gun is equipped by being centred, a locked one is not
        Assert.Equal(lv > 0 ? id : "MachineGun_1201", a.Store.GetCurGunId());
        Assert.Equal(lv == 0, a.Card(id).lockImg!.ActiveSelf);
        Assert.Equal(lv > 0, a.Card(id).curGearText!.ActiveSelf);
        Assert.Equal(lv == 0, a.Card(id).isUnlockText!.ActiveSelf);
        Assert.Equal(GunView.ShownPower(so, lv).ToString(), a.View.hurtText!.Value);
        Assert.Equal(GunView.ShownSpeed(so, lv).ToString(), a.View.speedText!.Value);
    }

    [Fact]
    public void TheOrangeGunShowsItsChallengeUntilOwnedThenBehavesLikeAnyOther()
    {
        using var a = new ArmouryRig();
        // Works only while the challenge gun is among the six cards on show, as it is with the
        // starting gun centred.
        a.Tap(a.Card(GameData.ChallengeGunId).RectTs.ScreenCenter);
        a.Settle();
        Assert.Equal(GameData.ChallengeGunId, a.View.CurSkinData!.ID);
        Assert.False(a.View.btnUpgrade!.ActiveSelf);
        Assert.False(a.View.btnAdsReward!.ActiveSelf);
        Assert.True(a.View.rareGunChallengeText!.ActiveSelf);

        // the first star on 01C at the hardest difficulty grants it when the armoury next opens
        a.Store.GetLevelChallenge(PlayerManager.OrangeChallengeVariantId, Difficulty.Extreme);
        a.Store.SetLevelResult(PlayerManager.OrangeChallengeVariantId, Difficulty.Extreme, new LevelResultJudge(true, false, false, false));
        // Init stands for opening the armoury again: the grant happens here and not when the
        // result is stored.
        a.View.Init();
        Assert.Equal(1, a.Store.GetGunLv(GameData.ChallengeGunId));
        Assert.True(a.View.btnUpgrade.ActiveSelf);
        // Still hidden, now because level 1 offers no video rather than because of the challenge.
        Assert.False(a.View.btnAdsReward.ActiveSelf);
        Assert.False(a.View.rareGunChallengeText.ActiveSelf);
        Assert.Equal("升级", a.View.btnUpgradeText!.Value);
        Assert.Equal(GameData.ChallengeGunId, a.Store.GetCurGunId()); // unlocked while centred: equipped at once
    }

    [Fact]
    public void ExactlyEnoughCoinsUnlockAndOneShortSaysSo()
    {
        const string id = "Shotgun_2201";
        using var a = new ArmouryRig();
        a.Tap(a.Card(id).RectTs.ScreenCenter);
        a.Settle();
        int cost = a.View.CurSkinUpgradeCoin;
        Assert.True(cost > 0);

        // The store starts with no coins, so this leaves the player exactly one short.
        a.Store.AddCoin(cost - 1);
        a.Tap(a.View.btnUpgrade!);
        a.Host.RunFrames(3);
        Assert.Equal("金币不足", a.LastMessage());
        Assert.Equal(cost - 1, a.Store.GetCoin());
        Assert.Equal(0, a.Store.GetGunLv(id));

        a.Store.AddCoin(1);
        a.Tap(a.View.btnUpgrade!);
        // A balance equal to the price is enough, and the whole price is taken.
        Assert.Equal(0, a.Store.GetCoin());
        Assert.Equal(1, a.Store.GetGunLv(id));
        Assert.Equal(id, a.Store.GetCurGunId());
        Assert.Equal("升级", a.View.btnUpgradeText!.Value);
        // The purchase refreshes the price at once, from the unlock cost to the cost of leaving
        // level 1.
        Assert.Equal(a.Store.GetGunDataSoByID(id)!.GetUpgradeCost(1), a.View.CurSkinUpgradeCoin);
        Assert.False(a.Card(id).lockImg!.ActiveSelf);
    }

    [Fact]
    public void WithoutAnAdFrontTheVideoButtonSaysTheVideoWasNotWatched()
    {
        using var a = new ArmouryRig();
        a.Tap(a.Card("Shotgun_2201").RectTs.ScreenCenter);
        a.Settle();
        // The gun is locked, and at level 0 the video button is on offer, so the tap reaches it.
        a.Tap(a.View.btnAdsReward!);
        a.Host.RunFrames(3);
        Assert.Equal("广告没看完", a.LastMessage());
        Assert.Equal(0, a.Store.GetGunLv("Shotgun_2201"));
    }

    [Theory]
    [InlineData("Beam_3201", "Beam", "穿透 2 个敌人")]
    [InlineData("Launcher_4201", "Launcher", "最大生命值 +10%\n爆炸范围 1.8")]
    [InlineData("Shotgun_2201", "Shotgun", "最大生命值 +10%\n伤害随距离衰减")]
    [InlineData("MachineGun_1301", "MachineGun", "移动速度 +5%\n攻击伤害 +5%")]
    public void ACentredGunShowsItsFamilysSilhouetteAndHowItPlays(string id, string family, string lines)
    {
        using var a = new ArmouryRig();
        // Steps one card to the right at a time until the gun is selected. The 1 unit margin keeps
        // a centred card with a tiny float offset from being picked. The gun has to be in the
        // ring, as nothing else ends the loop.
        while (a.View.CurSkinData!.ID != id)
        {
            a.Tap(a.View.GunItemList.First(c => c.GetItemPosX() > 1f).RectTs.ScreenCenter);
            a.Settle();
        }
        // Looked up after the scrolling, since cards change guns while they are recycled.
        var card = a.Card(id);
        // Collects the names of the visible children of the gun image; exactly one silhouette, the
        // family's own, may be on.
        var shown = Enumerable.Range(0, card.gunImg!.Transform.ChildCount).Select(i => card.gunImg.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();
        Assert.Equal([family], shown);
        Assert.True(a.View.specialGo!.ActiveSelf);
        Assert.Equal(lines, a.View.specialText!.Value);
    }

    /// <summary>
    /// Level 0 and level 5 of the same shipped gun give 2 and 3 enemies, so the line has to be
    /// worked out from the level and not read as fixed text.
    /// </summary>
    [Theory]
    [InlineData(Language.Zh, 5, "穿透 3 个敌人")]
    [InlineData(Language.En, 5, "Pierces 3 enemies")]
    [InlineData(Language.En, 0, "Pierces 2 enemies")]
    public void ABeamsPierceLineGrowsWithItsLevelInEitherLanguage(Language language, int level, string expected)
    {
        var beam = TestData.Shipped.GetGun("Beam_3201")!;
        Assert.Equal(expected, GunView.TraitText(TestData.Texts(language), beam, level));
    }

    /// <summary>
    /// Rates are fractions shown as percentages, so 0.25 becomes +25%. Health, speed and damage
    /// keep that order, and a rate of zero leaves out its line without a gap.
    /// </summary>
    [Theory]
    [InlineData(Language.Zh, 0.1f, 0f, 0.25f, "最大生命值 +10%\n攻击伤害 +25%")]
    [InlineData(Language.Zh, 0f, 0.05f, 0f, "移动速度 +5%")]
    [InlineData(Language.Zh, 0.1f, 0.1f, 0.1f, "最大生命值 +10%\n移动速度 +10%\n攻击伤害 +10%")]
    [InlineData(Language.En, 0.1f, 0f, 0.25f, "Max health +10%\nAttack damage +25%")]
    public void BonusLinesComeInOrderOnlyForRatesAboveZero(Language language, float hp, float speed, float power, string expected)
    {
        var so = new GunDataSO { solidMaxHpRate = hp, solidMoveSpeedRate = speed, solidPowerRate = power };
        Assert.Equal(expected, GunView.BonusText(TestData.Texts(language), so));
    }

    /// <summary>
    /// Power grows by the rate per level before the bonus applies: 10 + 2 x 5 = 20, then 20 x 1.1 =
    /// 22. That row must show 22 and not 23, so float noise must not push a whole number up.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0f, 0, 10)]
    [InlineData(10, 2, 0f, 5, 20)]
    [InlineData(10, 2, 0.1f, 5, 22)]
    [InlineData(7, 2, 0.05f, 1, 10)] // 9 x 1.05 = 9.45, rounded up
    public void TheDamageShownIsTheGrownPowerWithItsBonusRoundedUp(int power, int rate, float bonus, int lv, int expected)
    {
        var so = new GunDataSO { power = power, powerRate = rate, solidPowerRate = bonus };
        Assert.Equal(expected, GunView.ShownPower(so, lv));
        // The speed shown is shots per second rounded up: 1 / 0.3 = 3.33 gives 4.
        Assert.Equal(4, GunView.ShownSpeed(new GunDataSO { atkSpeed = 0.3f, atkSpeedRate = 0.005f }, 0));
        // 0.3 - 5 x 0.1 would make the interval negative; the lower limit keeps it usable, and 1 /
        // 0.05 = 20.
        Assert.Equal(20, GunView.ShownSpeed(new GunDataSO { atkSpeed = 0.3f, atkSpeedRate = 0.1f }, 5)); // held at 0.05 s
    }
}

public sealed class GunViewBotTests
{
    [Fact]
    public void TheBotUnlocksARarerGunThroughTheButtonsRaisesItAndKeepsItEquipped()
    {
        using var a = new ArmouryRig();
        a.Store.AddCoin(2300);
        // Unlocking raises the same event as a later upgrade, so one purchase of a locked gun and
        // two levels make three entries.
        var bought = new List<string>();
        PlayerManager.OnUpgradeGun += bought.Add;
        // Asks the bot for one tap at a time. Null means nothing can be tapped yet, such as during
        // a scroll, and a frame passes instead. Waiting frames count towards the 60 turns too, so
        // a bot that is stuck fails the test.
        void Spend()
        {
            for (int taps = 0; taps < 60; taps++)
            {
                var widget = GunViewBot.NextTap(a.View, out bool done);
                if (done) return;
                if (widget == null) a.Host.Frame();
                else a.Tap(widget);
            }
            Assert.Fail("the bot never finished");
        }
        Spend();
        // 2300 coins: a purple gun (the first of the two affordable ones, 1500), then its levels while they are paid
        // for (288, 461); the 51 left are saved rather than spent on a weaker gun
        Assert.Equal(["MachineGun_1301", "MachineGun_1301", "MachineGun_1301"], bought);
        // 2300 - 1500 - 288 - 461 = 51.
        Assert.Equal(51, a.Store.GetCoin());
        Assert.Equal("MachineGun_1301", a.Store.GetCurGunId());
        Assert.Null(GunViewBot.BestBuy(a.Store));

        // the best gun wandered off the centre: the bot brings it back (and so keeps it equipped) before it is done
        a.Tap(a.Card("MachineGun_1201").RectTs.ScreenCenter);
        a.Settle();
        Assert.Equal("MachineGun_1201", a.Store.GetCurGunId());
        a.Store.AddCoin(700);
        // Drops the first round's purchases, so the list compared below holds only what the second
        // round buys.
        bought.Clear();
        Spend();
        Assert.Equal(["MachineGun_1301"], bought); // ceil(180 x 1.6^3) = 738 for its fourth level
        // The 51 saved coins and the 700 added make 751, and 751 - 738 = 13.
        Assert.Equal(13, a.Store.GetCoin());
        Assert.Equal("MachineGun_1301", a.Store.GetCurGunId());
    }
}
