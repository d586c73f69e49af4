using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>Line breaking of UI text: Latin at spaces, CJK between characters, no line opening with closing punctuation.</summary>
public class TextLayoutTests
{
    // every character 10 px wide at size 10, so widths read as character counts
    static readonly TextMetrics Metrics = new(10, Enumerable.Range(0x20, 0x60).Concat("生命值提升金币不足，。力《》".Select(c => (int)c))
        .ToDictionary(c => c, _ => 10f));

    static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        Metrics.Layout(text, 10, 0, width, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("生命值提升", 25f, new[] { "生命", "值提", "升" })]
    [InlineData("金币不足，", 40f, new[] { "金币不", "足，" })]       // the comma may not open a line
    [InlineData("abcdefgh", 35f, new[] { "abc", "def", "gh" })]     // a word longer than the line is cut
    [InlineData("a\nb\n\nc", float.PositiveInfinity, new[] { "a", "b", "", "c" })]
    [InlineData("go 生命值", 45f, new[] { "go 生", "命值" })]
    [InlineData("one  two", 35f, new[] { "one", "two" })]          // spaces at a break vanish
    [InlineData("生命《金币不足》值", 60f, new[] { "生命", "《金币不足》", "值" })] // a title is never split
    [InlineData("生命值《金币》", 60f, new[] { "生命值", "《金币》" })]
    [InlineData("《生命值提升金币》", 40f, new[] { "《生命值", "提升金币", "》" })] // unless it is wider than the line: then it is cut
    public void BreaksLinesWhereTheyMayBreak(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void LineWidthsLeaveOutTrailingSpacesSoCentringIsTrue()
    {
        var lines = new List<TextLine>();
        Metrics.Layout("hello world again", 10, 0, 80, lines);
        Assert.Equal(new[] { 50f, 50f, 50f }, lines.Select(l => l.Width));
    }

    [Fact]
    public void UnknownCharactersMeasureLikeTheQuestionMarkTheyBecome() =>
        Assert.Equal(Metrics.LineWidth("?", 20), Metrics.LineWidth("鑫", 20));
}
