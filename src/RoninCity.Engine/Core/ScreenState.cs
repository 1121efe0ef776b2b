namespace RoninCity.Engine;

/// <summary>Screen resolution, the game's full-screen request, and screenshot requests, for the host to honour.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1024;
    public int Height { get; set; } = 576;

    /// <summary>The fonts texts are measured with (see <see cref="TextMetrics"/>); null: estimates.</summary>
    public TextFonts? Fonts { get; set; }

    /// <summary>The game's full-screen request; the desktop honours it with --fullscreen.</summary>
    public bool FullScreen { get; set; }

    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }

    /// <summary>Asks the host for a resolution; the desktop host fits it to the window.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        FullScreen = fullScreen;
    }

    private readonly Queue<(string path, int scale)> _screenshots = new();

    /// <summary>Asks the host to save the next frame to <paramref name="path"/> at <paramref name="scale"/> times the window size.</summary>
    public void CaptureScreenshot(string path, int scale = 1) => _screenshots.Enqueue((path, Math.Max(1, scale)));

    public bool TryTakeScreenshotRequest(out string path, out int scale)
    {
        if (_screenshots.TryDequeue(out var r)) { (path, scale) = r; return true; }
        path = "";
        scale = 1;
        return false;
    }
}

/// <summary>Hooks the host fills in: opening a URL, quitting.</summary>
public sealed class PlatformHooks
{
    /// <summary>Opens an address; returns false when it is refused. The desktop host checks the scheme.</summary>
    public Func<string, bool>? OpenUrlHandler { get; set; }

    public Action? Quit { get; set; }

    /// <summary>
    /// The offline copy of a page the game links to, as plain text (its title on the first line), for showing inside
    /// the game when no browser opens it; null when there is none. The desktop host reads the content folder's pages.
    /// </summary>
    public Func<string, string?>? OfflinePageHandler { get; set; }

    /// <summary>The page's offline copy as text, or null (see <see cref="OfflinePageHandler"/>).</summary>
    public string? OfflinePage(string url) => OfflinePageHandler?.Invoke(url);

    /// <summary>The host's way to free loaded meshes, textures and sounds that nothing uses any more (may be null).</summary>
    public Action? ReleaseUnusedAssetsHandler { get; set; }

    /// <summary>
    /// Asks the host to free assets nothing uses any more (headless there is nothing to free), then runs a full
    /// collection, so what the last scene left behind goes at a load rather than in the middle of play.
    /// </summary>
    public void ReleaseUnusedAssets()
    {
        ReleaseUnusedAssetsHandler?.Invoke();
        GC.Collect();
    }

    /// <summary>The game's version as a player quotes it ("1.0.0 (4271dfe)"); empty where no host set it (tests).</summary>
    public string Version { get; set; } = "";

    /// <summary>Developer keys are live (the host's --debug-keys); game debug aids stay inert while it is false.</summary>
    public bool DebugKeys { get; set; }

    /// <summary>The folder for preferences, logs and screenshots.</summary>
    public string DataDirectory { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ronin-city");

    /// <summary>
    /// The content folder animators load their controllers from; null means the default one
    /// (<see cref="Animation.AnimationContent.ContentDirectory"/>). Per runtime, so two games in one process never mix folders.
    /// </summary>
    public string? ContentDirectory { get; set; }

    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        bool ok = OpenUrlHandler?.Invoke(url) ?? false;
        if (ok) OpenedUrls.Add(url);
        return ok;
    }
}
