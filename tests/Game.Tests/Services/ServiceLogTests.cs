/*
 * Compares the log of a consent, an ad load and a video show with the lines expected of them, once
 * for a watched video and once for a failed load followed by an early close. Each test builds a
 * ServicesRig, calls Listen to gather the world's log into one queue, drives the ads and reads the
 * queue after the rig is disposed. The first test checks order, the second which lines are present
 * or absent.
 */
using System.Collections.Concurrent;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The log lines of the ad back end and the account, written from the phone's threads as well as the main one.</summary>
public sealed class ServiceLogTests
{
    readonly ConcurrentQueue<(LogLevel, string)> lines = new();

    // the world's own log, lines from the phone's threads included, so the test runs beside others
    void Listen(ServicesRig rig)
    {
        // The entries already in the log are copied first because a rig made with consentNow has
        // logged its consent and SDK start inside the constructor; a sink alone would miss "Agree
        // Policy" and the lines after it.
        foreach (var entry in rig.World.Log.Entries()) lines.Enqueue(entry);
        rig.World.Log.Sink = (level, line) => lines.Enqueue((level, line));
    }

    [Fact]
    public void A_start_a_load_and_a_watched_show_write_the_lines_of_the_store_sdk_in_order()
    {
        using (var rig = new ServicesRig(consentNow: true))
        {
            Listen(rig);
            rig.Ads.ShowRewardVideo(null);
            rig.WatchVideo();
            rig.Answered(() => !rig.Back.IsShowing, "the show was never answered");
            rig.Frames(5);
        }
        var info = lines.Where(l => l.Item1 == LogLevel.Info).Select(l => l.Item2).ToList();
        string[] expected =
        [
            "Agree Policy", "Login Kv", "finishLoginProcess, code:0", "On Login Success", "KorvathAd Init SDK", "KorvathAd Init Success",
            "Korvath Ad OnCreate", "Korvath Ad Load", "KorvathAd OnRewardAdLoad load:true", "Korvath Ad ShowAd", "Korvath Ad  onAdShown",
            "Korvath Ad  onAdVideoComplete", "Korvath Ad  onAdReward  reward:True", "Korvath Ad  onAdClosed", "Destroy RewardVideo",
        ];
        // The index moves on only when the next expected line turns up, so other lines may lie
        // between, but a swapped pair leaves it short of 15 and the message names the line it was
        // waiting for.
        int at = 0;
        foreach (var line in info)
            if (at < expected.Length && line == expected[at]) at++;
        Assert.True(at == expected.Length, $"missing or out of order: \"{(at < expected.Length ? expected[at] : "")}\" in\n{string.Join("\n", info)}");
    }

    [Fact]
    public void A_failed_load_an_early_close_and_the_debug_mode_write_their_lines()
    {
        using (var rig = new ServicesRig(new StandInSettings { adLoadFails = true, rewardVideoSeconds = 1f }))
        {
            Listen(rig);
            // Set before Consent, so that the mode is already on when the SDK starts; the rig is
            // therefore built without consentNow.
            rig.Back.debugMode = true;
            rig.Consent();
            rig.Ads.ShowRewardVideo(null);
            rig.Answered(() => !rig.Back.IsLoading, "the failing load was never answered");
            rig.Frames(5);
            // The new settings leave adLoadFails unset, so this load can succeed. Five seconds of
            // video leave ample time for OnClose to come before the end, which must log a skip and
            // no reward.
            rig.Phone.StandIns = new StandInSettings { rewardVideoSeconds = 5f };
            rig.Ads.ShowRewardVideo(null);
            rig.WaitForVideo().OnClose();
            rig.Answered(() => !rig.Back.IsShowing, "the closed show was never answered");
            rig.Frames(5);
        }
        var all = lines.Select(l => l.Item2).ToList();
        Assert.Single(lines, l => l == (LogLevel.Error, "Korvath广告调试模式运行中，上线前必须关闭！！！"));
        Assert.Contains(all, l => l.StartsWith("KorvathAd OnRewardAdLoadError no video to show"));
        Assert.Contains("Korvath Ad  onAdVideoSkipped", all);
        Assert.Contains("Korvath Ad  onAdClosed", all);
        Assert.DoesNotContain("Korvath Ad  onAdReward  reward:True", all);
    }
}
