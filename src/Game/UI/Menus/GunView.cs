using System.Globalization;
using System.Numerics;
using System.Text;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.UI.Battle.Screens;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The gun armoury: an endless strip of six recycled gun cards over the centred gun's stats, bonuses, cost and buttons.</summary>
/// <remarks>
/// <para>The strip is built once, on the panel's first frame, after the gun records are loaded; the list is rotated so
/// the equipped gun starts in the centre. Dragging moves every card; a card that leaves one side is moved to the
/// other and given the next gun, so six cards show the list as a ring. Letting go snaps the card drawn on top into the
/// centre; clicking a card scrolls it there.</para>
/// <para>Every owned gun is equipped as it passes through the centre zone. The coin button asks the save store to buy
/// the centred gun's offer, an unlock or an upgrade ("金币不足" when the wallet is short); the video button asks for a rewarded video
/// through <see cref="ShowVideo"/>, the one place the armoury calls the ad front.</para>
/// </remarks>
public sealed class GunView : Component
{
    public static readonly LocText UpgradeText = LocText.Of("armoury.upgrade"), UnlockText = LocText.Of("armoury.unlock"),
        UpgradeNowText = Icons.Video("armoury.upgradeNow"), UnlockNowText = Icons.Video("armoury.unlockNow");
    public const string NotEnoughCoins = "message.notEnoughCoins", VideoNotWatched = "message.adNotFinished";
    /// <summary>Seconds a snap or a click scroll takes.</summary>
    public const float SnapTime = 0.2f;
    const int Cards = 6;

    public Text? gunNameText;
    public Slider? hurtProgress;
    public Text? hurtText;
    public Slider? speedProgress;
    public Text? speedText;
    public SceneObject? specialGo;
    public Text? specialText;
    public Text? upgradeCoinText;
    public Text? btnUpgradeText;
    public Text? btnWatchAdText;
    public SceneObject? btnAdsReward;
    public SceneObject? btnUpgrade;
    public SceneObject? rareGunChallengeText;
    /// <summary>Damage at which the damage bar is full.</summary>
    public float powerTotal;
    /// <summary>Volleys per second at which the fire-rate bar is full.</summary>
    public float speedTotal;
    public UIRect? gunLayout;
    public Template? gunItemPrefab;
    /// <summary>The card template's size, layout units.</summary>
    public Vector2 gunItemSize;
    GunDataSO? curSkinData;
    int curSkinUpgradeCoin;
    readonly List<GunDataSO> skinDataList = new();
    readonly List<GunItem> gunItemList = new();
    float gunLayoutMaxX;
    bool subscribed;
    Action<Vector2>? onDrag;
    Action? onEndDrag;
    Action<GunDataSO>? onCentre;
    Action<int>? onClick;
    Action<string>? onUpgrade;
    Action<Language>? onLanguage;
    Action<bool, int>? videoAnswer;

    public GunDataSO? CurSkinData => curSkinData;
    public int CurSkinUpgradeCoin => curSkinUpgradeCoin;
    /// <summary>Every gun, rotated so the equipped one was at index 2 when the strip was built.</summary>
    public IReadOnlyList<GunDataSO> SkinDataList => skinDataList;
    /// <summary>The six cards, left to right.</summary>
    public IReadOnlyList<GunItem> GunItemList => gunItemList;
    public float GunLayoutMaxX => gunLayoutMaxX;
    /// <summary>True while any card is sliding.</summary>
    public bool IsMoving => gunItemList.Exists(i => i.IsMoving);

    protected override void Start()
    {
        if (gunLayout == null) return;
        for (int i = gunLayout.Transform.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(gunLayout.Transform.GetChild(i).SceneObject);
        // a card at the smallest scale whose centre is farther out than this is wholly outside the strip
        gunLayoutMaxX = 0.5f * 0.8f * gunItemSize.X + 0.5f * gunLayout.Size.X;
        InitGunSkinDataList();
        onDrag = OnGunItemDrag;
        onEndDrag = FixGunItemPos;
        onCentre = OnCurGunSkinItemChange;
        onClick = OnGunItemClick;
        onUpgrade = OnGunUpgrade;
        GunViewEvent.OnGunItemEndDrag += onEndDrag;
        GunViewEvent.OnGunItemDrag += onDrag;
        GunViewEvent.OnCurGunSkinItemChange += onCentre;
        GunViewEvent.OnGunItemClick += onClick;
        PlayerManager.OnUpgradeGun += onUpgrade;
        onLanguage = _ => RefreshSkinInfoView();
        Locale.Of(World).Changed += onLanguage;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || GameWorld.Current != World) return;
        GunViewEvent.OnGunItemEndDrag -= onEndDrag;
        GunViewEvent.OnGunItemDrag -= onDrag;
        GunViewEvent.OnCurGunSkinItemChange -= onCentre;
        GunViewEvent.OnGunItemClick -= onClick;
        PlayerManager.OnUpgradeGun -= onUpgrade;
        Locale.Of(World).Changed -= onLanguage;
    }

    /// <summary>Each time the armoury opens: the orange gun's challenge is checked (it may have been earned since).</summary>
    public void Init()
    {
        Log.Info("Init");
        if (AdsManager.Instance != null) Log.Info("加载广告");
        PlayerManager.Instance?.CheckOrangeGunChallenge();
    }

    void InitGunSkinDataList()
    {
        if (PlayerManager.Instance is not { } store) return;
        store.LoadGunDataSoList(() =>
        {
            if (!IsAlive) return;
            var all = store.GetGunDataSoList();
            skinDataList.Clear();
            int n = all.Count;
            if (n > 0)
            {
                var equipped = store.CurrentGearGunData;
                int at = equipped != null ? all.IndexOf(equipped) : -1;
                if (at < 0) at = 0; // an unknown equipped id: start from the first gun
                int s = at - 2;
                if (s < 0) s += n;
                s = ((s % n) + n) % n;
                for (int i = s; i < n; i++) skinDataList.Add(all[i]);
                for (int i = 0; i < s; i++) skinDataList.Add(all[i]);
            }
            InitGunNodes();
        });
    }

    void InitGunNodes()
    {
        if (skinDataList.Count == 0 || gunItemPrefab == null || gunLayout == null) return;
        int n = skinDataList.Count;
        GunItem? centre = null;
        for (int idx = 0; idx < Cards; idx++)
        {
            var card = gunItemPrefab.Instantiate(gunLayout.Transform).GetComponent<GunItem>();
            if (card == null) continue;
            card.Init(idx % n, skinDataList[idx % n]);
            card.InitItemPos(idx);
            float x = card.GetItemPosX();
            if (x > -card.distance && x < card.distance) centre = card;
            gunItemList.Add(card);
        }
        if (centre?.GunDataSo == null) return;
        InitCurSkinData(centre.GunDataSo);
        centre.Transform.SetAsLastSibling();
        RefreshSkinInfoView();
    }

    // ---- the strip

    void OnGunItemDrag(Vector2 delta)
    {
        foreach (var card in gunItemList) card.MoveDeltaX(delta.X);
        RecycleAll();
    }

    // a fast swipe or a two-card scroll can push out more than one card at once, and the strip must never show a gap;
    // the cards are brought round in one direction only, since the spare sixth card is outside whichever side it is on
    void RecycleAll()
    {
        if (gunItemList.Count == 0 || skinDataList.Count == 0) return;
        bool leftward = FirstIsOut();
        for (int i = 0; i < Cards; i++)
        {
            if (leftward && FirstIsOut()) MoveFirstToEnd();
            else if (!leftward && LastIsOut()) MoveLastToFront();
            else return;
        }
    }

    /// <summary>Moves at most one card from the side it left to the other, with the next gun of the ring.</summary>
    void CheckAndMoveGunItem()
    {
        if (gunItemList.Count == 0 || skinDataList.Count == 0) return;
        if (FirstIsOut()) MoveFirstToEnd();
        else if (LastIsOut()) MoveLastToFront();
    }

    bool FirstIsOut() => gunItemList[0].GetItemRightX() < -gunLayoutMaxX;
    bool LastIsOut() => gunItemList[^1].GetItemLeftX() > gunLayoutMaxX;

    void MoveFirstToEnd()
    {
        var first = gunItemList[0];
        var last = gunItemList[^1];
        first.MoveToX(last.GetItemPosX() + last.distance);
        int i = (last.CurIdx + 1) % skinDataList.Count;
        first.Init(i, skinDataList[i]);
        gunItemList.RemoveAt(0);
        gunItemList.Add(first);
    }

    void MoveLastToFront()
    {
        var first = gunItemList[0];
        var last = gunItemList[^1];
        int n = skinDataList.Count;
        last.MoveToX(first.GetItemPosX() - first.distance);
        int i = ((first.CurIdx - 1) % n + n) % n;
        last.Init(i, skinDataList[i]);
        gunItemList.RemoveAt(gunItemList.Count - 1);
        gunItemList.Insert(0, last);
    }

    /// <summary>Drag end: the card drawn on top (normally the last to enter the centre zone) slides to the centre.</summary>
    void FixGunItemPos()
    {
        if (gunLayout == null || gunLayout.Transform.ChildCount == 0) return;
        var top = gunLayout.Transform.GetChild(gunLayout.Transform.ChildCount - 1).SceneObject.GetComponent<GunItem>();
        if (top == null) return;
        MoveAllGunItemX(-top.GetItemPosX(), SnapTime, null);
    }

    void MoveAllGunItemX(float x, float time, Action? onEnd)
    {
        int count = 0, total = gunItemList.Count;
        foreach (var card in gunItemList)
            card.MoveDeltaX(x, time, () =>
            {
                count++;
                if (count == total) onEnd?.Invoke();
            });
    }

    void OnGunItemClick(int siblingIdx)
    {
        if (gunLayout == null || siblingIdx < 0 || siblingIdx >= gunLayout.Transform.ChildCount) return;
        var card = gunLayout.Transform.GetChild(siblingIdx).SceneObject.GetComponent<GunItem>();

        if (card == null || card.GunDataSo == curSkinData) return;
        CheckAndMoveGunItem();
        MoveAllGunItemX(-card.GetItemPosX(), SnapTime, RecycleAll);
    }

    // ---- the centred gun

    void OnCurGunSkinItemChange(GunDataSO so)
    {
        InitCurSkinData(so);
        RefreshSkinInfoView();
    }

    static int LevelOf(GunDataSO so) => PlayerManager.Instance?.GetGunLv(so.ID) ?? 0;

    void InitCurSkinData(GunDataSO so)
    {
        curSkinData = so;
        var offer = so.OfferAt(LevelOf(so));
        curSkinUpgradeCoin = offer.Cost;
        if (offer.Step == GunStep.Upgrade) PlayerManager.Instance?.SetCurGunId(so);
    }

    /// <summary>Damage shown for a gun at <paramref name="lv"/>: its power grown by the levels, with its damage bonus, rounded up.</summary>
    public static int ShownPower(GunDataSO so, int lv) =>
        GameMath.CeilToInt((1f + so.SolidPowerRate) * (so.Power + lv * so.PowerRate), min: 0);

    /// <summary>Volleys per second shown for a gun at <paramref name="lv"/>, from its seconds between volleys, rounded up.</summary>
    public static int ShownSpeed(GunDataSO so, int lv) =>
        GameMath.CeilToInt(1f / Math.Clamp(so.AtkSpeed - so.AtkSpeedRate * lv, 0.05f, 2f), min: 0);

    /// <summary>The bonus lines: health, then movement speed, then damage, each only for a rate above 0.</summary>
    public static string BonusText(Locale locale, GunDataSO so)
    {
        var sb = new StringBuilder();
        void Line(string key, float rate)
        {
            if (!(rate > 0)) return;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(locale.Format(key, (int)MathF.Floor(rate * 100f)));
        }
        Line("armoury.bonusHp", so.SolidMaxHpRate);
        Line("armoury.bonusSpeed", so.SolidMoveSpeedRate);
        Line("armoury.bonusPower", so.SolidPowerRate);
        return sb.ToString();
    }

    /// <summary>A gun's name in the world's language (the data's own, or the English table's entry for its id).</summary>
    /// <summary>The armoury's title of a gun: its name, and its level once it is owned ("标准机枪  Lv.3").</summary>
    public static string NameAndLevel(Locale locale, GunDataSO so, int level) =>
        level > 0 ? GunName(locale, so) + "  " + locale.Format("armoury.level", level) : GunName(locale, so);

    public static string GunName(Locale locale, GunDataSO so) => locale.Data("data.gun." + so.ID, so.GunName);

    /// <summary>The lines that say how the gun's family plays at <paramref name="lv"/>: pierce, blast, falloff.</summary>
    public static string TraitText(Locale locale, GunDataSO so, int lv)
    {
        var sb = new StringBuilder();
        void Line(string text)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(text);
        }
        int pass = so.PassAtLevel(lv);
        if (pass > 0) Line(locale.Format("armoury.pierce", pass));
        float blast = so.BlastRadiusAtLevel(lv);
        if (blast > 0) Line(locale.Format("armoury.blast", blast.ToString("0.0", CultureInfo.InvariantCulture)));
        if (so.FalloffEnd > so.FalloffStart) Line(locale.Get("armoury.falloff"));
        return sb.ToString();
    }

    void RefreshSkinInfoView()
    {
        var so = curSkinData;
        if (so == null) return;
        int lv = LevelOf(so);
        var step = so.OfferAt(lv).Step;
        var locale = Locale.Of(World);
        if (gunNameText != null) gunNameText.Value = NameAndLevel(locale, so, lv);

        int p = ShownPower(so, lv);
        if (hurtProgress != null) hurtProgress.NormalizedValue = powerTotal == 0 ? 1f : Math.Clamp(p / powerTotal, 0f, 1f);
        hurtText?.SetNumber(p);
        int s = ShownSpeed(so, lv);
        if (speedProgress != null) speedProgress.NormalizedValue = speedTotal == 0 ? 1f : Math.Clamp(s / speedTotal, 0f, 1f);
        speedText?.SetNumber(s);

        string bonus = BonusText(locale, so), traits = TraitText(locale, so, lv);
        string special = bonus.Length == 0 ? traits : traits.Length == 0 ? bonus : bonus + "\n" + traits;
        bool anyBonus = special.Length > 0;
        specialGo?.SetActive(anyBonus);
        if (anyBonus && specialText != null) specialText.Value = special;

        upgradeCoinText?.SetNumber(curSkinUpgradeCoin);
        if (btnUpgradeText != null) LocalText.Bind(btnUpgradeText, step == GunStep.Upgrade ? UpgradeText : UnlockText);
        if (btnWatchAdText != null) LocalText.Bind(btnWatchAdText, step == GunStep.Upgrade ? UpgradeNowText : UnlockNowText);
        if (step == GunStep.NotForSale)
        {
            btnAdsReward?.SetActive(false);
            btnUpgrade?.SetActive(false);
            rareGunChallengeText?.SetActive(true);
        }
        else
        {
            btnUpgrade?.SetActive(true);
            rareGunChallengeText?.SetActive(false);
            btnAdsReward?.SetActive(lv % 3 == 0);
        }
    }

    void OnGunUpgrade(string id)
    {
        if (curSkinData == null || curSkinData.ID != id) return;
        InitCurSkinData(curSkinData); // a gun just unlocked is equipped at once
        RefreshSkinInfoView();
    }

    // ---- buttons

    /// <summary>The coin button: the store buys the centred gun's offer, or the panel says there are not enough coins.</summary>
    public void OnBtnUpgradeClick()
    {
        var so = curSkinData;
        if (so == null || PlayerManager.Instance is not { } store) return;
        switch (store.BuyGunLevel(so))
        {
            case GunPurchase.Bought: Report("onGunUpgradeByCoin", so.ID, store.GetGunLv(so.ID), null); break;
            case GunPurchase.NotEnoughCoins: ShowMessage(Locale.Of(World).Get(NotEnoughCoins)); break;
        }
    }

    /// <summary>The video button: a watched video raises the gun centred when the answer comes one level, for free.</summary>
    public void OnBtnWatchAdUnlockClick() => ShowVideo(videoAnswer ??= OnVideoAnswer);

    /// <summary>The armoury's one call to the ad front; without one the video counts as refused, like one closed early.</summary>
    void ShowVideo(Action<bool, int> answer)
    {
        if (!ScreenLinks.ShowRewardVideo(World, answer)) answer(false, 0);
    }

    void OnVideoAnswer(bool result, int _code)
    {
        if (!IsAlive) return;
        var so = curSkinData;
        if (so == null) return;
        if (result && PlayerManager.Instance is { } store)
        {
            store.UpgradeGunLv(so.ID);
            Report("onGunUpgradeByAd", so.ID, store.GetGunLv(so.ID), "True");
            return;
        }
        Log.Info("广告失败");
        ShowMessage(Locale.Of(World).Get(VideoNotWatched));
        Report("onGunUpgradeByAd", so.ID, LevelOf(so), "False");
    }

    void Report(string eventId, string gunId, int lv, string? adSuccess)
    {
        var param = new Dictionary<string, string>
        {
            ["GunID"] = gunId,
            ["GunLv"] = lv.ToString(CultureInfo.InvariantCulture),
        };
        if (adSuccess != null) param["ADsucess"] = adSuccess;
        TalkDataManager.Report(eventId, param);
    }

    void ShowMessage(string text)
    {
        if (MainUIManager.Instance is { } views) views.OpenUIMore(UIMessage.Key, text, true);
        else Log.Info(text);
    }
}
