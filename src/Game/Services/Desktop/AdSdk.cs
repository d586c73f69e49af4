namespace OrbitSiege.Game.Services.Desktop;

// The store's ad SDK as the game calls it, on the desktop phone. The shapes follow the SDK's classes (builder,
// loader, load configuration, loaded video, listener interfaces with the SDK's method names); the work is done by
// the phone's local rewarded-video service, and every answer comes from the ad SDK's own thread.

/// <summary>Start answer of the ad SDK: exactly one of the two methods is called, on the SDK's thread.</summary>
public interface IMediationConfigInitCallbacks
{
    void onSuccess();
    void onFailed(int code);
}

/// <summary>Load answer: exactly one of the two methods is called, on the SDK's thread.</summary>
public interface IRewardVideoAdCallbacks
{
    void onRewardVideoAdLoaded(ZTRewardVideoAd? adView);
    void onRewardVideoAdLoadError(AdError error);
}

/// <summary>What happens to a shown video, on the SDK's thread: shown, then a reward (or not), then closed; or an error.</summary>
public interface IRewardVideoAdInteractionCallbacks
{
    void onAdShown(ZTRewardVideoAd adView);
    void onAdClicked(ZTRewardVideoAd adView);
    void onAdError(ZTRewardVideoAd adView, AdError error);
    void onAdVideoComplete(ZTRewardVideoAd adView);
    void onAdClosed(ZTRewardVideoAd adView);
    void onAdReward(ZTRewardVideoAd adView, AdReward reward);
    void onAdVideoSkipped(ZTRewardVideoAd adView);
}

/// <summary>An error answer of the ad SDK.</summary>
public sealed class AdError
{
    public int errorCode;
    public string errorMessage = "";
}

/// <summary>The reward of a watched video.</summary>
public sealed class AdReward
{
    public bool isValid;
}

/// <summary>The ad SDK's start configuration.</summary>
public sealed class ZENTAdSdkConfig
{
    public bool Debug { get; private init; }
    public bool Staging { get; private init; }

    public sealed class Builder
    {
        bool debug, staging;
        public Builder setDebug(bool value) { debug = value; return this; }
        public Builder setStaging(bool value) { staging = value; return this; }
        public ZENTAdSdkConfig build() => new() { Debug = debug, Staging = staging };
    }
}

/// <summary>The ad SDK's entry point.</summary>
public static class ZentNewSdk
{
    /// <summary>Starts the SDK; the answer comes later on the SDK's thread.</summary>
    public static void init(PhoneContext context, string appId, string appName, ZENTAdSdkConfig config, IMediationConfigInitCallbacks listener) =>
        context.Phone.Ads.Init(appId, appName, config, listener);
}

/// <summary>The load configuration of one rewarded video.</summary>
public sealed class ZTAdConfig
{
    public bool supportDeeplink;
    public int imageWidth, imageHeight, viewWidth, viewHeight;
    public int rewardCount;
    public string rewardName = "";
    public string userId = "";
    public PhoneActivity? RewardVideoActivity { get; private set; }

    public void setRewardVideoActivity(PhoneActivity activity) => RewardVideoActivity = activity;
}

/// <summary>The loader of one rewarded video of a placement.</summary>
public sealed class ZTAdRewardVideo(PhoneContext application, string placementId)
{
    bool created;

    public string PlacementId => placementId;

    public void onCreate() => created = true;

    /// <summary>Loads a video; the answer comes later on the SDK's thread.</summary>
    public void load(ZTAdConfig config, IRewardVideoAdCallbacks listener) =>
        application.Phone.Ads.Load(this, created, config, listener);
}

/// <summary>A loaded rewarded video: shown once, then destroyed.</summary>
public sealed class ZTRewardVideoAd
{
    volatile IRewardVideoAdInteractionCallbacks? listener;
    volatile bool destroyed;
    int shown;

    internal ZTRewardVideoAd(LocalAdService service, string placementId)
    {
        Service = service;
        PlacementId = placementId;
    }

    internal LocalAdService Service { get; }
    public string PlacementId { get; }
    internal IRewardVideoAdInteractionCallbacks? Listener => listener;
    public bool IsDestroyed => destroyed;

    /// <summary>True the first time only: a video is shown once.</summary>
    internal bool TakeShow() => Interlocked.Exchange(ref shown, 1) == 0;

    public void setInteractionListener(IRewardVideoAdInteractionCallbacks value) => listener = value;

    /// <summary>Shows the video full screen; what happens comes to the interaction listener on the SDK's thread.</summary>
    public void showAd(PhoneActivity activity) => Service.Show(this, activity);

    public void destroy() => destroyed = true;
}

/// <summary>The mediated ad network's SDK, asked for the permissions it needs before the ad SDK starts.</summary>
public static class MediationAdNetwork
{
    /// <summary>The network's ad manager, found by the SDK class name the build names; null without a name.</summary>
    public static MediationAdManager? getAdManager(PhoneActivity activity, string sdkClass) =>
        string.IsNullOrEmpty(sdkClass) ? null : new MediationAdManager(sdkClass);
}

/// <summary>The mediated network's ad manager on the desktop phone: it needs no permission of its own.</summary>
public sealed class MediationAdManager(string sdkClass)
{
    public string SdkClass => sdkClass;

    public void requestPermissionIfNecessary(PhoneActivity activity) { }
}
