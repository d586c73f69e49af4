using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services.Ads;

/// <summary>The ad back end over the store's ad SDK: at most one loaded video, concurrent loads and shows merged, every outcome on the main thread.</summary>
/// <remarks>
/// Calls into the SDK go to the phone's UI thread; the SDK answers on its own thread, where the listeners only log,
/// keep the loaded video, note the reward or the start, and queue the rest for the main thread. The flags other than
/// <see cref="sdkInit"/> and the callback lists are touched on the main thread only.
/// </remarks>
public sealed partial class KorvathAds : ManagerSingleton<KorvathAds>, IAdsInterface
{
    public string appId = "";
    public string appName = "";
    public bool debugMode;
    public string rewardVideoId = "";
    /// <summary>The mediated ad network's SDK class asked for its permissions.</summary>
    public string mediationSdkClass = "";

    volatile bool sdkInit;
    bool rewardVideoIsInLoading;
    bool rewardVideoHasLoaded;
    bool rewardVideoIsInShow;
    readonly List<Action> initCbList = new();
    readonly List<Action<bool, int>> loadCbList = new();
    readonly List<Action<bool, int>> showCbList = new();
    volatile ZTAdRewardVideo? rewardVideoAd;
    volatile ZTRewardVideoAd? rewardVideoAdView;

    // taken on the main thread, for the threads that answer
    ThreadUtil dispatcher = null!;
    PhoneActivity activity = null!;

    /// <summary>True once the SDK reported a successful start.</summary>
    public bool SdkInit => sdkInit;
    public bool IsLoading => rewardVideoIsInLoading;
    public bool IsShowing => rewardVideoIsInShow;

    protected override void OnInit()
    {
        dispatcher = ThreadUtil.CreateIns();
        activity = AndroidUtils.GetActivity();
    }

    /// <summary>Parameterless callbacks run on the main thread once the SDK has started.</summary>
    public void AddInitCallback(Action cb) => initCbList.Add(cb);

    public void Init()
    {
        if (debugMode) Log.Error("Korvath广告调试模式运行中，上线前必须关闭！！！");
    }

    /// <summary>Starts the ad SDK (after the store login): permissions, then the SDK's start, on the UI thread.</summary>
    public void InitSDK()
    {
        var act = activity;
        act.runOnUiThread(() =>
        {
            MediationAdNetwork.getAdManager(act, mediationSdkClass)?.requestPermissionIfNecessary(act);
            RequestPermissions(act);
            Log.Info("KorvathAd Init SDK");
            var config = new ZENTAdSdkConfig.Builder().setDebug(debugMode).setStaging(false).build();
            ZentNewSdk.init(act.getApplicationContext(), appId, appName, config, new IMediationConfigInitListener(this));
        });
    }

    static void RequestPermissions(PhoneActivity act)
    {
        var phone = act.Phone;
        var missing = new List<string>(3);
        if (DesktopPhone.SdkLevel > 22 && !phone.CheckSelfPermission("android.permission.WRITE_EXTERNAL_STORAGE")) missing.Add("android.permission.WRITE_EXTERNAL_STORAGE");
        if (!phone.CheckSelfPermission("android.permission.ACCESS_FINE_LOCATION")) missing.Add("android.permission.ACCESS_FINE_LOCATION");
        if (!phone.CheckSelfPermission("android.permission.READ_PHONE_STATE")) missing.Add("android.permission.READ_PHONE_STATE");
        // the start does not wait for the user's answer
        if (missing.Count > 0) phone.RequestPermissions(missing);
    }

    public bool HasRewardVideo() => rewardVideoHasLoaded;

    public void LoadRewardVideo(Action<bool, int>? loadCb)
    {
        if (!sdkInit)
        {
            loadCb?.Invoke(false, 0);
            return;
        }
        if (rewardVideoIsInLoading)
        {
            if (loadCb != null) loadCbList.Add(loadCb);
            return;
        }
        if (rewardVideoHasLoaded)
        {
            loadCb?.Invoke(true, 0);
            return;
        }
        rewardVideoIsInLoading = true;
        if (loadCb != null) loadCbList.Add(loadCb);
        var act = activity;
        string placement = rewardVideoId;
        act.runOnUiThread(() =>
        {
            Log.Info("Korvath Ad OnCreate");
            var loader = new ZTAdRewardVideo(act.getApplication(), placement);
            rewardVideoAd = loader;
            loader.onCreate();
            var config = new ZTAdConfig
            {
                supportDeeplink = true,
                imageWidth = 1080, imageHeight = 1920, viewWidth = 1080, viewHeight = 1920,
                rewardCount = 1, rewardName = "金币", userId = "test1234",
            };
            config.setRewardVideoActivity(act);
            Log.Info("Korvath Ad Load");
            loader.load(config, new RewardVideoAdListener(this));
        });
    }

    public void ShowRewardVideo(Action<bool, int>? showCb)
    {
        if (!sdkInit)
        {
            showCb?.Invoke(false, 0);
            return;
        }
        if (rewardVideoIsInShow)
        {
            if (showCb != null) showCbList.Add(showCb);
            return;
        }
        if (rewardVideoHasLoaded)
        {
            if (showCb != null) showCbList.Add(showCb);
            rewardVideoIsInShow = true;
            var video = rewardVideoAdView;
            var act = activity;
            act.runOnUiThread(() =>
            {
                Log.Info("Korvath Ad ShowAd");
                if (video == null)
                {
                    // destroyed between the load and the show: the show ends as an error
                    dispatcher.Queue(() => OnShowRewardVideo(false, 0));
                    return;
                }
                video.setInteractionListener(new RewardVideoAdInteractionListener(this));
                video.showAd(act);
            });
            return;
        }
        LoadRewardVideo((loaded, code) =>
        {
            if (loaded) ShowRewardVideo(showCb);
            else showCb?.Invoke(false, 0);
        });
    }

    void OnLoadRewardVideo(bool result, int code)
    {
        if (!result) DestroyRewardVideo();
        rewardVideoIsInLoading = false;
        rewardVideoHasLoaded = result;
        RunAll(loadCbList, result, code);
    }

    void OnShowRewardVideo(bool result, int code)
    {
        DestroyRewardVideo();
        rewardVideoHasLoaded = false;
        rewardVideoIsInShow = false;
        RunAll(showCbList, result, code);
    }

    static void RunAll(List<Action<bool, int>> list, bool result, int code)
    {
        // a callback may ask again (a show after its load): it joins a fresh list, not this round
        var round = list.ToArray();
        list.Clear();
        foreach (var cb in round)
        {
            try { cb(result, code); }
            catch (Exception e) { Log.Error($"a rewarded-video answer failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    void DestroyRewardVideo()
    {
        if (rewardVideoAd == null) return;
        Log.Info("Destroy RewardVideo");
        rewardVideoAd = null;
        var video = rewardVideoAdView;
        rewardVideoAdView = null;
        if (video != null) activity.runOnUiThread(video.destroy);
    }

    void OnSdkStarted()
    {
        var round = initCbList.ToArray();
        initCbList.Clear();
        foreach (var cb in round) cb();
    }
}
