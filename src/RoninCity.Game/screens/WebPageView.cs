using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// Shows one of the game's linked pages inside the game, from its offline copy, when no browser opens it: its title,
/// its text wrapped to the panel and cut into pages, with next and previous page buttons.
/// </summary>
public sealed class WebPageView : Behaviour
{
    public Text title = null!;
    public Text body = null!;
    public Text? pageNumber;
    public SceneObject? nextButton;
    public SceneObject? previousButton;
    /// <summary>Width in reference units the text is wrapped to (the body's width).</summary>
    public float wrapWidth = 600f;
    public int linesPerPage = 12;

    private readonly List<string> _lines = new();
    private int _page;

    /// <summary>The address shown now.</summary>
    public string Url { get; private set; } = "";

    public int PageCount => Math.Max(1, (_lines.Count + linesPerPage - 1) / Math.Max(1, linesPerPage));
    public int Page => _page;

    /// <summary>Opens the panel on the first page of the address's offline copy (a short notice when there is none).</summary>
    public void Show(string url)
    {
        Url = url;
        var text = Runtime.Platform.OfflinePage(url);
        string heading;
        string rest;
        if (text == null)
        {
            heading = "PAGE NOT AVAILABLE";
            rest = "No browser opened this page and the game has no copy of it.\n" + url;
        }
        else
        {
            int nl = text.IndexOf('\n');
            heading = nl < 0 ? text : text[..nl];
            rest = nl < 0 ? "" : text[(nl + 1)..];
        }
        title.text = heading;
        Wrap(rest);
        _page = 0;
        ShowPage();
        var tween = GetComponent<UITween>();
        if (tween != null) { if (!tween.IsOpen) tween.Toggle(); }
        else SceneObject.SetActive(true);
    }

    public void NextPage()
    {
        if (_page + 1 >= PageCount) return;
        _page++;
        ShowPage();
    }

    public void PreviousPage()
    {
        if (_page == 0) return;
        _page--;
        ShowPage();
    }

    public void Close()
    {
        var tween = GetComponent<UITween>();
        if (tween != null) { if (tween.IsOpen) tween.Toggle(); }
        else SceneObject.SetActive(false);
    }

    private void ShowPage()
    {
        int from = _page * linesPerPage, to = Math.Min(_lines.Count, from + linesPerPage);
        body.text = string.Join("\n", _lines.GetRange(from, Math.Max(0, to - from)));
        if (pageNumber != null) pageNumber.text = PageCount > 1 ? $"{_page + 1} / {PageCount}" : "";
        nextButton?.SetActive(_page + 1 < PageCount);
        previousButton?.SetActive(_page > 0);
    }

    // Word wrap to the panel's width in the body's own font and size.
    private void Wrap(string text)
    {
        _lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (paragraph.Length == 0)
            {
                if (_lines.Count > 0 && _lines[^1].Length > 0) _lines.Add("");
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextMetrics.Measure(tryLine, body.fontSize, body.bold).X > wrapWidth)
                {
                    _lines.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            if (line.Length > 0) _lines.Add(line);
        }
        // A page never starts on a blank line.
        for (int i = linesPerPage; i < _lines.Count; i += linesPerPage)
            if (_lines[i].Length == 0) _lines.RemoveAt(i);
    }
}
