using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Progression;

/// <summary>
/// The save store: loads the player's progress when it is created, keeps it in memory and writes the changed file at
/// once after every change. It holds the wallet, the equipped gun and every gun's level, the level records, the gun
/// data, the first-visit flag and the privacy consent.
/// </summary>
/// <remarks>
/// Lives in the start scene. Its folder is the world's <see cref="SaveFolder"/> at creation (none: memory only).
/// Loading writes nothing; defaults reach the disk with the first change. A purchase (<see cref="BuyGunLevel"/>) and a
/// settlement (<see cref="HandUpResult"/>) are one change each: their files are written together, so a crash leaves
/// the progress before or after them, never half of it. The static events belong to the running
/// world (<see cref="GameWorld.Current"/>), so two worlds never hear each other; they are raised after the change is
/// made and written. A returning player's consent (<see cref="OnAgreePolicyEvent"/>) is raised while the store is
/// created, before most listeners exist: a listener created later reads <see cref="IsAgreePolicy"/> first.
/// Main thread only.
/// </remarks>
public sealed partial class PlayerManager : ManagerSingleton<PlayerManager>
{
    public const string playerDataStoreKey = "PlayerData.json";
    public const string gunLvDataListStoreKey = "GunSaveData.json";
    public const string levelDataListStoreKey = "levelDataList.json";

    /// <summary>Every walk over the difficulties of a variant goes in this order.</summary>
    public static readonly IReadOnlyList<Difficulty> difficultyList = Array.AsReadOnly(new[] { Difficulty.Normal, Difficulty.Hard, Difficulty.Extreme });

    /// <summary>The privacy-consent panel and where it is shown; designer-set.</summary>
    public Template? policyPannel;
    public Transform? loadCanvas;

    /// <summary>Shown when a save file could not be used and started afresh (the old one is kept beside it).</summary>
    public const string SaveReset = "message.saveReset";

    /// <summary>Shown when progress cannot be written (it stays in memory and is written at the next change).</summary>
    public const string SaveFailed = "message.saveFailed";

    bool saveFailureShown;
    bool firstCome;
    bool policyPanelDue;
    GunDataSO? currentGearGunData;
    JsonSaveUtils saves = new(null);
    GunSaveData gunSaveData = new();
    LevelChallengeDataList challengeDataList = new();
    readonly List<GunDataSO> gunDataSoList = new();
    bool isInLoadGunDataFlag;
    bool isInLoadGunDataEndFlag;
    readonly List<Action> loadGunDataActionList = new();
    // a change of several steps is written once, when its outermost step ends; its events wait for the write
    int changeDepth;
    readonly List<string> changedFiles = new(3);
    readonly List<Action> heldEvents = new();

    /// <summary>True during the player's first visit, which plays the rookie level.</summary>
    /// <remarks>Clearing it ends the first visit for good: the level file is written, so the next start knows a
    /// returning player even when the visit ended without a settlement.</remarks>
    public bool isFirstCome
    {
        get => firstCome;
        set
        {
            if (firstCome == value) return;
            firstCome = value;
            if (!value) Changed(levelDataListStoreKey);
        }
    }

    /// <summary>The player accepted the privacy policy since the game was started (a returning player has).</summary>
    public bool IsAgreePolicy { get; private set; }

    /// <summary>The wallet record.</summary>
    public PlayerData playerData { get; private set; } = new();

    /// <summary>The equipped gun's record, once the gun data is loaded and if the stored id names a known gun.</summary>
    public GunDataSO? CurrentGearGunData => currentGearGunData;

    /// <summary>The gun records (levels and the equipped id) as they will be saved.</summary>
    public GunSaveData GunSaveData => gunSaveData;

    /// <summary>The level records as they will be saved.</summary>
    public LevelChallengeDataList ChallengeDataList => challengeDataList;

    /// <summary>The store's files.</summary>
    public JsonSaveUtils Saves => saves;

    /// <summary>True once the gun data has been delivered.</summary>
    public bool IsGunDataLoaded => isInLoadGunDataEndFlag;

    sealed class Hub
    {
        public Action? coinChange;
        public Action<string>? gunChange;
        public Action<string>? upgradeGun;
        public Action? agreePolicy;
    }

    static Hub Events => (GameWorld.Current ?? throw new InvalidOperationException("the save store's events belong to a world; none is running on this thread")).Local<Hub>();

    Hub MyEvents => World.Local<Hub>();

    /// <summary>The wallet changed.</summary>
    public static event Action? OnCoinChange { add { var h = Events; lock (h) h.coinChange += value; } remove { var h = Events; lock (h) h.coinChange -= value; } }
    /// <summary>Another gun was equipped (its id).</summary>
    public static event Action<string>? OnGunChange { add { var h = Events; lock (h) h.gunChange += value; } remove { var h = Events; lock (h) h.gunChange -= value; } }
    /// <summary>A gun went up one level, or was unlocked (its id).</summary>
    public static event Action<string>? OnUpgradeGun { add { var h = Events; lock (h) h.upgradeGun += value; } remove { var h = Events; lock (h) h.upgradeGun -= value; } }
    /// <summary>The player agreed to the privacy policy (or is a returning player).</summary>
    public static event Action? OnAgreePolicyEvent { add { var h = Events; lock (h) h.agreePolicy += value; } remove { var h = Events; lock (h) h.agreePolicy -= value; } }

    protected override void OnInit()
    {
        saves = new JsonSaveUtils(SaveFolder.Of(World).Path);
        playerData = saves.LoadJson<PlayerData>(playerDataStoreKey);
        gunSaveData = saves.LoadJson<GunSaveData>(gunLvDataListStoreKey);
        gunSaveData.InitGunLvDataList();
        challengeDataList = saves.LoadJson<LevelChallengeDataList>(levelDataListStoreKey);
        challengeDataList.InitLevelChallengeDataList(this);
        // a lost level file is no first visit when any save was there: no consent again, no rookie level
        if (firstCome && saves.Found.Count > 0)
        {
            policyPanelDue = false;
            BeginReturningVisit();
        }
        LoadGunDataSoList(InitCurGearGunData);
    }

    protected override void Start()
    {
        // the panel and its canvas are set up after the store is created, so a first visit shows it on the first frame;
        // a visit that stopped being a first one before (a tester's --level) asks nothing
        if (IsRegisteredInstance && saves.Unusable.Count > 0) AndroidProcessData.ToastStringShow(Locale.Of(World).Get(SaveReset), null);
        if (IsRegisteredInstance && !firstCome) UnlockEarnedVariants();
        if (!IsRegisteredInstance || !policyPanelDue) return;
        policyPanelDue = false;
        if (firstCome || afterConsent != null) OpenPolicyPannel();
    }

    protected override void OnDestroyIns() => saves.FlushPending();

    internal void BeginReturningVisit()
    {
        firstCome = false;
        OnAgreePolicy();
    }

    /// <summary>Ends a first visit without writing anything yet: the run's first change saves it (a tester's level in a
    /// world that keeps progress in memory only).</summary>
    internal void SkipFirstVisit() => firstCome = false;

    Action? afterConsent;

    /// <summary>A level named at start on a first visit: the consent panel is still asked first, so nothing is saved
    /// and no service starts before the player agrees; then <paramref name="then"/> runs, and the level plays as itself,
    /// not as the tutorial. A returning player goes on at once.</summary>
    internal void ConsentThen(Action then)
    {
        if (!firstCome)
        {
            then();
            return;
        }
        firstCome = false;
        afterConsent = then;
    }

    /// <summary>The save files of <paramref name="folder"/> hold no earlier visit: its player has not given consent.</summary>
    public static bool IsFirstVisit(string folder) =>
        !new[] { playerDataStoreKey, gunLvDataListStoreKey, levelDataListStoreKey, JsonSaveUtils.JournalName }
            .Any(name => Path.Exists(Path.Combine(folder, name)));

    internal void BeginFirstVisit()
    {
        firstCome = true;
        policyPanelDue = true;
    }

    // ---- wallet

    public int GetCoin() => playerData.coin;

    /// <summary>True when the wallet holds at least <paramref name="coin"/>.</summary>
    public bool HasCoin(int coin) => playerData.coin >= coin;

    /// <summary>Adds <paramref name="coin"/> (negative to spend; the caller checks <see cref="HasCoin"/>), writes the wallet, raises <see cref="OnCoinChange"/>.</summary>
    /// <remarks>The wallet never goes below 0 nor past <see cref="int.MaxValue"/>.</remarks>
    public void AddCoin(int coin)
    {
        playerData.AddCoin(coin);
        Changed(playerDataStoreKey);
        Raise(static e => e.coinChange?.Invoke());
    }

    // ---- consent

    /// <summary>Shows the privacy-consent panel under <see cref="loadCanvas"/>.</summary>
    public void OpenPolicyPannel()
    {
        if (policyPannel == null)
        {
            Log.Info("no privacy-consent panel in this build; consent is not asked for");
            RunAfterConsent();
            return;
        }
        policyPannel.Instantiate(World, loadCanvas != null && loadCanvas.SceneObject.IsAlive ? loadCanvas : null);
    }

    /// <summary>The player agreed (or is a returning player): <see cref="IsAgreePolicy"/> and <see cref="OnAgreePolicyEvent"/>.</summary>
    public void OnAgreePolicy()
    {
        IsAgreePolicy = true;
        MyEvents.agreePolicy?.Invoke();
        RunAfterConsent();
    }

    void RunAfterConsent()
    {
        var next = afterConsent;
        afterConsent = null;
        next?.Invoke();
    }

    // ---- changes

    /// <summary>Runs <paramref name="steps"/> as one change: every file they touch is written once, together, at the end.</summary>
    void InOneChange(Action steps)
    {
        changeDepth++;
        try { steps(); }
        finally
        {
            // what was changed in memory before a fault is the progress there is: it is written all the same
            if (--changeDepth == 0) Commit();
        }
    }

    void Changed(string file)
    {
        if (!changedFiles.Contains(file)) changedFiles.Add(file);
        if (changeDepth == 0) Commit();
    }

    void Raise(Action<Hub> raise)
    {
        var hub = MyEvents;
        if (changeDepth == 0) raise(hub);
        else heldEvents.Add(() => raise(hub));
    }

    void Commit()
    {
        if (changedFiles.Count > 0)
        {
            var change = new (string, object)[changedFiles.Count];
            for (int i = 0; i < change.Length; i++) change[i] = (changedFiles[i], RecordOf(changedFiles[i]));
            changedFiles.Clear();
            Write(change);
        }
        if (heldEvents.Count == 0) return;
        var events = heldEvents.ToArray();
        heldEvents.Clear();
        foreach (var raise in events) raise();
    }

    object RecordOf(string file) => file switch
    {
        playerDataStoreKey => playerData,
        gunLvDataListStoreKey => gunSaveData,
        _ => challengeDataList,
    };

    // the log names the fault; the player hears of it once per streak of failed writes
    void Write(ReadOnlySpan<(string, object)> change)
    {
        bool ok = saves.Save(change);
        if (!ok && !saveFailureShown && IsRegisteredInstance) AndroidProcessData.ToastStringShow(Locale.Of(World).Get(SaveFailed), null);
        saveFailureShown = !ok;
    }
}
