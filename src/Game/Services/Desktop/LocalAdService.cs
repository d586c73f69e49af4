
namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The desktop phone's rewarded-video service: the work behind the ad SDK's calls, answering on the SDK's thread.</summary>
/// <remarks>
/// A start succeeds for any application id; a load gives a video unless the build settings say loads fail; a shown
/// video is a full-screen page with a countdown and a close button (<see cref="VideoPlayer"/>). Watching it to the end
/// earns the reward; closing it earlier does not.
/// </remarks>
public sealed class LocalAdService
{
    /// <summary>Error code of a show of a video that was already shown or destroyed.</summary>
    public const int VideoNotShowable = 40020;
    /// <summary>Error code of a start without an application id.</summary>
    public const int NoAppId = 40001;

    readonly DesktopPhone phone;
    volatile bool started;

    internal LocalAdService(DesktopPhone phone) => this.phone = phone;

    /// <summary>True once a start was answered with success.</summary>
    public bool Started => started;

    /// <summary>Loads made so far (counted on the SDK thread).</summary>
    public int Loads => loads;
    int loads;

    /// <summary>Videos put on screen so far.</summary>
    public int Shows => shows;
    int shows;

    internal void Init(string appId, string appName, ZENTAdSdkConfig config, IMediationConfigInitCallbacks listener) =>
        phone.AdSdkThread.Post(() =>
        {
            if (string.IsNullOrEmpty(appId))
            {
                listener.onFailed(NoAppId);
                return;
            }
            started = true;
            listener.onSuccess();
        });

    internal void Load(ZTAdRewardVideo loader, bool created, ZTAdConfig config, IRewardVideoAdCallbacks listener) =>
        phone.AdSdkThread.Post(() =>
        {
            Interlocked.Increment(ref loads);
            string? problem = !started ? "the ad SDK has not started"
                : !created ? "onCreate was not called on the loader"
                : config.RewardVideoActivity == null ? "no activity for the video"
                : phone.StandIns.adLoadFails ? "no video to show (standIns.adLoadFails is set in build-settings.json)"
                : null;
            if (problem != null) listener.onRewardVideoAdLoadError(new AdError { errorMessage = problem });
            else listener.onRewardVideoAdLoaded(new ZTRewardVideoAd(this, loader.PlacementId));
        });

    internal void Show(ZTRewardVideoAd video, PhoneActivity activity)
    {
        if (video.IsDestroyed || !video.TakeShow())
        {
            phone.AdSdkThread.Post(() => video.Listener?.onAdError(video, new AdError { errorCode = VideoNotShowable, errorMessage = "this video was already shown or destroyed" }));
            return;
        }
        Interlocked.Increment(ref shows);
        float seconds = phone.StandIns.rewardVideoSeconds;
        phone.PostToScreen(() => VideoPlayer.Open(phone, video, seconds));
    }

    // the video page reports on the main thread; the listener hears it on the SDK's thread
    internal void Shown(ZTRewardVideoAd video) => phone.AdSdkThread.Post(() => video.Listener?.onAdShown(video));

    internal void Completed(ZTRewardVideoAd video) => phone.AdSdkThread.Post(() =>
    {
        video.Listener?.onAdVideoComplete(video);
        video.Listener?.onAdReward(video, new AdReward { isValid = true });
    });

    internal void Closed(ZTRewardVideoAd video, bool completed) => phone.AdSdkThread.Post(() =>
    {
        if (!completed) video.Listener?.onAdVideoSkipped(video);
        video.Listener?.onAdClosed(video);
    });
}
