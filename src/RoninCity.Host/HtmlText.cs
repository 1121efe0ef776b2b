using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace RoninCity.Host;

/// <summary>
/// The readable text of one of the game's own offline pages (content/web), for showing inside the game: the title
/// first, then headings, paragraphs, list items and table rows as lines. Scripts and styles are dropped; nothing
/// on the page is run or fetched.
/// </summary>
public static partial class HtmlText
{
    public static string ToPlain(string html)
    {
        var title = TitleTag().Match(html) is { Success: true } m ? Clean(m.Groups[1].Value) : "";
        var body = BodyTag().Match(html) is { Success: true } b ? b.Groups[1].Value : html;
        body = Dropped().Replace(body, " ");
        // The page's own line breaks mean nothing; its block tags make the lines.
        body = Whitespace().Replace(body, " ");
        body = Cells().Replace(body, " \u2013 ");
        body = Items().Replace(body, "\n• ");
        body = Breaks().Replace(body, "\n");
        var text = WebUtility.HtmlDecode(Tags().Replace(body, ""));
        var sb = new StringBuilder();
        if (title.Length > 0) sb.Append(title).Append('\n');
        bool blank = true;
        foreach (var raw in text.Split('\n'))
        {
            // A table row's last cell leaves its separator at the end.
            var line = Spaces().Replace(raw, " ").Trim().TrimEnd('\u2013').TrimEnd();
            if (line.Length == 0)
            {
                if (!blank) sb.Append('\n');
                blank = true;
                continue;
            }
            if (title.Length > 0 && line == title) continue;
            sb.Append(line).Append('\n');
            blank = false;
        }
        return sb.ToString().TrimEnd('\n');
    }

    private static string Clean(string s) => Spaces().Replace(WebUtility.HtmlDecode(Tags().Replace(s, "")), " ").Trim();

    [GeneratedRegex(@"<title[^>]*>(.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleTag();
    [GeneratedRegex(@"<body[^>]*>(.*)</body>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex BodyTag();
    [GeneratedRegex(@"<(script|style|head)[^>]*>.*?</\1>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Dropped();
    [GeneratedRegex(@"</t[dh]>\s*", RegexOptions.IgnoreCase)]
    private static partial Regex Cells();
    [GeneratedRegex(@"<li[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Items();
    [GeneratedRegex(@"<br\s*/?>|</?(p|div|h[1-6]|ul|ol|table|footer|main|section|header)[^>]*>|</tr>", RegexOptions.IgnoreCase)]
    private static partial Regex Breaks();
    [GeneratedRegex(@"<[^>]+>", RegexOptions.Singleline)]
    private static partial Regex Tags();
    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
    [GeneratedRegex(@"[ \t\r]+")]
    private static partial Regex Spaces();
}
