namespace RoninCity.Host;

/// <summary>What the command line asked for. Immutable; parsed once by <see cref="CommandLine"/>.</summary>
public sealed record LaunchOptions
{
    /// <summary>Build index of the first scene (0 the menu, 1..10 the levels); null means the menu.</summary>
    public int? Level { get; init; }

    /// <summary>Run the game loop without a window, as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Game seconds a headless run lasts (default 5).</summary>
    public float Seconds { get; init; } = HeadlessRunner.DefaultSeconds;

    /// <summary>Where a headless run writes its JSON summary, or null.</summary>
    public string? SummaryFile { get; init; }

    /// <summary>Folder for preferences, the log and screenshots; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Also write log lines to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Validate every content file and exit.</summary>
    public bool CheckContent { get; init; }

    /// <summary>Honour the game's full-screen request (window only).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Save one frame to this file (window only), at <see cref="At"/> seconds.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Seconds of frame time after start at which the screenshot is taken (default 0: the first frame).</summary>
    public float At { get; init; }

    /// <summary>Close after the screenshot (or after --seconds, in the window).</summary>
    public bool QuitAfter { get; init; }

    /// <summary>Let the bot play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A scene file opened in place of the first scene's (the render test), or null.</summary>
    public string? SceneFile { get; init; }

    /// <summary>Turn on the game's developer keys (debug aids placed in levels).</summary>
    public bool DebugKeys { get; init; }

    /// <summary>Window: the F3 overlay is on from the first frame (for screenshots of it).</summary>
    public bool Overlay { get; init; }

    /// <summary>The content folder (resolved: the option, else beside the executable, else the repository's).</summary>
    public string ContentDir { get; init; } = "content";

    /// <summary>Frames to time for the window benchmark (0: play normally).</summary>
    public int BenchFrames { get; init; }

    /// <summary>Forces the shadow mode of the renderer ("soft", "hard", "none"), or null for the scene's own.</summary>
    public string? Shadows { get; init; }

    /// <summary>Fill rates of the simulated ad networks (those not named keep their default), or null.</summary>
    public IReadOnlyDictionary<RoninCity.Packages.AdNetworks.AdNetwork, float>? AdFillRates { get; init; }

    /// <summary>Seed of the simulated ad networks, or null for their default.</summary>
    public int? AdSeed { get; init; }

    /// <summary>Seed of the random player (--monkey), or null when a person (or the bot) plays.</summary>
    public int? Monkey { get; init; }

    /// <summary>Seed of the runtime's random source (--seed), or null for one picked at start (and logged).</summary>
    public int? Seed { get; init; }

    /// <summary>Store the run's start and input per frame in this file (--record, window or headless), or null.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play this recording back (--replay, window or headless), or null.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Window: reload the open scene when a scene, prefab or animation file under the content folder is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>Write every sound as WAV files under this folder and exit (--export-sounds), or null.</summary>
    public string? ExportSoundsDir { get; init; }

    /// <summary>--export-icon: write the icon files into this folder and exit.</summary>
    public string? ExportIconDir { get; init; }

    /// <summary>
    /// A replay's recorded start: the run plays on a copy of these preferences in memory and never reads or writes the
    /// data folder's preferences file. Null for every other run.
    /// </summary>
    public IReadOnlyDictionary<string, int>? ReplayPreferences { get; init; }
}
