/*
 * Compares the characters that the game's sources, JSON data and legal pages can show with the
 * codepoint list stored beside the UI font. SourceTexts pulls the texts out of the files, and
 * characters not in the list are gathered with the files that use them, so one failure reports
 * them together. Further tests check printable ASCII and the extra characters file, and pin down
 * the literal and JSON scanners, since a text they overlook would go unchecked.
 */
using System.Text;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Fonts;

/// <summary>The shipped UI font holds every character the game's texts use (characters missing from it draw as '?').</summary>
public class FontCoverageTests
{
    static readonly string Root = SourceTexts.RepositoryRoot();

    /// <summary>
    /// The list holds one decimal codepoint per line. Lines that don't parse as a number are passed
    /// over, and duplicates collapse in the set.
    /// </summary>
    static HashSet<int> ShippedCodepoints()
    {
        var path = Path.Combine(Root, "assets", "fonts", "NotoSansCJKsc-Subset.codepoints.txt");
        var set = new HashSet<int>();
        foreach (var line in File.ReadLines(path))
            if (int.TryParse(line.Trim(), out int cp)) set.Add(cp);
        return set;
    }

    [Fact]
    public void EveryCharacterOfTheCodeAndDataIsInTheFont()
    {
        var shipped = ShippedCodepoints();
        // Sorted by codepoint, with sorted file names inside, so the report has the same order on
        // every run.
        var missing = new SortedDictionary<int, SortedSet<string>>();
        void Check(string file, IEnumerable<string> texts)
        {
            foreach (var text in texts)
                foreach (int cp in SourceTexts.Drawable(text))
                    if (!shipped.Contains(cp))
                    {
                        if (!missing.TryGetValue(cp, out var files)) missing[cp] = files = new SortedSet<string>();
                        files.Add(Path.GetRelativePath(Root, file));
                    }
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Slashes are unified so that the filter for build folders works on any platform:
            // src/Game/obj/X.cs is skipped because its path contains /obj/.
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            Check(file, SourceTexts.CSharpLiterals(File.ReadAllText(file)));
        }
        foreach (var folder in new[] { "data", "i18n" })
        {
            // Only JSON files directly in the folder are read, not those in subfolders. A missing
            // folder is passed over, whereas a missing legal folder further down makes the test
            // throw.
            var data = Path.Combine(Root, "assets", folder);
            if (Directory.Exists(data))
                foreach (var file in Directory.EnumerateFiles(data, "*.json"))
                    Check(file, SourceTexts.JsonStrings(File.ReadAllText(file)));
        }
        // the game's own legal pages are read in the game too
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "assets", "legal"), "*.html"))
            Check(file, OrbitSiege.Game.UI.Menus.LegalText.Paragraphs(File.ReadAllText(file)));

        if (missing.Count > 0)
        {
            var sb = new StringBuilder($"{missing.Count} character(s) missing from the UI font; run /usr/bin/python3 tools/subset_font.py:\n");
            foreach (var (cp, files) in missing)
                sb.Append($"  '{char.ConvertFromUtf32(cp)}' U+{cp:X4} in {string.Join(", ", files)}\n");
            Assert.Fail(sb.ToString());
        }
    }

    [Fact]
    public void FontHoldsPrintableAsciiAndTheExtraCharacters()
    {
        var shipped = ShippedCodepoints();
        // Runs from the space (0x20) to the tilde (0x7E), 95 characters; 0x7F is a control
        // character and is left out.
        for (int c = 0x20; c < 0x7F; c++) Assert.Contains(c, shipped);
        foreach (var line in File.ReadLines(Path.Combine(Root, "tools", "extra-chars.txt")))
        {
            // Lines starting with # are comments, so their words don't count as required
            // characters.
            if (line.StartsWith('#')) continue;
            foreach (int cp in SourceTexts.Drawable(line.Trim()))
                Assert.True(shipped.Contains(cp), $"'{char.ConvertFromUtf32(cp)}' U+{cp:X4} of tools/extra-chars.txt is not in the font");
        }
    }

    /// <summary>
    /// The cases fix what callers rely on: interpolation holes stay in the text, an empty ordinary
    /// literal yields no entry, and a raw literal keeps its line breaks and indentation.
    /// </summary>
    [Theory]
    [InlineData("var a = \"生命\";", new[] { "生命" })]
    [InlineData("// \"注释\" is skipped\nvar b = 1;", new string[0])]
    [InlineData("/* \"块\" */ var c = \"金币\";", new[] { "金币" })]
    [InlineData("var d = @\"路径 \"\"引号\"\"\";", new[] { "路径 \"引号\"" })]
    [InlineData("var e = $\"波次： {n:D2}\";", new[] { "波次： {n:D2}" })]
    [InlineData("var f = $@\"解{x}锁\";", new[] { "解{x}锁" })]
    [InlineData("var g = \"\\u4E2D\\t\\\"\";", new[] { "中\t\"" })]
    [InlineData("char h = '星'; char i = '\\'';", new[] { "星", "'" })]
    [InlineData("var j = \"\"; var k = \"升级\";", new[] { "升级" })]
    [InlineData("var l = \"\"\"\n  原始 \"文本\"\n  \"\"\";", new[] { "\n  原始 \"文本\"\n  " })]
    public void LiteralScannerFindsEveryKindOfLiteral(string source, string[] expected) =>
        Assert.Equal(expected, SourceTexts.CSharpLiterals(source));

    /// <summary>
    /// Names come before their values in document order, and the number 3 yields nothing.
    /// </summary>
    [Fact]
    public void JsonScannerReadsNamesAndNestedValues() =>
        Assert.Equal(new[] { "名字", "星球", "列表", "一", "二" },
            SourceTexts.JsonStrings("{\"名字\": \"星球\", \"列表\": [\"一\", {\"二\": 3}]}"));
}
