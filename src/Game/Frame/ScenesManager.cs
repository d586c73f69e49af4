using System.Collections;
using System.Globalization;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Frame;

/// <summary>
/// The scene flow: keeps the start scene loaded and swaps one content scene (menu or level) on top of it behind the
/// loading screen. It owns the planet list and remembers the variant and difficulty being played.
/// </summary>
/// <remarks>
/// Every switch unloads the current content scene first and loads the next one when that unload has finished, so two
/// content scenes never load at once. The current variant and difficulty persist from <see cref="StartLoadLevelScene"/>
/// to the next one, across restarts and returns to the menu.
/// </remarks>
public sealed class ScenesManager : ManagerSingleton<ScenesManager>
{
    /// <summary>The loader's progress at which a held-back scene is loaded and waits for activation.</summary>
    const float LoaderReady = 0.9f;

    SceneLoadOperation? menuHandle;
    SceneLoadOperation? levelHandle;
    public string menuAdsKey = "Scene_Menu";
    public List<LevelDataSO> levelDataList = new();
    public PlanetVariant curLevelPlanetVariant = new();
    public Difficulty curLevelDifficulty = Difficulty.Normal;
    float loadPercent;
    public SceneObject? loadUIobj;
    public CanvasGroup? loadUIcanvasGroup;
    public Slider? loadSlider;
    public Text? loadText;
    bool levelRequested;
    int shownPercent = -1;

    public Difficulty CurLevelDifficulty => curLevelDifficulty;
    public bool ActivateSpike => curLevelPlanetVariant.ActiveSpike;
    public string CurLevelVariantID => curLevelPlanetVariant.ID;
    public string CurLevelNameAds => curLevelPlanetVariant.SceneName;
    public float CurLevelWithinTimeChallenge => curLevelPlanetVariant.WithinTime;
    public float CurLvNormalCoinCoe => curLevelPlanetVariant.NormalCoinCoefficient;
    public float CurLvHardCoinCoe => curLevelPlanetVariant.HardCoinCoefficient;
    public float CurLvExtremeCoinCoe => curLevelPlanetVariant.ExtremeCoinCoefficient;
    public PlanetVariant CurLevelPlanetVariant => curLevelPlanetVariant;

    /// <summary>The progress shown on the loading screen, 0 to 1.</summary>
    public float LoadPercent => loadPercent;
    /// <summary>The menu scene, while it is loaded.</summary>
    public Scene? MenuScene => menuHandle?.Scene is { IsLoaded: true } s ? s : null;
    /// <summary>The level scene, while it is loaded.</summary>
    public Scene? LevelScene => levelHandle?.Scene is { IsLoaded: true } s ? s : null;
    /// <summary>The load of the menu scene, if one was started.</summary>
    public SceneLoadOperation? MenuLoad => menuHandle;
    /// <summary>The load of the level scene, if one was started.</summary>
    public SceneLoadOperation? LevelLoad => levelHandle;
    /// <summary>True while a content scene is being unloaded, loaded or shown behind the loading screen.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Raised when a content scene has been activated and made the active scene.</summary>
    public event Action<Scene>? ContentSceneActivated;

    protected override void Start()
    {
        loadUIobj?.SetActive(false);
        if (loadUIcanvasGroup != null) loadUIcanvasGroup.Alpha = 0;
        World.System<TweenSystem>().SetCapacity(200, 150);
        // a level asked for before the first frame (the command line) takes the menu's place
        if (!levelRequested) LoadMainMenu();
    }

    public void LoadMainMenu()
    {
        menuHandle = World.SceneLoader.LoadAsync(menuAdsKey, activateOnLoad: true, priority: 100);
        StartCoroutine(StartPerformLoadIntf(menuHandle));
    }

    /// <summary>Plays a level: finds the variant across all planets and loads its scene.</summary>
    /// <returns>False (with "WrongID" in the log) when no planet holds the variant; nothing is loaded then.</returns>
    public bool StartLoadLevelScene(string curVariantID, Difficulty curDifficulty)
    {
        if (RefuseWhileSwitching()) return false;
        curLevelDifficulty = Difficulty.Normal;
        PlanetVariant? found = null;
        foreach (var planet in levelDataList)
        {
            found = planet.GetPlanetVariantByID(curVariantID);
            if (found != null) break;
        }
        if (found == null)
        {
            Log.Error("WrongID");
            return false;
        }
        curLevelPlanetVariant = found;
        curLevelDifficulty = curDifficulty;
        LoadLevelSceneAds(found.SceneName);
        return true;
    }

    /// <summary>As <see cref="StartLoadLevelScene"/>, once no scene is loading or being swapped: a level asked for
    /// while the menu is still coming in would otherwise leave the menu's views over the battle.</summary>
    public void StartLoadLevelSceneWhenIdle(string planetVariantID, Difficulty curDifficulty)
    {
        if (!IsLoading && !switching)
        {
            StartLoadLevelScene(planetVariantID, curDifficulty);
            return;
        }
        StartCoroutine(LoadWhenIdle(planetVariantID, curDifficulty));
    }

    IEnumerator LoadWhenIdle(string planetVariantID, Difficulty curDifficulty)
    {
        yield return new WaitUntil(() => !IsLoading && !switching);
        StartLoadLevelScene(planetVariantID, curDifficulty);
    }

    /// <summary>Replaces the menu scene by the level scene with that key.</summary>
    public void LoadLevelSceneAds(string sceneKey)
    {
        levelRequested = true;
        UnloadThen(menuHandle, () => { menuHandle = null; LoadLevel(sceneKey); });
    }

    /// <summary>Replays the current level; variant and difficulty stay as they are.</summary>
    public void ReloadCurLevelSceneAds() =>
        UnloadThen(levelHandle, () => LoadLevel(curLevelPlanetVariant.SceneName));

    /// <summary>Leaves the level for the menu.</summary>
    public void BackToMainMenu() =>
        UnloadThen(levelHandle, () =>
        {
            levelHandle = null;
            World.Clock.TimeScale = 1;
            menuHandle = World.SceneLoader.LoadAsync(menuAdsKey, activateOnLoad: false, priority: 100);
            StartCoroutine(StartPerformLoadIntf(menuHandle));
        });

    /// <summary>Starts the rookie level, only on a first visit; the current variant and difficulty stay.</summary>
    public void EnterRookieLevel()
    {
        if (!BattleLinks.IsRookieRun(World)) return;
        levelRequested = true;
        UnloadThen(menuHandle, () => { menuHandle = null; LoadLevel(GameData.RookieSceneName); });
    }

    public LevelDataSO? GetLevelDataByPlanetId(int planetId)
    {
        foreach (var p in levelDataList) if (p.ID == planetId) return p;
        return null;
    }

    public LevelDataSO? GetLevelDataByPlanetVariantId(string variantId)
    {
        foreach (var p in levelDataList) if (p.GetPlanetVariantByID(variantId) != null) return p;
        return null;
    }

    public List<LevelDataSO> GetAllLevelData() => levelDataList;

    void LoadLevel(string sceneKey)
    {
        if (!World.SceneLoader.Has(sceneKey))
        {
            Log.Error($"no level scene with the key '{sceneKey}'");
            switching = IsLoading = false;
            return;
        }
        levelHandle = World.SceneLoader.LoadAsync(sceneKey, activateOnLoad: false, priority: 100);
        StartCoroutine(StartPerformLoadIntf(levelHandle));
    }

    /// <summary>True while one content scene is being swapped for another.</summary>
    public bool IsSwitching => switching;

    bool switching;

    // A double tap would otherwise unload the same scene twice and load two copies of the next one.
    bool RefuseWhileSwitching()
    {
        if (!switching) return false;
        Log.Warning("scene change ignored: another one is under way");
        return true;
    }

    void UnloadThen(SceneLoadOperation? handle, Action next)
    {
        if (RefuseWhileSwitching()) return;
        switching = true;
        IsLoading = true;
        var scene = handle?.Scene;
        if (scene == null || !scene.IsLoaded)
        {
            next();
            return;
        }
        var unload = World.SceneLoader.UnloadAsync(scene);
        unload.Completed += _ => next();
    }

    /// <summary>The loader's progress as a percentage of loading, 1 once the scene is loaded (activation aside).</summary>
    static float PercentComplete(SceneLoadOperation op) => op.IsDone ? 1f : Math.Clamp(op.Progress / LoaderReady, 0f, 1f);

    static bool IsLoaded(SceneLoadOperation op) => op.IsDone || op.Progress >= LoaderReady;

    IEnumerator StartPerformLoadIntf(SceneLoadOperation op)
    {
        IsLoading = true;
        loadPercent = 0;
        loadUIobj?.SetActive(true);
        Fade(1f, 0.5f);
        ShowProgress();
        while (PercentComplete(op) < 0.8f)
        {
            loadPercent = PercentComplete(op);
            yield return null;
        }
        loadPercent = 0.8f;
        while (!IsLoaded(op))
        {
            loadPercent = Math.Clamp(loadPercent + World.Clock.DeltaTime * 0.3f, 0f, 1f);
            yield return null;
        }
        op.AllowSceneActivation = true;
        while (!op.IsDone) yield return null;
        // the screen fades out on a full bar, not on whatever the last poll showed
        loadPercent = 1f;
        ShowProgress();
        switching = false;
        if (op.Scene != null && op.Scene.IsLoaded)
        {
            World.SetActiveScene(op.Scene);
            ContentSceneActivated?.Invoke(op.Scene);
        }
        Fade(0f, 1f);
        yield return new WaitForSeconds(1f);
        loadUIobj?.SetActive(false);
        IsLoading = false;
    }

    void Fade(float alpha, float seconds)
    {
        if (loadUIcanvasGroup == null) return;
        loadUIcanvasGroup.KillTweens();
        loadUIcanvasGroup.FadeTo(alpha, seconds);
    }

    protected override void Update()
    {
        if (loadUIobj != null && loadUIobj.ActiveSelf) ShowProgress();
    }

    /// <summary>The bar at <see cref="loadPercent"/> x 100 and the text "{0:D}%" of its whole percent.</summary>
    void ShowProgress()
    {
        if (loadSlider != null) loadSlider.Value = loadPercent * 100f;
        int whole = (int)MathF.Floor(loadPercent * 100f);
        // the text only changes with the whole percent, so it is formatted once per step
        if (loadText == null || whole == shownPercent) return;
        shownPercent = whole;
        loadText.Value = string.Format(CultureInfo.InvariantCulture, "{0:D}%", whole);
    }
}
