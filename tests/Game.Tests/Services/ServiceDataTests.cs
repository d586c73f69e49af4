/*
 * Checks that the shipped service settings and event names load cleanly, and that edited copies
 * are refused with messages a person can act on. The shipped data comes from a plain
 * GameData.Load(). The failure tests open a DataFixture, edit or delete files in it and collect
 * the errors of a load that must fail. Error checks compare the start of the text or a fragment,
 * so wording after the file, section and field may change freely. Legal page entries are also
 * tested directly through LegalPages.Resolve.
 */
using OrbitSiege.Game.Tests.Data;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Services;

public class ServiceDataTests
{
    [Fact]
    public void Shipped_settings_carry_ids_for_the_stand_ins_twenty_distinct_event_names_and_legal_pages_that_exist()
    {
        var data = GameData.Load();
        var s = data.BuildSettings;
        Assert.All(new[] { s.ads.appId, s.ads.appName, s.ads.rewardVideoId, s.analytics.appId, s.analytics.channelId }, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        Assert.False(s.ads.debugMode);
        var names = data.TkBeaconData.All().Select(e => e.Name).ToList();
        // The total and the distinct count are both needed: a name used twice would still give 20
        // entries but only 19 distinct ones.
        Assert.Equal(20, names.Count);
        Assert.Equal(20, names.Distinct().Count());
        foreach (var page in new[] { s.legal.userAgreement, s.legal.privacyPolicy, s.legal.storePrivacy })
            Assert.True(File.Exists(new Uri(LegalPages.Resolve(page, AssetFolder.Root, out _)!).LocalPath), page);
    }

    [Theory]
    [InlineData("https://example.org/terms", null)]
    [InlineData("legal/user-agreement.html", null)]
    [InlineData("http://example.org/terms", "'http://example.org/terms' is not an https address")]
    [InlineData("file:///usr/bin/xterm", "'file:///usr/bin/xterm' is not an https address")]
    [InlineData("data/planets.json", "'data/planets.json' must be an https address or a page under assets/legal")]
    [InlineData("legal/../data/planets.json", "'legal/../data/planets.json' must be an https address or a page under assets/legal")]
    [InlineData("legal/start.desktop", "'legal/start.desktop' is not an HTML page")]
    public void A_legal_entry_is_an_https_address_or_one_of_the_games_own_pages(string entry, string? problem)
    {
        // The entry "legal/../data/planets.json" starts with the right folder but climbs out of
        // it, and gets the same refusal as "data/planets.json"; a check of the prefix alone would
        // let it through.
        var address = LegalPages.Resolve(entry, AssetFolder.Root, out var why);
        Assert.Equal(problem, why);
        Assert.Equal(problem == null, address != null);
    }

    [Fact]
    public void Broken_settings_and_event_names_are_each_named_with_file_section_and_field()
    {
        using var fx = new DataFixture();
        fx.Edit(GameData.BuildSettingsFile, root =>
        {
            root["ads"]!["rewardVideoId"] = "";
            root["analytics"]!["channelId"] = "  ";
            root["legal"]!["privacyPolicy"] = "javascript:alert(1)";
            root["legal"]!["storePrivacy"] = "../../etc/passwd";
            root["standIns"]!["rewardVideoSeconds"] = 0;
        });
        fx.Edit(GameData.AnalyticsEventsFile, root =>
        {
            // The last check below looks for onFailRevive, a field this edit leaves alone: a clash
            // of two names has to be reported with the other field too.
            root["onFailRTB"] = "fail_revive";
            root["onCardReset"] = "";
        });
        var errors = fx.LoadFails().Errors;
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: section \"ads\" field \"rewardVideoId\""));
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: section \"analytics\" field \"channelId\""));
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: legal pages field \"privacyPolicy\"") && e.Contains("javascript"));
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: legal pages field \"storePrivacy\""));
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: section \"standIns\" field \"rewardVideoSeconds\""));
        Assert.Contains(errors, e => e.StartsWith("analytics-events.json: event names field \"onCardReset\": must not be empty"));
        Assert.Contains(errors, e => e.Contains("\"onFailRevive\"") || e.Contains("field \"onFailRevive\""));
    }

    [Fact]
    public void A_missing_settings_file_or_an_unknown_key_stops_the_start()
    {
        using var fx = new DataFixture();
        fx.Delete(GameData.BuildSettingsFile);
        // This key differs from the real onFailRTB only in the case of two letters, so it passes
        // only while keys are matched by exact case.
        fx.Edit(GameData.AnalyticsEventsFile, root => root["onFailRtb"] = "typo");
        // Both files are broken at once, and one load must report both: an unreadable settings
        // file may not hide the errors of the events file.
        var errors = fx.LoadFails().Errors;
        Assert.Contains(errors, e => e.StartsWith("build-settings.json: cannot be read"));
        Assert.Contains(errors, e => e.StartsWith("analytics-events.json:") && e.Contains("onFailRtb"));
    }

    [Fact]
    public void Empty_analytics_ids_are_allowed()
    {
        using var fx = new DataFixture();
        fx.Edit(GameData.BuildSettingsFile, root => root["analytics"]!["appId"] = "");
        Assert.Equal("", GameData.Load(fx.Folder).BuildSettings.analytics.appId);
    }
}
