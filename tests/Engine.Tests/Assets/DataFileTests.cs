/*
 * Feeds JSON text to DataFile.Parse and checks the records it builds and the error lines it
 * collects in DataErrors. Sample supplies fields with defaults and Strict fields that must be
 * present; their holders put them in lists, so errors carry a record's position. Bad input gives
 * null and lines in the list, and ThrowIfAny turns such a list into one exception. The last test
 * applies the field checks directly, without any JSON.
 */
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.Assets;

public class DataFileTests
{
    public enum Shade { Light = 0, Dark = 1 }

    /// <summary>
    /// JSON keys are matched to the public fields. An initial value doubles as the default: without
    /// a "count" key the field stays 7.
    /// </summary>
    public sealed class Sample
    {
        public string id = "";
        public int count = 7;
        public Shade shade;
        public List<int> values = new();
        // read-only accessor of a field, as data records have them: must not take part in reading
        public string ID => id;
        public int Count => count;
    }

    public sealed class Holder
    {
        public List<Sample> items = new();
    }

    /// <summary>
    /// JsonRequired fields must appear in the JSON even though id has an initial value; extra may
    /// be left out.
    /// </summary>
    public sealed class Strict
    {
        [System.Text.Json.Serialization.JsonRequired] public string id = "";
        [System.Text.Json.Serialization.JsonRequired] public int size;
        public int extra = 3;
    }

    public sealed class StrictHolder
    {
        public List<Strict> items = new();
    }

    [Fact]
    public void KeysGivenTwiceAndRequiredFieldsLeftOutAreAllReportedWithTheirRecords()
    {
        var (value, errors) = Parse<StrictHolder>("""
            { "items": [
                { "id": "a", "size": 1, "size": 2 },
                { "id": "b" },
                { "size": 4, "extra": 1, "extra": 2 }
            ] }
            """);
        Assert.Null(value);
        // One fault does not stop the check: three records give four lines, in record order, and
        // the doubled key comes before the missing one. The third record has no id to be named by,
        // so its lines carry the index alone.
        Assert.Equal(
        [
            "sample.json: $.items[0] (record \"a\") field \"size\": is given twice in one object; the second value would silently replace the first",
            "sample.json: $.items[1] (record \"b\") field \"size\": is missing; it has no default",
            "sample.json: $.items[2] field \"extra\": is given twice in one object; the second value would silently replace the first",
            "sample.json: $.items[2] field \"id\": is missing; it has no default",
        ], errors.List);
        Assert.NotNull(Parse<StrictHolder>("""{ "items": [ { "id": "c", "size": 1 } ] }""").value);
    }

    /// <summary>
    /// "sample.json" is only the label at the head of each error line; no file is opened. Each call
    /// gets a fresh error list.
    /// </summary>
    static (T? value, DataErrors errors) Parse<T>(string json) where T : class
    {
        var errors = new DataErrors();
        return (DataFile.Parse<T>(json, "sample.json", errors), errors);
    }

    [Fact]
    public void ReadsFieldsByNameWithCommentsEnumNamesAndIntegers()
    {
        // The comment and the trailing commas are both refused by System.Text.Json's default
        // options, so the reader has to allow them.
        var (s, errors) = Parse<Sample>("""
            {
              // designers leave notes
              "id": "a", "shade": "Dark", "values": [1, 2,],
            }
            """);
        Assert.False(errors.Any);
        Assert.Equal("a", s!.ID);
        Assert.Equal(7, s.Count); // left out: keeps its initial value
        Assert.Equal(Shade.Dark, s.shade);
        Assert.Equal(new[] { 1, 2 }, s.values);
        Assert.Equal(Shade.Dark, Parse<Sample>("""{ "shade": 1 }""").value!.shade);
    }

    [Theory]
    [InlineData("""{ "ID": "a" }""", "$.ID")]                    // properties are not fields
    [InlineData("""{ "Id": "a" }""", "$.Id")]                    // names are exact
    [InlineData("""{ "id": null }""", "$.id")]                   // non-null string
    [InlineData("""{ "count": 1.5 }""", "$.count")]
    [InlineData("""{ "shade": "Grey" }""", "$.shade")]
    public void RefusesWhatTheRecordDoesNotDeclare(string json, string path)
    {
        var (value, errors) = Parse<Sample>(json);
        Assert.Null(value);
        var line = Assert.Single(errors.List);
        // The path shows the key as written in the text, so a wrongly cased name can be searched
        // for.
        Assert.StartsWith("sample.json: line 1, " + path, line);
    }

    [Fact]
    public void ReaderErrorNamesTheRecordById()
    {
        var (_, errors) = Parse<Holder>("""
            { "items": [
                { "id": "first" },
                { "id": "second", "count": "many" }
            ] }
            """);
        Assert.StartsWith("sample.json: line 3, $.items[1].count (record \"second\"):", Assert.Single(errors.List));
    }

    [Fact]
    public void MissingFileIsOneError()
    {
        var errors = new DataErrors();
        Assert.Null(DataFile.Read<Sample>(Path.GetTempPath(), "no-such-file-" + Guid.NewGuid() + ".json", errors));
        Assert.Contains("cannot be read (missing in", Assert.Single(errors.List));
    }

    [Fact]
    public void ChecksFormatLinesAndThrowTogether()
    {
        var errors = new DataErrors();
        // A record handle carries file, kind and id into its lines. A check returns its verdict
        // and adds a line on failure without throwing, so many can run in a row.
        var slime = errors.Record("enemies.json", "enemy", "Slime_01");
        Assert.False(slime.AtLeast("moveSpeed", -1f, 0f));
        Assert.True(slime.AtLeast("moveSpeed", 0f, 0f));
        // With an empty id the line falls back to the index, "#4". A text of only spaces counts as
        // empty.
        Assert.False(errors.Record("enemies.json", "enemy", "", 4).NotEmpty("id", " "));
        // C# allows casting any number to an enum, so 5 has to be checked against the declared
        // members.
        Assert.False(slime.Defined("shade", (Shade)5));
        // Both ends of the range belong to it.
        Assert.True(slime.InRange("precision", 1f, 0f, 1f));

        var e = Assert.Throws<DataValidationException>(errors.ThrowIfAny);
        Assert.Equal(new[]
        {
            "enemies.json: enemy \"Slime_01\" field \"moveSpeed\": must be >= 0 (is -1)",
            "enemies.json: enemy #4 field \"id\": must not be empty",
            "enemies.json: enemy \"Slime_01\" field \"shade\": 5 is not a Shade (one of Light, Dark)",
        }, e.Errors);
        foreach (var line in e.Errors) Assert.Contains(line, e.Message);
        new DataErrors().ThrowIfAny(); // nothing to report: no throw
    }
}
