using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Autoplay;

/// <summary>One purchase the bot made in the armoury, after <paramref name="AfterBattles"/> battles (0 when not known).</summary>
public sealed record ArmouryPurchase(string GunId, int FromLevel, int ToLevel, int Cost, int AfterBattles = 0);

/// <summary>
/// The bot's way through the menus: in the main view it opens the armoury and spends what it can, closes it, opens
/// level select, steers it to the next level to play (planet arrows, variant button, difficulty arrows) and starts it.
/// On a first visit it agrees to the consent panel, and the start button leads straight into the rookie level.
/// </summary>
/// <remarks>
/// Every step is a tap on the real views, one decision at a time; it only reads the views and the save store to
/// decide where to tap. In the armoury it follows <see cref="GunViewBot"/> (cards, then the coin button) and writes
/// down each level bought and what it cost.
/// </remarks>
public sealed class MenuPilot
{
    /// <summary>Taps on the same screen without progress before the bot gives up on its target and starts what is shown.</summary>
    const int PatienceTaps = 12;

    readonly List<ArmouryPurchase> purchases = new();
    bool shoppedThisVisit;
    // the coin button tapped for this gun at this level with this balance; checked at the next step
    (string Gun, int Level, int Coins)? pendingBuy;
    int fruitlessTaps, shopTaps;
    (string?, int) lastShop;
    (string, Difficulty, int, string, Difficulty)? lastState;

    /// <summary>Everything bought so far, in order.</summary>
    public IReadOnlyList<ArmouryPurchase> Purchases => purchases;

    /// <summary>Coins spent in the armoury so far.</summary>
    public int CoinsSpent { get; private set; }

    /// <summary>Levels started from the menu (the rookie level counts too).</summary>
    public int LevelsStarted { get; private set; }

    /// <summary>Levels it may still start; it leaves the menus alone at 0.</summary>
    public int StartsLeft { get; set; } = 1;

    /// <summary>Decides the next tap in the menus; false when there is nothing to do here (not in the menu, or busy).</summary>
    public bool Step(GameWorld world, Func<SceneObject?, bool> tap)
    {
        // a first visit asks for consent over everything else: the bot agrees, as the player must to play
        if (BotSearch.InScenes<PolicyNotification>(world) is { IsAnswered: false } consent && consent.IsActiveAndEnabled)
            return tap(Named(consent, "Agree"));
        var flow = ScenesManager.Instance;
        var views = MainUIManager.Instance;
        var store = PlayerManager.Instance;
        if (flow == null || flow.IsLoading || views == null || store == null || !store.IsGunDataLoaded) return false;
        if (AudioManager.Instance is { IsAudioSettingOpen: true }) return false;
        if (StartsLeft <= 0) return false;
        if (views!.GetUI(UIMainView.Key) is UIMainView main) return MainView(main, store, tap);
        if (views.GetUI(UILevelSelect.Key) is UILevelSelect select) return LevelSelect(world, select, flow, store, tap);
        return false;
    }

    bool MainView(UIMainView main, PlayerManager store, Func<SceneObject?, bool> tap)
    {
        if (store.isFirstCome)
        {
            if (!tap(Named(main, "BtnSelectLevel"))) return false;
            Started();
            return true;
        }
        if (!shoppedThisVisit)
        {
            if (!main.GunViewIsOpen)
            {
                if (main.gunViewBtn == null || !main.gunViewBtn.ActiveInHierarchy) { shoppedThisVisit = true; return false; }
                return tap(main.gunViewBtn);
            }
            // taps wait for the panel to finish sliding in
            if (main.gunViewRTs != null && MathF.Abs(main.gunViewRTs.AnchoredPosition.X - main.gunViewEnterPosX) > 1f) return false;
            NoteBuy(store);
            if (main.gunView == null) { shoppedThisVisit = true; return tap(main.btnGunSelectGo); }
            var next = GunViewBot.NextTap(main.gunView, out bool done);
            // a target the strip never brings round (its card beyond the strip's end): keep the coins for a later visit
            var shop = (main.gunView.CurSkinData?.ID, store.GetCoin());
            shopTaps = next != null && shop == lastShop ? shopTaps + 1 : 0;
            lastShop = shop;
            if (done || shopTaps > PatienceTaps)
            {
                shoppedThisVisit = true;
                return tap(main.btnGunSelectGo);
            }
            if (next == null) return false;
            if (next == main.gunView.btnUpgrade && main.gunView.CurSkinData is { } gun)
                pendingBuy = (gun.ID, store.GetGunLv(gun.ID), store.GetCoin());
            return tap(next);
        }
        if (main.GunViewIsOpen) return tap(main.btnGunSelectGo);
        return tap(Named(main, "BtnSelectLevel"));
    }

    bool LevelSelect(GameWorld world, UILevelSelect select, ScenesManager flow, PlayerManager store, Func<SceneObject?, bool> tap)
    {
        if (flow.MenuScene?.Find<MainScene>() is { inMovePlanet: true }) return false;
        var (variant, difficulty) = store.GetNextLevelToPlay();
        var planet = flow.GetLevelDataByPlanetVariantId(variant);
        var state = (select.curVariantId, select.curDifficulty, select.curPlanetId, variant, difficulty);
        fruitlessTaps = state == lastState ? fruitlessTaps + 1 : 0;
        lastState = state;
        // a target the views cannot reach: start what is shown when it can be started
        bool settle = planet == null || fruitlessTaps > PatienceTaps;
        if (!settle && select.curPlanetId != planet!.ID)
            return tap(Named(select, select.curPlanetId < planet.ID ? "BtnRight" : "BtnLeft"));
        if (!settle && select.curVariantId != variant)
        {
            int idx = IndexOf(planet!, variant);
            return tap(Named(select, "Variant_" + idx)?.Transform.GetChild(1).SceneObject);
        }
        if (!settle && select.curDifficulty != difficulty)
            return tap(Named(select, select.curDifficulty < difficulty ? "BtnRightDifficulty" : "BtnLeftDifficulty"));
        // never a locked start: step down, or back to the planet's first variant (always reachable from its planet)
        if (!select.CurLevelUnlocked)
            return tap(select.curDifficulty > Difficulty.Normal ? Named(select, "BtnLeftDifficulty") : Named(select, "Variant_0")?.Transform.GetChild(1).SceneObject);
        if (!tap(Named(select, "BtnSelectLevel"))) return false;
        Started();
        shoppedThisVisit = false;
        fruitlessTaps = 0;
        lastState = null;
        return true;
    }

    void Started()
    {
        LevelsStarted++;
        StartsLeft--;
    }

    static int IndexOf(LevelDataSO planet, string variant)
    {
        for (int i = 0; i < planet.PlanetVariants.Count; i++)
            if (planet.PlanetVariants[i].ID == variant) return i;
        return 0;
    }

    void NoteBuy(PlayerManager store)
    {
        if (pendingBuy is not { } buy) return;
        pendingBuy = null;
        int level = store.GetGunLv(buy.Gun);
        if (level <= buy.Level) return;
        int cost = buy.Coins - store.GetCoin();
        purchases.Add(new ArmouryPurchase(buy.Gun, buy.Level, level, cost, LevelsStarted));
        CoinsSpent += cost;
    }

    static SceneObject? Named(Component root, string name) => BotSearch.Descendant(root.Transform, name);
}
