/*
 * Tests which addresses UrlOpener agrees to open and how it starts the opener. ContentFolder lays
 * out pages and things outside them once for the whole of UrlOpenerTests, whose launcher notes
 * each start instead of making it. TryResolve is tested for the decision and its reason, Open for
 * the launch and the log. UrlPathTrickTests builds its own tree of symbolic links to check that a
 * page is judged by where it really lies.
 */
using System.Diagnostics;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>A throw-away content folder with two pages, a secret file beside it and a link pointing out.</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string Root, Content;

    public ContentFolder()
    {
        // The random name keeps runs from meeting in the shared temporary folder.
        Root = Path.Combine(Path.GetTempPath(), "ronin-url-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(Content, "web"));
        File.WriteAllText(Path.Combine(Content, "web", "rate.html"), "<p>rate</p>");
        File.WriteAllText(Path.Combine(Content, "web", "privacy-policy.html"), "<p>privacy</p>");
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "not for the browser");
        // The sibling's path begins with the content folder's full path, so a bare comparison of
        // path beginnings would take its page for one inside.
        Directory.CreateDirectory(Path.Combine(Root, "content-evil"));
        File.WriteAllText(Path.Combine(Root, "content-evil", "page.html"), "<p>sibling folder</p>");
        if (!OperatingSystem.IsWindows())
            File.CreateSymbolicLink(Path.Combine(Content, "web", "leak.html"), Path.Combine(Root, "secret.txt"));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// xUnit builds a new instance for each case but shares the one ContentFolder among them, so tests
/// should leave the folder's files as they found them.
/// </summary>
public class UrlOpenerTests : IClassFixture<ContentFolder>
{
    private readonly ContentFolder _dir;
    /// <summary>
    /// Starts empty in each test, since each has its own instance.
    /// </summary>
    private readonly List<ProcessStartInfo> _launched = new();
    private readonly UrlOpener _opener;

    public UrlOpenerTests(ContentFolder dir)
    {
        _dir = dir;
        _opener = new UrlOpener(i => { _launched.Add(i); return true; }, dir.Content);
    }

    /// <summary>
    /// The expected text is the escaped form: the space becomes %20, while ?, &amp;, = and ; pass
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/ronin", "https://example.org/ronin")]
    [InlineData("http://example.org/a?b=c&d=e;rm -rf", "http://example.org/a?b=c&d=e;rm%20-rf")]
    public void Web_addresses_are_opened_as_given(string url, string expected)
    {
        Assert.True(_opener.TryResolve(url, out var uri, out _));
        Assert.Equal(expected, uri.AbsoluteUri);
    }

    [Theory]
    [InlineData("web/rate.html", "web/rate.html")]
    [InlineData("web/../web/privacy-policy.html", "web/privacy-policy.html")]
    [InlineData("FILE_URL:web/rate.html", "web/rate.html")]
    public void Pages_inside_the_content_folder_open_as_file_addresses(string url, string page)
    {
        // The folder's path is known only at run time, so the case holds a marker. The trailing
        // separator makes the address end in a slash, ready for web/rate.html to follow.
        url = url.Replace("FILE_URL:", new Uri(_dir.Content + Path.DirectorySeparatorChar).AbsoluteUri);
        Assert.True(_opener.TryResolve(url, out var uri, out var reason), reason);
        Assert.True(uri.IsFile);
        // Comparing full paths shows that the .. in the second case has been folded away.
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir.Content, page)), uri.LocalPath);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("steam://run/1")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData("   ")]
    public void Other_schemes_and_empty_addresses_are_refused(string url)
    {
        Assert.False(_opener.TryResolve(url, out _, out var reason));
        Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("web/../../secret.txt")]
    [InlineData("ROOT/secret.txt")]
    [InlineData("FILE_ROOT/secret.txt")]
    [InlineData("FILE_ROOT/content/../secret.txt")]
    [InlineData("ROOT/content-evil/page.html")]  // a sibling whose name starts like the content folder's
    [InlineData("web/missing.html")]
    [InlineData("web")]                          // a folder, not a page
    public void Paths_outside_the_content_folder_or_not_pages_are_refused(string url)
    {
        // FILE_ROOT has to be replaced first, because it contains ROOT. The other way round,
        // FILE_ROOT/secret.txt would turn into FILE_ followed by a plain path.
        url = url.Replace("FILE_ROOT", new Uri(_dir.Root).AbsoluteUri).Replace("ROOT", _dir.Root);
        Assert.False(_opener.TryResolve(url, out _, out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_link_inside_the_content_folder_that_points_outside_is_refused()
    {
        if (OperatingSystem.IsWindows()) return; // creating links needs rights there
        Assert.False(_opener.TryResolve("web/leak.html", out _, out var reason));
        // The wording matters: the link's own path is inside the folder and its target exists, so
        // the refusal must come from following the link.
        Assert.Contains("outside", reason);
    }

    [Fact]
    public void Without_a_content_folder_only_web_addresses_open()
    {
        // With no content folder given there is nothing for a page path to be relative to, so the
        // same page that opens elsewhere is refused here.
        var opener = new UrlOpener(_ => true);
        Assert.True(opener.TryResolve("https://example.org", out _, out _));
        Assert.False(opener.TryResolve("web/rate.html", out _, out _));
    }

    [Fact]
    public void The_opener_is_started_without_a_shell_with_the_address_as_its_only_argument()
    {
        var log = new GameLog();
        Assert.True(_opener.Open("web/rate.html", log));
        var info = Assert.Single(_launched);
        Assert.False(info.UseShellExecute);
        // The address must travel as one entry of ArgumentList, which .NET quotes itself, and
        // Arguments must stay empty. Setting both makes the process start fail.
        var arg = Assert.Single(info.ArgumentList);
        Assert.StartsWith("file://", arg);
        // Only the end is compared, because the folder before it has a random name.
        Assert.EndsWith("/web/rate.html", arg);
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void A_refused_address_is_logged_and_nothing_starts()
    {
        var log = new GameLog();
        Assert.False(_opener.Open("../secret.txt", log));
        Assert.Empty(_launched);
        // One refusal gives exactly one problem line, and it quotes the address as it was
        // configured.
        var line = Assert.Single(log.Problems);
        Assert.StartsWith("Refused to open '../secret.txt'", line.Text);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_not_thrown()
    {
        var log = new GameLog();
        // Win32Exception is what Process.Start throws when a program cannot be started. Open has
        // to turn it into false and a logged problem.
        var opener = new UrlOpener(_ => throw new System.ComponentModel.Win32Exception("no such program"), _dir.Content);
        Assert.False(opener.Open("https://example.org", log));
        Assert.Contains("no such program", Assert.Single(log.Problems).Text);
    }
}

/// <summary>Links laid in the content folder that try to lead a configured page path out of it.</summary>
public sealed class UrlPathTrickTests : IDisposable
{
    /// <summary>
    /// Each case builds its own tree and deletes it afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ronin-url-tricks-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(_root, "content");

    public UrlPathTrickTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "web", "pages"));
        File.WriteAllText(Path.Combine(Content, "web", "pages", "rate.html"), "<p>rate</p>");
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        File.WriteAllText(Path.Combine(_root, "outside", "passwd"), "root:x:0:0");
        if (OperatingSystem.IsWindows()) return;
        Link("web/docs", Path.Combine(_root, "outside"));                 // a folder link straight out
        Link("web/rel", "../../outside");                                  // the same, written relative
        // The link hop2 does not exist yet at this point. That is allowed, since a symbolic link
        // just stores its target, and the loop below relies on the same.
        Link("web/hop1", Path.Combine(Content, "web", "hop2"));            // a link to a link that leads out
        Link("web/hop2", Path.Combine(_root, "outside"));
        Link("web/alias", Path.Combine(Content, "web", "pages"));          // a folder link that stays inside
        Link("web/loop1", Path.Combine(Content, "web", "loop2"));          // links that point at each other
        Link("web/loop2", Path.Combine(Content, "web", "loop1"));
    }

    /// <summary>
    /// The target is stored as given, and a relative one is read from the folder holding the link:
    /// ../../outside in content/web leads to the outside folder beside content.
    /// </summary>
    private void Link(string relative, string target) => Directory.CreateSymbolicLink(Path.Combine(Content, relative), target);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A configured page path, and whether it opens (the page is inside the content folder for real).
    public static TheoryData<string, string, bool> Tricks => new()
    {
        { "folder link out of the content folder", "web/docs/passwd", false },
        { "relative folder link out", "web/rel/passwd", false },
        { "chain of folder links out", "web/hop1/passwd", false },
        { "folder link out, as a file address", "FILE:web/docs/passwd", false },
        { "loop of links", "web/loop1/passwd", false },
        { "folder link that stays inside", "web/alias/rate.html", true },
        { "plain page", "web/pages/rate.html", true },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void Every_part_of_a_page_path_is_resolved_before_the_inside_test(string what, string url, bool opens)
    {
        if (OperatingSystem.IsWindows()) return; // creating links needs rights there
        url = url.Replace("FILE:", new Uri(Content + Path.DirectorySeparatorChar).AbsoluteUri);
        var opener = new UrlOpener(_ => true, Content);
        // The loop must also end in a plain false: an exception or endless following would fail
        // the case.
        Assert.Equal(opens, opener.TryResolve(url, out var uri, out var reason));
        if (opens)
        {
            // The expected path starts from RealPath because the temporary folder may itself be
            // reached through a link. The alias case must come back under pages, not alias,
            // showing that the resolved path is the one handed out.
            Assert.Equal(Path.Combine(UrlOpener.RealPath(Content), "web", "pages", "rate.html"), uri.LocalPath);
            Assert.Null(new FileInfo(uri.LocalPath).LinkTarget);
        }
        else Assert.False(string.IsNullOrEmpty(reason), what);
    }
}
