/*
 * Follows an analytics event from SendEventOf on the gateway, past the consent and id checks, to a
 * line of JSON in the events file. Each test works in a temporary folder of its own, and a second
 * rig on the same folder plays the part of a later run of the game. The file is filled by a writer
 * that keeps its own time, so the tests wait with RealTime.Until for a number of whole lines, or
 * for a write problem, before they read results. The last test needs no rig: it scans the game's
 * source text for event names.
 */
using System.Text.Json;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The analytics gateway over the local service: nothing before consent, the designers' names, JSON lines in the data folder.</summary>
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so the random name keeps their
    /// files apart. The path is only composed here; the folder appears when a test or a rig first
    /// writes to it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "orbitsiege-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests create no folder, such as the source scan, so a missing one is accepted while
        // other failures to delete still surface.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Looked up on each use because a test may build several rigs, and Instance has to be the
    /// gateway of the current one.
    /// </summary>
    static TalkDataManager Sink => TalkDataManager.Instance!;

    string EventsFile => Path.Combine(folder, LocalAnalyticsService.FolderName, LocalAnalyticsService.EventsFileName);

    [Fact]
    public void No_event_before_consent_then_events_flow_without_a_restart_as_json_lines_in_the_data_folder()
    {
        // Declared outside the block because it is compared after the rig has been disposed and
        // the file written.
        string device;
        using (var rig = new ServicesRig(saveFolder: folder))
        {
            // This event must be dropped and not held back until consent: the file is later
            // required to hold exactly the two events sent afterwards.
            Sink.SendEventOf("onCardRefresh", null);
            rig.Frames(3);
            Assert.Empty(rig.Phone.Analytics.Sent);
            Assert.False(File.Exists(EventsFile));

            rig.Store.OnAgreePolicy();
            Sink.SendEventOf("onFailRevive", new Dictionary<string, string> { ["ADsuccess"] = "True" });
            Sink.SendEventOf("onSettlementHandUP", new Dictionary<string, string> { ["Time"] = "90秒到120秒", ["GainCoin"] = "500-1000" });
            device = rig.Phone.Analytics.UserProfile!;
        } // the world's end waits a moment for the writer, which may still be busy on a loaded machine

        Assert.True(RealTime.Until(() => WholeLines(EventsFile) >= 2), "the writer never wrote the two events");
        // The wait above accepts two or more lines, and the exact count is checked here, so a
        // surplus event fails the test.
        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        // The game names an event by its field, "onFailRevive", but the file must carry the name
        // the designers gave that field in the shipped data.
        Assert.Equal(ServicesRig.Data.TkBeaconData.ONFailRevive, first.GetProperty("name").GetString());
        Assert.Equal("True", first.GetProperty("params").GetProperty("ADsuccess").GetString());
        Assert.Equal(device, first.GetProperty("device").GetString());
        Assert.True(DateTime.TryParse(first.GetProperty("time").GetString(), out _));
        var second = JsonDocument.Parse(lines[1]).RootElement;
        // Parsing undoes JSON escapes, so this passes however the text was written; only the check
        // of the raw line below tells readable text from escaped text.
        Assert.Equal("90秒到120秒", second.GetProperty("params").GetProperty("Time").GetString());
        Assert.Contains("90秒到120秒", lines[1]); // readable, not escaped

        // the install id is random, made once and kept: the next run reports the same device
        Assert.True(Guid.TryParseExact(device, "N", out _));
        using var again = new ServicesRig(saveFolder: folder);
        again.Store.OnAgreePolicy();
        Assert.Equal(device, again.Phone.Analytics.UserProfile);
    }

    /// <summary>
    /// Counts newline characters, so a line still being written does not count: "a\nb" gives 1. A
    /// file that is missing or held by the writer gives 0, since those errors are IOExceptions, and
    /// the caller's wait simply goes on.
    /// </summary>
    static int WholeLines(string file)
    {
        try { return File.ReadAllText(file).Count(c => c == '\n'); }
        catch (IOException) { return 0; }
    }

    /// <summary>Two events sent after consent; returns the service, whose world has ended (its writer finished).</summary>
    LocalAnalyticsService SendTwo()
    {
        using var rig = new ServicesRig(saveFolder: folder);
        rig.Store.OnAgreePolicy();
        Sink.SendEventOf("onCardRefresh", null);
        Sink.SendEventOf("onFailRevive", new Dictionary<string, string> { ["ADsuccess"] = "True" });
        // The return value is taken before the using declaration disposes the rig, so the caller
        // gets the service object and can still read its WriteProblem.
        return rig.Phone.Analytics;
    }

    [Fact]
    public void Half_a_line_left_by_an_earlier_run_is_cut_back_and_a_full_file_is_kept_as_the_old_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // One whole line and a fragment without a newline, as a run that stopped in the middle of
        // a write would leave them.
        File.WriteAllText(EventsFile, "{\"name\":\"whole\"}\n{\"name\":\"cut off");
        SendTwo();
        // The fragment is cut and the whole line kept, so 1 old line and 2 new ones make 3. Had
        // the fragment stayed, the first new event would be glued to it and fail to parse below.
        Assert.True(RealTime.Until(() => WholeLines(EventsFile) >= 3), "the writer never wrote the two events");
        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(3, lines.Length);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();

        // a file at its size limit moves aside whole (replacing the older one) and the events go on in a new one
        string old = Path.Combine(folder, LocalAnalyticsService.FolderName, LocalAnalyticsService.OldEventsFileName);
        File.WriteAllText(old, "older\n");
        // The repeated line is 13 bytes with its newline, so dividing by 13 fills the file to at
        // most 12 bytes below the limit, less than one more event needs.
        string full = string.Concat(Enumerable.Repeat("{\"name\":\"x\"}\n", (int)(LocalAnalyticsService.MaxEventsBytes / 13)));
        File.WriteAllText(EventsFile, full);
        SendTwo();
        Assert.True(RealTime.Until(() => WholeLines(EventsFile) >= 2), "the writer never wrote the two events");
        Assert.Equal(full, File.ReadAllText(old));
        Assert.Equal(2, File.ReadAllLines(EventsFile).Length);
    }

    /// <summary>
    /// Each row puts something other than a regular file at the events path and names the words the
    /// reported problem must contain.
    /// </summary>
    [Theory]
    [InlineData("link", "is a symbolic link")]
    [InlineData("pipe", "is not a regular file")]
    [InlineData("folder", "is a folder, not a file")]
    public void An_events_file_that_is_not_a_file_is_never_written_through_and_said_once(string kind, string why)
    {
        // The pipe is made with the mkfifo command, so on other systems the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        string outside = Path.Combine(folder, "outside.txt");
        // The link row points at this file, so a writer that followed the link would change its
        // text.
        File.WriteAllText(outside, "untouched");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(EventsFile, outside); break;
            case "folder": Directory.CreateDirectory(EventsFile); break;
            default:
                using (var p = System.Diagnostics.Process.Start("mkfifo", [EventsFile])!) Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0);
                break;
        }
        var service = SendTwo();
        // The problem is found on the writer's side and not by SendEventOf, so it too has to be
        // waited for in real time.
        Assert.True(RealTime.Until(() => service.WriteProblem != null), "the writer never said why it could not write");
        Assert.Equal("untouched", File.ReadAllText(outside));
        Assert.Contains(why, service.WriteProblem);
        Assert.StartsWith("analytics: ", service.WriteProblem);
    }

    /// <summary>
    /// Each row leaves one of the two ids empty and the other filled, which shows that either one
    /// missing is enough to keep the gateway off.
    /// </summary>
    [Theory]
    [InlineData("", "desktop")]
    [InlineData("app", "")]
    public void Without_an_app_id_or_a_channel_id_the_gateway_never_starts(string appId, string channelId)
    {
        using var rig = new ServicesRig(saveFolder: folder);
        var gateway = TalkDataManager.Instance!;
        // The ids are replaced after the rig has built the gateway but before consent, the moment
        // at which the gateway would start.
        gateway.appId = appId;
        gateway.channelId = channelId;
        rig.Store.OnAgreePolicy();
        Sink.SendEventOf("onCardRefresh", null);
        Assert.False(gateway.IsInit);
        Assert.Empty(rig.Phone.Analytics.Sent);
        // Not even the analytics folder may appear, so the service behind the gateway must not
        // have been started either.
        Assert.False(Directory.Exists(Path.Combine(folder, LocalAnalyticsService.FolderName)));
    }

    [Fact]
    public void Every_field_the_game_reports_names_one_of_the_twenty_events()
    {
        // the reporting places name an event by its field; a typo would be dropped with a warning at run time
        var used = new HashSet<string>();
        var root = Path.Combine(Fonts.SourceTexts.RepositoryRoot(), "src", "Game");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            foreach (var literal in Fonts.SourceTexts.CSharpLiterals(File.ReadAllText(file)))
                if (literal.StartsWith("on", StringComparison.Ordinal) && literal.Length > 4 && char.IsUpper(literal[2]) && !literal.Contains(' '))
                    used.Add(literal);
        var fields = TKBeaconDataSO.FieldNames.ToHashSet();
        // Three known names must be among the finds, because Assert.All accepts an empty set and
        // would pass if the scan found nothing.
        Assert.Contains("onCardReset", used);
        Assert.Contains("onFailRevive", used);
        Assert.Contains("onDoubleSettlement", used);
        Assert.All(used, u => Assert.True(fields.Contains(u), $"\"{u}\" is not one of the twenty event fields"));
    }
}
