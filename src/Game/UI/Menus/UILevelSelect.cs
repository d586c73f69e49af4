using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>
/// Level select: the planet (on the menu scene's carousel, by swipe or arrows), one of its variants and a difficulty,
/// the four challenge results of that level, the planet's star total, lock markers and unlock hints; the start
/// button plays the level only when it is unlocked.
/// </summary>
/// <remarks>
/// It drives the carousel through <see cref="UIMainViewEvent"/> and hears the planet that ended in the centre through
/// <see cref="UILevelSelectEvent"/>. Every opening is a new instance that selects the last unlocked level before the
/// first locked one (planet, then difficulty, then variant). Reading a level's record creates it, so showing a planet
/// gives every one of its levels a record for the unlock rules to find.
/// </remarks>
public sealed class UILevelSelect : MainUIBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string Key = "UILevelSelect";
    public const string NoGunDataLog = "当前枪械数据没加载到";
    /// <summary>Stars a level can give: the four challenges.</summary>
    public const int StarsPerLevel = 4;

    public SceneObject? dragPlanet;
    public SceneObject? difficultyNormalGo, difficultyHardGo, difficultyExtremeGo;
    /// <summary>The arrows to an easier and a harder difficulty (each looks disabled at its end of the list).</summary>
    public SceneObject? difficultyLowerGo, difficultyHigherGo;
    public Text? planetNameText;
    public Text? timeChallengeText;
    public List<SceneObject> planetVariantBtnSelectGoList = new();
    public List<Text> planetVariantTextList = new();
    public List<SceneObject> planetVariantLockGoList = new();
    /// <summary>The variant buttons themselves; those past the planet's variants are hidden.</summary>
    public List<SceneObject> planetVariantBtnList = new();
    public Text? planetStarCountText;
    public Transform? curVariantStarGoParent;
    public Text? lockTipText;
    public SceneObject? unlockTipGo;
    public SceneObject? levelCleanStarGo, noWoundedStarGo, withinTimeStarGo, healthLeftStarGo;
    /// <summary>The start button's face: greyed while the level is locked (it still answers with the message).</summary>
    public Image? startButtonImage;
    public Vector4 startUnlockedColour = UIPalette.Go, startLockedColour = UIPalette.Locked;

    public int curPlanetId = 1;
    public string curVariantId = "01A";
    public Difficulty curDifficulty = Difficulty.Normal;
    public LevelDataSO? curLevelSo;
    public static readonly IReadOnlyList<Difficulty> difficultyList = Array.AsReadOnly(new[] { Difficulty.Normal, Difficulty.Hard, Difficulty.Extreme });

    bool subscribed;

    /// <summary>The difficulty's name as the player sees it; the empty text for any other value.</summary>
    public static string GetDifficultyStr(Locale locale, Difficulty difficulty) =>
        difficulty is >= Difficulty.Normal and <= Difficulty.Extreme ? locale.Get(DifficultyKey(difficulty)) : "";

    /// <summary>The table key of a difficulty's name ("difficulty.Hard").</summary>
    public static string DifficultyKey(Difficulty difficulty) => "difficulty." + difficulty;

    /// <summary>A planet's name in the world's language (the data's own, or the English table's entry for its id).</summary>
    public static string PlanetName(Locale locale, LevelDataSO planet) => locale.Data("data.planet." + planet.ID, planet.PlantName);

    static PlayerManager? Store => PlayerManager.Instance;
    static ScenesManager? Flow => ScenesManager.Instance;

    public override void OnOpen(object? uiData)
    {
        InitCurPlanetIdVariantIdAndDifficulty();
        UIMainViewEvent.InvokeChangeToUILevelSelect();
        UIMainViewEvent.InvokeInitPlanetAndVariant(curPlanetId, curVariantId);
        RefreshView();
    }

    protected override void Start()
    {
        UILevelSelectEvent.OnChangePlanet += OnChangePlanet;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) UILevelSelectEvent.OnChangePlanet -= OnChangePlanet;
        subscribed = false;
    }

    static bool Unlocked(string variantId, Difficulty d) => Store?.GetLevelUnlock(variantId, d) ?? false;

    static LevelChallengeData? Challenge(string variantId, Difficulty d) => Store?.GetLevelChallenge(variantId, d);

    void InitCurPlanetIdVariantIdAndDifficulty()
    {
        var flow = Flow;
        if (flow == null) return;
        foreach (var planet in flow.levelDataList)
            foreach (var d in difficultyList)
                foreach (var v in planet.PlanetVariants)
                {
                    if (Challenge(v.ID, d) is not { isUnlock: true }) return;
                    curPlanetId = planet.ID;
                    curVariantId = v.ID;
                    curDifficulty = d;
                    curLevelSo = planet;
                }
    }

    public void RefreshView()
    {
        if (curLevelSo == null) return;
        if (planetNameText != null) planetNameText.Value = PlanetName(Locale.Of(World), curLevelSo);
        RefreshPlanetVariantInfo();
        RefreshDetails();
    }

    void RefreshPlanetVariantInfo()
    {
        var variants = curLevelSo!.PlanetVariants;
        for (int i = 0; i < planetVariantBtnList.Count; i++) planetVariantBtnList[i].SetActive(i < variants.Count);
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            if (i < planetVariantTextList.Count) planetVariantTextList[i].Value = v.Name;
            if (i < planetVariantLockGoList.Count) planetVariantLockGoList[i].SetActive(!Unlocked(v.ID, Difficulty.Normal));
            if (i < planetVariantBtnSelectGoList.Count) planetVariantBtnSelectGoList[i].SetActive(v.ID == curVariantId);
        }
    }

    void RefreshDetails()
    {
        RefreshDifficultyView();
        RefreshPassStarInfo();
        RefreshCurStarView();
        RefreshCurPlanetStarCount();
    }

    void RefreshDifficultyView()
    {
        difficultyNormalGo?.SetActive(curDifficulty == Difficulty.Normal);
        difficultyHardGo?.SetActive(curDifficulty == Difficulty.Hard);
        difficultyExtremeGo?.SetActive(curDifficulty == Difficulty.Extreme);
        if (difficultyLowerGo != null) Widgets.SetUsable(difficultyLowerGo, curDifficulty > difficultyList[0]);
        if (difficultyHigherGo != null) Widgets.SetUsable(difficultyHigherGo, curDifficulty < difficultyList[^1]);
        bool unlocked = Unlocked(curVariantId, curDifficulty);
        unlockTipGo?.SetActive(unlocked);
        lockTipText?.SceneObject.SetActive(!unlocked);
        if (!unlocked && lockTipText != null) lockTipText.Value = WithStar(GetUnlockTipStr(Locale.Of(World), curVariantId, curDifficulty));
        if (startButtonImage != null) startButtonImage.Color = unlocked ? startUnlockedColour : startLockedColour;
    }

    /// <summary>What unlocks a locked level: the previous variant at "简单" for a "简单" level, else this variant one difficulty lower.</summary>
    public static string GetUnlockTipStr(Locale locale, string variantId, Difficulty difficulty)
    {
        string name;
        Difficulty shown;
        if (difficulty <= Difficulty.Normal)
        {
            name = Store?.GetLastVariant(variantId)?.Name ?? "";
            shown = Difficulty.Normal;
        }
        else
        {
            name = Flow?.GetLevelDataByPlanetVariantId(variantId)?.GetPlanetVariantByID(variantId)?.Name ?? "";
            shown = difficulty - 1;
        }
        string diff = GetDifficultyStr(locale, shown);
        return name.Length == 0 || diff.Length == 0 ? locale.Get("select.unlockByStars") : locale.Format("select.unlockBy", name, diff);
    }

    /// <summary>The star mark put where the hint's text leaves room for it: its double space ("3  通关…"), else
    /// before its "x 3".</summary>
    public static string WithStar(string tip)
    {
        int gap = tip.IndexOf("  ", StringComparison.Ordinal);
        if (gap >= 0) return string.Concat(tip.AsSpan(0, gap), " " + Icons.Star + " ", tip.AsSpan(gap + 2));
        return tip.StartsWith("x ", StringComparison.Ordinal) ? Icons.Star + " " + tip : tip;
    }

    /// <summary>The within-time challenge in whole minutes, rounded down.</summary>
    public static string TimeChallengeStr(Locale locale, float withinTimeSeconds)
    {
        // a broken limit reads as no minutes rather than a wrapped number
        int minutes = withinTimeSeconds > 0f ? (int)MathF.Floor(MathF.Min(withinTimeSeconds, int.MaxValue / 2f) / 60f) : 0;
        return locale.Format("select.withinMinutes", minutes);
    }

    void RefreshPassStarInfo()
    {
        var variant = Flow?.GetLevelDataByPlanetId(curPlanetId)?.GetPlanetVariantByID(curVariantId);
        if (timeChallengeText != null && variant != null) timeChallengeText.Value = TimeChallengeStr(Locale.Of(World), variant.WithinTime);
        if (Challenge(curVariantId, curDifficulty) is not { } record) return;
        var r = record.levelResult;
        levelCleanStarGo?.SetActive(r.levelClean);
        noWoundedStarGo?.SetActive(r.noWounded);
        withinTimeStarGo?.SetActive(r.withinTime);
        healthLeftStarGo?.SetActive(r.healthLeft);
    }

    void RefreshCurStarView()
    {
        if (curVariantStarGoParent == null || Challenge(curVariantId, curDifficulty) is not { } record) return;
        int n = record.levelResult.GetStarCount();
        for (int i = 0; i < curVariantStarGoParent.ChildCount; i++) curVariantStarGoParent.GetChild(i).SceneObject.SetActive(i < n);
    }

    void RefreshCurPlanetStarCount()
    {
        int total = 0;
        foreach (var v in curLevelSo!.PlanetVariants)
            foreach (var d in difficultyList)
                total += Challenge(v.ID, d)?.levelResult.GetStarCount() ?? 0;
        if (planetStarCountText != null) planetStarCountText.Value = StarCountStr(total, curLevelSo.PlanetVariants.Count);
    }

    /// <summary>"{0}/36" for a planet of three variants; the bound is the planet's own (three difficulties of four stars per variant).</summary>
    public static string StarCountStr(int total, int variantCount) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", total, variantCount * difficultyList.Count * StarsPerLevel);

    // ---- buttons ----

    public void OnBtnLeftDifficultyClick()
    {
        if (curDifficulty == Difficulty.Normal) return;
        curDifficulty--;
        RefreshDetails();
        HDonDifficultySwap();
    }

    public void OnBtnRightDifficultyClick()
    {
        if (curDifficulty == Difficulty.Extreme) return;
        curDifficulty++;
        RefreshDetails();
        HDonDifficultySwap();
    }

    void HDonDifficultySwap() =>
        MenuAnalytics.Send("onDifficultySwap", new Dictionary<string, string> { ["Difficulty"] = curDifficulty.ToString() });

    public void OnBtnVariantClick(int idx)
    {
        if (curLevelSo == null) return;
        var variants = curLevelSo.PlanetVariants;
        if (idx < 0 || idx >= variants.Count)
        {
            Log.Error($"level select: variant button {idx} has no variant on planet {curLevelSo.ID}");
            return;
        }
        var variant = variants[idx];
        curVariantId = variant.ID;
        foreach (var d in difficultyList)
        {
            if (!Unlocked(variant.ID, d)) break;
            curDifficulty = d;
        }
        RefreshView();
        UIMainViewEvent.InvokeChangePlanetVariant(variant.ID);
        MenuAnalytics.Send("onVariantSwap", new Dictionary<string, string> { ["VariantID"] = curVariantId });
    }

    void OnChangePlanet(int planetId)
    {
        if (planetId == curPlanetId) return;
        curPlanetId = planetId;
        curLevelSo = Flow?.GetLevelDataByPlanetId(planetId);
        InitFirstUnlockVariantId();
        UIMainViewEvent.InvokeInitPlanetAndVariant(curPlanetId, curVariantId);
        RefreshView();
    }

    void InitFirstUnlockVariantId()
    {
        if (curLevelSo == null || curLevelSo.PlanetVariants.Count == 0) return;
        foreach (var d in difficultyList)
        {
            bool any = false;
            foreach (var v in curLevelSo.PlanetVariants)
            {
                if (!Unlocked(v.ID, d)) break;
                curVariantId = v.ID;
                curDifficulty = d;
                any = true;
            }
            if (any) return;
        }
        curVariantId = curLevelSo.PlanetVariants[0].ID;
        curDifficulty = Difficulty.Normal;
    }

    public void OnBtnLeftClick()
    {
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Left);
        MenuAnalytics.Send("onPlanetSwapClick");
    }

    public void OnBtnRightClick()
    {
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        MenuAnalytics.Send("onPlanetSwapClick");
    }

    bool CheckCanDrag(PointerEventData eventData) => dragPlanet != null && eventData.PressHit == dragPlanet;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (CheckCanDrag(eventData)) UIMainViewEvent.InvokeDragBeginChangePlanet(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CheckCanDrag(eventData)) UIMainViewEvent.InvokeDragChangePlanet(eventData.Delta.X);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!CheckCanDrag(eventData)) return;
        UIMainViewEvent.InvokeDragEndChangePlanet(eventData.Position);
        MenuAnalytics.Send("onPlanetSwapDrag");
    }

    /// <summary>True when the level on show can be started.</summary>
    public bool CurLevelUnlocked => Unlocked(curVariantId, curDifficulty);

    public void OnBtnSelectLevelClick()
    {
        var pm = Store;
        if (pm == null || !pm.HasInitGearGunData())
        {
            Log.Info(NoGunDataLog);
            return;
        }
        if (!Unlocked(curVariantId, curDifficulty))
        {
            MainUIManager.Instance?.OpenUIMore(UIMessage.Key, Locale.Of(World).Get(UIMessage.NotUnlocked), top: true);
            return;
        }
        var flow = Flow;
        if (flow == null || !flow.StartLoadLevelScene(curVariantId, curDifficulty)) return;
        MenuAnalytics.Send("onEnterLevel", new Dictionary<string, string>
        {
            ["PlanetID"] = curPlanetId.ToString(CultureInfo.InvariantCulture),
            ["VariantID"] = curVariantId,
            ["Difficulty"] = curDifficulty.ToString(),
        });
        var gun = pm.CurrentGearGunData;
        MenuAnalytics.Send("onGearGunEnter", gun == null ? null : new Dictionary<string, string>
        {
            ["GunID"] = gun.ID,
            ["GunLv"] = pm.GetGunLv(gun.ID).ToString(CultureInfo.InvariantCulture),
        });
    }

    public void OnBtnBackClick() =>
        MainUIManager.Instance?.OpenUI(UIMainView.Key, openCb: _ => { if (IsOpen) CloseUI(); });

    public override bool OnBackKey()
    {
        OnBtnBackClick();
        return true;
    }
}
