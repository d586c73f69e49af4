/*
 * Checks the build settings and the analytics event names, adding what it finds to the caller's
 * DataErrors so that one run can report several faults. Validate hands each part that is present
 * to Settings or Events. Settings goes through the sections in turn and ends with the legal pages,
 * which need the assets folder on disk. Nothing is kept between calls.
 */
using OrbitSiege.Game.Data.Files;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Data;

/// <summary>Checks the build settings and the analytics event names.</summary>
internal static class ServicesDataValidator
{
    /// <summary>Longest event name the analytics service takes.</summary>
    public const int MaxEventNameLength = 64;

    public static void Validate(Parts parts, DataErrors errors)
    {
        // A null part is passed over here without an error.
        if (parts.buildSettings != null) Settings(parts.buildSettings, errors);
        if (parts.analyticsEvents != null) Events(parts.analyticsEvents, errors);
    }

    static void Settings(BuildSettings s, DataErrors errors)
    {
        const string f = GameData.BuildSettingsFile;
        var ads = errors.Record(f, "section", "ads");
        ads.NotEmpty("appId", s.ads.appId);
        ads.NotEmpty("appName", s.ads.appName);
        ads.NotEmpty("rewardVideoId", s.ads.rewardVideoId);
        ads.NotEmpty("mediationSdkClass", s.ads.mediationSdkClass);
        // empty analytics ids are allowed (then nothing is sent); blank ones are a typo
        var analytics = errors.Record(f, "section", "analytics");
        if (s.analytics.appId.Length > 0 && string.IsNullOrWhiteSpace(s.analytics.appId)) analytics.Fail("appId", "is only blanks (leave it empty to send nothing)");
        if (s.analytics.channelId.Length > 0 && string.IsNullOrWhiteSpace(s.analytics.channelId)) analytics.Fail("channelId", "is only blanks (leave it empty to send nothing)");
        errors.Record(f, "section", "standIns").InRange("rewardVideoSeconds", s.standIns.rewardVideoSeconds, 0.5f, 300f);
        // the pages open from the assets folder the game runs with, so that is where they must be
        string assets;
        try { assets = AssetFolder.Root; }
        catch (DirectoryNotFoundException e)
        {
            // A missing assets folder becomes a data error instead of an exception. The return
            // skips only the legal pages, so a check added after them would be skipped too.
            errors.Add($"{f}: section \"legal\": {e.Message}");
            return;
        }
        s.legal.Validate(errors, assets, f);
    }

    static void Events(TKBeaconDataSO events, DataErrors errors)
    {
        const string f = GameData.AnalyticsEventsFile;
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var check = errors.Record(f, "event names", null);
        foreach (var (field, name) in events.All())
        {
            // A rejected name never enters the dictionary, so two empty names are not also
            // reported as duplicates.
            if (!check.NotEmpty(field, name)) continue;
            if (name.Length > MaxEventNameLength) check.Fail(field, $"is longer than {MaxEventNameLength} characters");
            // Case counts, and the first field keeps the name: if three fields share one, the
            // second and third each fail, naming the first.
            if (seen.TryGetValue(name, out var other)) check.Fail(field, $"\"{name}\" is already the name of {other}; every action needs its own name");
            else seen[name] = field;
        }
    }
}
