using System.Collections.Frozen;
using System.Globalization;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle.Screens;

/// <summary>What the battle screens need of the ad front and analytics.</summary>
public static class ScreenLinks
{
    static readonly FrozenDictionary<string, string> adWatched = new Dictionary<string, string> { ["ADsuccess"] = "True" }.ToFrozenDictionary();
    static readonly FrozenDictionary<string, string> adRefused = new Dictionary<string, string> { ["ADsuccess"] = "False" }.ToFrozenDictionary();

    /// <summary>Asks the ad front for a rewarded video; the answer comes on the main thread, at once or in a later frame.</summary>
    /// <returns>False when there is no ad front: nothing is asked and nothing will answer.</returns>
    public static bool ShowRewardVideo(GameWorld world, Action<bool, int> answer)
    {
        if (AdsManager.Instance is not { } ads) return false;
        ads.ShowRewardVideo(answer);
        return true;
    }

    /// <summary>Reports a battle-screen event, if an analytics gateway exists.</summary>
    public static void Report(GameWorld world, string eventField, IReadOnlyDictionary<string, string>? param = null) =>
        TalkDataManager.Report(eventField, param);

    /// <summary>Reports a video answer under "ADsuccess".</summary>
    public static void ReportVideo(GameWorld world, string eventField, bool watched) =>
        Report(world, eventField, watched ? adWatched : adRefused);
}

/// <summary>The texts of the failure and settlement screens.</summary>
public static class ScreenText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The within-time challenge's label, with the limit in whole minutes (rounded down).</summary>
    public static string WithinTime(Locale locale, float withinTime)
    {
        // NaN, negatives and absurd limits still give a readable label
        int minutes = withinTime > 0 ? (int)Math.Min(Math.Floor(withinTime / 60.0), int.MaxValue) : 0;
        return locale.Format("settle.withinMinutes", minutes);
    }

    /// <summary>The coins line: coins, a capital X, multiplier.</summary>
    public static string Coins(int coins, int times) => string.Format(Inv, "{0:D} X {1:D}", coins, times);
}
