using System.Collections.Frozen;
using System.Globalization;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The rewarded-video front as the battle screens ask it: one video, one answer (watched to the end, code).</summary>
/// <remarks>The answer comes on the main thread, at once or in a later frame.</remarks>
public interface IRewardVideo
{
    void ShowRewardVideo(Action<bool, int> showCb);
}

/// <summary>A save store whose first-visit flag may be cleared: leaving the rookie level through the menu or the settlement ends it.</summary>
public interface IFirstComeFlag
{
    bool isFirstCome { get; set; }
}

/// <summary>What the battle screens need of the ad front, the save store and analytics, each found in the loaded scenes.</summary>
public static class ScreenLinks
{
    static readonly FrozenDictionary<string, string> adWatched = new Dictionary<string, string> { ["ADsuccess"] = "True" }.ToFrozenDictionary();
    static readonly FrozenDictionary<string, string> adRefused = new Dictionary<string, string> { ["ADsuccess"] = "False" }.ToFrozenDictionary();

    /// <summary>Asks for a rewarded video; with no ad front the request is refused at once, like a video closed early.</summary>
    public static void ShowRewardVideo(GameWorld world, Action<bool, int> answer)
    {
        var ads = BattleLinks.Find<IRewardVideo>(world);
        if (ads == null)
        {
            answer(false, 0);
            return;
        }
        ads.ShowRewardVideo(answer);
    }

    /// <summary>Reports a battle-screen event, if an analytics gateway exists.</summary>
    public static void Report(GameWorld world, string eventField, IReadOnlyDictionary<string, string>? param = null) =>
        BattleLinks.Find<IAnalyticsSink>(world)?.SendCustomEvent(eventField, param);

    /// <summary>Reports a video answer under "ADsuccess".</summary>
    public static void ReportVideo(GameWorld world, string eventField, bool watched) =>
        Report(world, eventField, watched ? adWatched : adRefused);
}

/// <summary>The texts of the failure and settlement screens.</summary>
public static class ScreenText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The within-time challenge's label, with the limit in whole minutes (rounded down).</summary>
    public static string WithinTime(float withinTime)
    {
        // NaN, negatives and absurd limits still give a readable label
        int minutes = withinTime > 0 ? (int)Math.Min(Math.Floor(withinTime / 60.0), int.MaxValue) : 0;
        return string.Format(Inv, "{0:D}min内清理", minutes);
    }

    /// <summary>The coins line: coins, a capital X, multiplier.</summary>
    public static string Coins(int coins, int times) => string.Format(Inv, "{0:D} X {1:D}", coins, times);
}
