/*
 * Checks how HtmlText.ToPlain turns a page into readable lines, and which addresses
 * UrlOpener.OfflineText has a text for.
 */
namespace RoninCity.Desktop.Tests;

public class HtmlTextTests
{
    /// <summary>
    /// Line breaks are compared as |, so || is the blank line between two paragraphs. In the first
    /// row the heading repeats the title and appears once.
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

    [Fact]
    public void Only_the_games_own_pages_have_an_offline_copy()
    {
        var content = TempGame.RepositoryContent();
        // A web address, a path that climbs out of the content folder and a missing page each give
        // null.
        var urls = new UrlOpener(_ => false, content);
        Assert.StartsWith("Ronin City - Privacy policy\n", urls.OfflineText("web/privacy-policy.html"));
        Assert.Null(urls.OfflineText("https://example.com/"));
        Assert.Null(urls.OfflineText("../README.md"));
        Assert.Null(urls.OfflineText("web/missing.html"));
    }
}
