/*
 * Takes rewarded videos through load, show, close and answer, using the phone's real threads and
 * the local video service. A show without a loaded video loads one first, requests that overlap
 * share a single video, and a shown video is used up. Each callback writes to an Answers list, so
 * a test can check the result, the code and the number of replies. Replies that need the service
 * are awaited with Answered, while those the ad front can give itself are asserted right after the
 * call.
 */
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Services.Account;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The ad front and back end through the desktop phone's real threads and its local video service.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Collects each reply to a callback together with the id of the thread it came on. Keeping a
    /// list and not just the last value lets a test notice a second reply to the same request.
    /// </summary>
    sealed class Answers
    {
        public readonly List<(bool result, int code, int thread)> List = new();
        /// <summary>
        /// Each read makes a new delegate, but they all add to the same List, so one Answers can
        /// gather the replies of several requests.
        /// </summary>
        public Action<bool, int> Cb => (r, c) => List.Add((r, c, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void Before_consent_every_load_and_show_answers_false_at_once_and_nothing_reaches_the_service()
    {
        using var rig = new ServicesRig();
        var load = new Answers();
        var show = new Answers();
        rig.Ads.LoadRewardVideo(load.Cb);
        rig.Ads.ShowRewardVideo(show.Cb);
        // No frame has run since the calls, so the refusals must come from within the calls
        // themselves.
        Assert.Equal([(false, 0)], load.List.Select(a => (a.result, a.code)));
        Assert.Equal([(false, 0)], show.List.Select(a => (a.result, a.code)));
        // Thirty frames give a wrongly started login or load time to reach the phone before its
        // counters are read.
        rig.Frames(30);
        Assert.False(rig.Back.SdkInit);
        Assert.Equal(0, rig.Phone.Account.Logins);
        Assert.Equal(0, rig.Phone.Ads.Loads);
        Assert.Null(rig.Video);
    }

    [Fact]
    public void Consent_logs_in_which_starts_the_ad_SDK_once()
    {
        using var rig = new ServicesRig();
        rig.Consent();
        // the login answer reaches the main thread through the dispatcher, on its own way beside the ad SDK's start
        rig.Answered(() => KorvathManager.Instance!.LastLoginCode != int.MinValue, "the login answer never reached the main thread");
        Assert.True(rig.Phone.Account.UserHasAgreed);
        Assert.Equal(1, rig.Phone.Account.Logins);
        Assert.True(rig.Phone.Ads.Started);
        Assert.Equal(0, KorvathManager.Instance!.LastLoginCode);
    }

    [Fact]
    public void A_show_with_nothing_loaded_loads_first_and_a_watched_video_answers_true_on_the_main_thread()
    {
        using var rig = new ServicesRig(consentNow: true);
        // Recorded here because the test runs on the main thread; the answer must later carry this
        // same id.
        int main = Environment.CurrentManagedThreadId;
        var show = new Answers();
        Assert.False(rig.Back.HasRewardVideo());
        rig.Ads.ShowRewardVideo(show.Cb);
        var video = rig.WaitForVideo();
        // The one load was set off by the show itself, as nothing had been loaded beforehand.
        Assert.Equal(1, rig.Phone.Ads.Loads);
        Assert.Equal("剩余 1 秒", video.CountdownText);
        Assert.True(rig.Host.RunUntil(() => video.IsCompleted, 600), "the video did not play to its end");
        Assert.Empty(show.List); // the reward is known, the answer waits for the close
        Assert.Equal("奖励已获得", video.CountdownText);
        video.OnClose();
        rig.Answered(() => show.List.Count > 0, "the show was never answered");
        // The tuple includes the thread id, so this also proves that the reply was brought back to
        // the main thread.
        Assert.Equal([(true, 0, main)], show.List);
        // Showing a video uses it up, whether it was watched or not, so another one has to be
        // loaded.
        Assert.False(rig.Back.HasRewardVideo());
        Assert.Null(rig.Video);
    }

    [Fact]
    public void A_video_closed_before_its_end_answers_false()
    {
        using var rig = new ServicesRig(new StandInSettings { rewardVideoSeconds = 5f }, consentNow: true);
        var show = new Answers();
        rig.Ads.ShowRewardVideo(show.Cb);
        var video = rig.WaitForVideo();
        // Sixty frames are far too few to finish a five-second video, which the next assert makes
        // sure of before the close.
        rig.Frames(60);
        Assert.False(video.IsCompleted);
        video.OnClose();
        rig.Answered(() => show.List.Count > 0, "the show was never answered");
        Assert.Equal([(false, 0)], show.List.Select(a => (a.result, a.code)));
        Assert.False(rig.Back.HasRewardVideo());
    }

    [Fact]
    public void Two_shows_in_a_row_share_one_video_and_both_hear_its_answer_once()
    {
        using var rig = new ServicesRig(consentNow: true);
        var load = new Answers();
        rig.Ads.LoadRewardVideo(load.Cb);
        rig.Answered(() => rig.Back.HasRewardVideo(), "no video was loaded");
        // Asserted without another wait, so the load's callback has to have run by the time the
        // video counts as available.
        Assert.Equal([(true, 0)], load.List.Select(a => (a.result, a.code)));
        var first = new Answers();
        var second = new Answers();
        rig.Ads.ShowRewardVideo(first.Cb);
        // The second request comes before the first has been answered, so it must join the video
        // already on its way and not start another.
        rig.Ads.ShowRewardVideo(second.Cb);
        rig.WatchVideo();
        rig.Answered(() => first.List.Count > 0 && second.List.Count > 0, "a show was never answered");
        // Extra frames let a repeated reply arrive; each list must then still hold exactly one
        // entry.
        rig.Frames(5);
        Assert.Equal(1, rig.Phone.Ads.Shows);
        Assert.Equal(1, rig.Phone.Ads.Loads);
        Assert.Equal([(true, 0)], first.List.Select(a => (a.result, a.code)));
        Assert.Equal([(true, 0)], second.List.Select(a => (a.result, a.code)));
    }

    [Fact]
    public void Two_shows_with_nothing_loaded_wait_for_one_load_and_share_its_video()
    {
        using var rig = new ServicesRig(consentNow: true);
        var first = new Answers();
        var second = new Answers();
        // Here both shows arrive while nothing is loaded, so the second must wait on the first
        // one's load. One load and one show for two replies is the result.
        rig.Ads.ShowRewardVideo(first.Cb);
        rig.Ads.ShowRewardVideo(second.Cb);
        rig.WatchVideo();
        rig.Answered(() => first.List.Count > 0 && second.List.Count > 0, "a show was never answered");
        rig.Frames(5);
        Assert.Equal((1, 1), (rig.Phone.Ads.Loads, rig.Phone.Ads.Shows));
        Assert.Equal([true], first.List.Select(a => a.result));
        Assert.Equal([true], second.List.Select(a => a.result));
    }

    [Fact]
    public void A_load_while_a_video_is_loaded_answers_true_at_once_and_starts_nothing()
    {
        using var rig = new ServicesRig(consentNow: true);
        // A load may be requested without a callback; HasRewardVideo then tells when it is done.
        rig.Ads.LoadRewardVideo(null);
        rig.Answered(() => rig.Back.HasRewardVideo(), "no video was loaded");
        var again = new Answers();
        rig.Ads.LoadRewardVideo(again.Cb);
        // The reply comes within the call, since a video is already there, and the load count
        // below stays at 1.
        Assert.Equal([(true, 0)], again.List.Select(a => (a.result, a.code)));
        rig.Frames(5);
        Assert.Equal(1, rig.Phone.Ads.Loads);
    }

    [Fact]
    public void When_loads_fail_a_show_answers_false_no_video_is_shown_and_a_later_request_loads_again()
    {
        using var rig = new ServicesRig(new StandInSettings { adLoadFails = true, rewardVideoSeconds = 1f }, consentNow: true);
        var show = new Answers();
        rig.Ads.ShowRewardVideo(show.Cb);
        rig.Answered(() => show.List.Count > 0, "the show was never answered");
        Assert.Equal([(false, 0)], show.List.Select(a => (a.result, a.code)));
        Assert.Null(rig.Video);
        Assert.False(rig.Back.HasRewardVideo());
        // The loading flag must be cleared after a failure too, or the next request would wait on
        // a load that has already ended.
        Assert.False(rig.Back.IsLoading);
        rig.Ads.ShowRewardVideo(null);
        // This show has no callback to listen to, so the end of loading marks its completion.
        rig.Answered(() => !rig.Back.IsLoading, "the second load was never answered");
        rig.Frames(5);
        // Two loads for two shows: a failure is not remembered, and the later request tries the
        // service again.
        Assert.Equal(2, rig.Phone.Ads.Loads);
    }

    [Fact]
    public void A_second_show_of_a_new_video_needs_a_new_load()
    {
        using var rig = new ServicesRig(consentNow: true);
        // Both shows report to the same list, so its length tells which round has been answered: 1
        // after the first and 2 after the second.
        var show = new Answers();
        rig.Ads.ShowRewardVideo(show.Cb);
        rig.WatchVideo();
        rig.Answered(() => show.List.Count == 1, "the first show was never answered");
        rig.Ads.ShowRewardVideo(show.Cb);
        rig.WatchVideo();
        rig.Answered(() => show.List.Count == 2, "the second show was never answered");
        Assert.Equal([true, true], show.List.Select(a => a.result));
        // Unlike overlapping requests, shows made one after the other each need a load and a video
        // of their own.
        Assert.Equal((2, 2), (rig.Phone.Ads.Loads, rig.Phone.Ads.Shows));
    }
}
