/*
 * Covers the legal pages from raw HTML to the open page. LegalText.Paragraphs turns markup into
 * plain paragraphs, LegalPages.Show decides between the in-game page, the browser and a failure
 * toast, and LegalPageView keeps the scroll offset. Where a browser could start, the launcher is
 * replaced by a recorder, so the tests can read what would have been launched.
 */
using System.Diagnostics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Platform;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The legal pages read in the game: the text taken out of the page and the scrolling page itself.</summary>
public sealed class LegalPageViewTests
{
    /// <summary>
    /// Inline tags join their text, while block tags split it. Title, style, script and comments
    /// are dropped, and runs of white space become one space. Entities are decoded without being
    /// read as markup again, so &amp;lt;p&amp;gt; survives as visible text. The control character
    /// &amp;#7; vanishes, an unclosed tag is cut off, and blank paragraphs are left out.
    /// </summary>
    [Theory]
    [InlineData("<p>One</p><p>Two</p>", new[] { "One", "Two" })]
    [InlineData("<head><title>T</title><style>p{x:1}</style></head><body><h1>Head</h1>text</body>", new[] { "Head", "text" })]
    [InlineData("<p>a\n  long\nline</p>", new[] { "a long line" })]
    [InlineData("<p>see <a href=\"x.html\">the <b>policy</b></a>.</p>", new[] { "see the policy." })]
    [InlineData("<script>alert('<p>x</p>')</script><p>kept</p>", new[] { "kept" })]
    [InlineData("<!-- <p>hidden</p> --><p>shown</p>", new[] { "shown" })]
    [InlineData("<p>&lt;p&gt; stays text &amp; one &#x4E2D;</p>", new[] { "<p> stays text & one 中" })]
    [InlineData("<p>broken <b unclosed", new[] { "broken" })]
    [InlineData("<p>a&#7;b</p><br><p>   </p>", new[] { "ab" })]
    public void TheTextOfAPageIsItsParagraphsWithoutMarkup(string html, string[] expected)
        => Assert.Equal(expected, LegalText.Paragraphs(html));

    [Fact]
    public void AShippedPageOpensInTheGameScrollsAndClosesAndItsBrowserButtonUsesTheOpener()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        DesktopPhone.Attach(world);
        var started = new List<ProcessStartInfo>();
        // Returning null stands for no process, so the launch is recorded and nothing opens on the
        // machine running the tests.
        world.Local<UrlOpener>().Launcher = info => { started.Add(info); return null; };
        var legal = GameData.Load().BuildSettings.legal;

        var page = LegalPages.Show(world, legal.privacyPolicy, LocText.Of("legal.privacyPolicy"));
        Assert.NotNull(page);
        host.Frame();
        Assert.Contains(page!.Paragraphs, p => p.Contains("analytics/events.jsonl"));
        Assert.DoesNotContain(page.Paragraphs, p => p.Contains('<'));
        Assert.Empty(started);


        page.OpenInBrowser();
        // The nested Single calls require one launch with one argument, so the path must not be
        // split into several arguments.
        var arg = Assert.Single(Assert.Single(started).ArgumentList);
        Assert.EndsWith("privacy-policy.html", arg);

        world.System<InputSystem>().TapKey(Key.Escape);
        host.Frame();
        host.Frame();
        Assert.False(page.IsAlive);
    }

    [Fact]
    public void ALongPageScrollsWithinItsText()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        // Sixty paragraphs make the text much taller than the view, which leaves room for the 2000
        // unit check below.
        var lines = Enumerable.Range(0, 60).Select(i => $"Paragraph {i} of a long page.").ToList();
        var page = LegalPageView.Show(world, "T", lines, "legal/privacy-policy.html");
        host.Frame();
        page.ScrollBy(300);
        Assert.Equal(300f, page.Offset, 1f);
        // never past either end
        page.ScrollBy(-1000);
        Assert.Equal(0f, page.Offset, 1f);
        page.ScrollBy(100_000);
        // The end depends on the text layout, so it is read back after a huge scroll instead of
        // being written as a fixed number.
        float end = page.Offset;
        Assert.True(end > 2000, $"end {end}");
        page.ScrollBy(100);
        Assert.Equal(end, page.Offset, 1f);
        // A negative wheel step scrolls towards the end, where the offset must stay put. Two steps
        // back then move 240, or 120 a step, which would come out short if the blocked scrolling
        // had been stored up.
        world.System<InputSystem>().AddMouseWheel(-1);
        host.Frame();
        Assert.Equal(end, page.Offset, 1f);
        world.System<InputSystem>().AddMouseWheel(2);
        host.Frame();
        Assert.Equal(end - 240f, page.Offset, 1f);
    }

    [Fact]
    public void AnHttpsPageGoesToTheBrowserAndAMissingOneSaysSo()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        var phone = DesktopPhone.Attach(world);
        var started = new List<ProcessStartInfo>();
        world.Local<UrlOpener>().Launcher = info => { started.Add(info); return null; };
        // Null means that no in-game page was made; the address goes to the launcher unchanged.
        Assert.Null(LegalPages.Show(world, "https://example.org/terms", "T"));
        Assert.Equal("https://example.org/terms", Assert.Single(Assert.Single(started).ArgumentList));
        Assert.Null(LegalPages.Show(world, "legal/none.html", "T"));
        // The toast may take some frames to arrive, so the test waits for it before comparing its
        // text.
        Assert.True(host.RunUntilAnswered(() => phone.Screen.Toasts.Any()), "no toast came");
        Assert.Equal(["无法打开页面"], phone.Screen.Toasts);
    }
}
