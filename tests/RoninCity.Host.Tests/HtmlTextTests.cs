/*
 * Checks how HTML is turned into plain text, first on small inline pages and then on pages from
 * the repository's content folder read through UrlOpener.OfflineText. The last test fixes which
 * addresses give such text and which give null.
 */
namespace RoninCity.Host.Tests;

public class HtmlTextTests
{
    /// <summary>
    /// In the first case the title and the equal heading give one line, the line break inside the
    /// paragraph becomes a space, and a blank line parts the two paragraphs. List items gain a
    /// bullet, table cells are joined by a dash, and script text is dropped.
    /// </summary>
    [Theory]
    // page, expected text (lines joined with |)
    [InlineData("<html><head><title>A &amp; B</title><style>p{}</style></head><body><h1>A &amp; B</h1><p>One\n  two.</p><p>Three</p></body></html>",
        "A & B|One two.||Three")]
    [InlineData("<body><ul><li>First</li><li>Second <b>bold</b></li></ul></body>", "• First|• Second bold")]
    [InlineData("<body><table><tr><th>File</th><th>What</th></tr><tr><td>a.json</td><td>numbers</td></tr></table></body>",
        "File – What|a.json – numbers")]
    [InlineData("<body><script>alert(1)</script><p>Safe</p></body>", "Safe")]
    public void A_page_becomes_its_title_and_readable_lines(string html, string expected) =>
        Assert.Equal(expected, HtmlText.ToPlain(html).Replace("\n", "|"));

    [Theory]
    // Block elements side by side on a card must not run their words together in the game's view of the page.
    [InlineData("web/more-games.html", "Ronin City", "Ten levels of sword, blades and getaway cars in a city at dusk. You are playing it.")]
    [InlineData("web/more-games.html", "Coming later", "Nothing announced yet.")]
    [InlineData("web/rate.html", "Thank you for playing.", "★★★★★")]
    public void A_shipped_page_keeps_each_block_on_its_own_line(string page, string line, string next)
    {
        var urls = new UrlOpener(_ => false, TempGame.RepositoryContent());
        // Empty lines are removed, so the check below means the next line that has text, whatever
        // the spacing between blocks.
        var lines = urls.OfflineText(page)!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // IndexOf compares whole lines, so a heading run together with its neighbour is not found
        // and gives -1.
        int at = Array.IndexOf(lines, line);
        Assert.True(at >= 0 && at + 1 < lines.Length, $"'{line}' is not a line of {page}:\n{string.Join("\n", lines)}");
        Assert.Equal(next, lines[at + 1]);
    }

    [Fact]
    public void Only_the_games_own_pages_have_an_offline_copy()
    {
        var content = TempGame.RepositoryContent();
        var urls = new UrlOpener(_ => false, content);
        Assert.StartsWith("Ronin City - Privacy policy\n", urls.OfflineText("web/privacy-policy.html"));
        // Null is the answer for a web address, for a path that climbs out of the content folder
        // and for a page that does not exist.
        Assert.Null(urls.OfflineText("https://example.com/"));
        Assert.Null(urls.OfflineText("../README.md"));
        Assert.Null(urls.OfflineText("web/missing.html"));
    }
}
