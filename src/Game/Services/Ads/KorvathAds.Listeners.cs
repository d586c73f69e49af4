/*
 * Adapts the ad SDK's callbacks to KorvathAds through three nested listeners, each holding the
 * instance it reports to. A successful start, a load and a finished show each end in a method
 * queued on the dispatcher, with any outcome captured as a plain value first. A failed start is
 * only logged and queues nothing.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services.Ads;

// The ad SDK's answers, heard on the SDK's own thread. They only log, keep the loaded video, note the reward or the
// start, and hand everything else to the main thread.
public sealed partial class KorvathAds
{
    /// <summary>The SDK's start answer.</summary>
    sealed class IMediationConfigInitListener(KorvathAds ads) : IMediationConfigInitCallbacks
    {
        public void onSuccess()
        {
            Log.Info("KorvathAd Init Success");
            // Set before the hand-over, so the flag is already true when OnSdkStarted runs.
            ads.sdkInit = true;
            ads.dispatcher.Queue(ads.OnSdkStarted);
        }

        public void onFailed(int code) => Log.Error(string.Format("KorvathAd Init Failed {0}", code));
    }

    /// <summary>The answer of one load.</summary>
    sealed class RewardVideoAdListener(KorvathAds ads) : IRewardVideoAdCallbacks
    {
        public void onRewardVideoAdLoaded(ZTRewardVideoAd? adView)
        {
            bool load = adView != null;
            Log.Info("KorvathAd OnRewardAdLoad load:" + (load ? "true" : "false"));
            // Stored before the answer is queued, so the video is in place when OnLoadRewardVideo
            // runs; a null video leaves the field as it was and reports false.
            if (load) ads.rewardVideoAdView = adView;
            ads.dispatcher.Queue(() => ads.OnLoadRewardVideo(load, 0));
        }

        public void onRewardVideoAdLoadError(AdError error)
        {
            Log.Info("KorvathAd OnRewardAdLoadError " + error.errorMessage);
            ads.dispatcher.Queue(() => ads.OnLoadRewardVideo(false, 0));
        }
    }

    /// <summary>What happens to one shown video; a new one per show.</summary>
    sealed class RewardVideoAdInteractionListener(KorvathAds ads) : IRewardVideoAdInteractionCallbacks
    {
        /// <summary>
        /// Starts false for each show, so a reward cannot carry over to the next; volatile keeps
        /// the write visible if the reward and close callbacks come on different threads.
        /// </summary>
        volatile bool hasReward;

        public void onAdShown(ZTRewardVideoAd adView) => Log.Info("Korvath Ad  onAdShown");
        public void onAdClicked(ZTRewardVideoAd adView) => Log.Info("Korvath Ad  onAdClicked");
        public void onAdVideoComplete(ZTRewardVideoAd adView) => Log.Info("Korvath Ad  onAdVideoComplete");
        public void onAdVideoSkipped(ZTRewardVideoAd adView) => Log.Info("Korvath Ad  onAdVideoSkipped");

        public void onAdReward(ZTRewardVideoAd adView, AdReward reward)
        {
            hasReward = reward.isValid;
            Log.Info(string.Format("Korvath Ad  onAdReward  reward:{0}", hasReward));
        }

        public void onAdClosed(ZTRewardVideoAd adView)
        {
            Log.Info("Korvath Ad  onAdClosed");
            // Closing settles the result: (true, 0) after a valid reward, (false, 0) without one.
            bool result = hasReward;
            ads.dispatcher.Queue(() => ads.OnShowRewardVideo(result, 0));
        }

        public void onAdError(ZTRewardVideoAd adView, AdError error)
        {
            // An error reports false with the SDK's own code, even if a reward was noted before
            // it.
            int code = error.errorCode;
            Log.Error(string.Format("Korvath Ad  onAdError code: {0}  msg: {1}", code, error.errorMessage));
            ads.dispatcher.Queue(() => ads.OnShowRewardVideo(false, code));
        }
    }
}
