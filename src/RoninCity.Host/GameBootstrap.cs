using System.Reflection;
using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>
/// The start-up every host shares: the data folder (created if missing) with the log file and the preferences,
/// the runtime, the content scene source over the engine's, packages' and game's components, and the URL hook.
/// A host sets itself up (sounds, devices), then calls <see cref="LoadFirstScene"/>.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    public const string LogFileName = "ronin-city.log";

    /// <param name="options">The parsed command line.</param>
    /// <param name="urls">How addresses are opened (tests pass a recorder); the real browser when null.</param>
    /// <param name="registry">Component names; <see cref="CreateRegistry"/> when null.</param>
    /// <param name="error">Where start-up problems the player must see go without --verbose; the console when null.</param>
    public GameBootstrap(LaunchOptions options, UrlOpener? urls = null, ComponentRegistry? registry = null, TextWriter? error = null)
    {
        Options = options;
        DataDirectory = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
        Log = new GameLog { Console = options.Verbose };
        // A folder the game cannot write costs the log file and saved preferences, never the run: each says so once.
        try
        {
            Directory.CreateDirectory(DataDirectory);
            Log.OpenFile(Path.Combine(DataDirectory, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var text = $"Could not write the log file in {DataDirectory} ({e.Message.TrimEnd('.')}); the log is kept in memory only.";
            Log.Warning(text);
            if (!options.Verbose) (error ?? Console.Error).WriteLine("WARNING: " + text);
        }
        Log.Info($"Ronin City {AppVersion.Text} starting; data folder {DataDirectory}, content {options.ContentDir}");
        // A replay plays on what the recording started with: a recording, shared or damaged, can never touch a campaign.
        var prefs = options.ReplayPreferences is { } recorded ? PreferenceStore.InMemory(Log, recorded) : PreferenceStore.Open(DataDirectory, Log);
        // Two copies on one folder: the one that saves last must not take back the other's unlock.
        prefs.KeepHighest("LevelsUnlocked");
        // Records are kept as the best any copy made: the most cash, the shortest time.
        prefs.KeepBest("BestCash", highest: true);
        prefs.KeepBest("BestTime", highest: false);
        prefs.KeepBits("Medals");
        // One seed for every random draw of the run: given, or picked here and logged so the run can be repeated.
        #pragma warning disable RS0030 // the one unseeded pick, logged so the run can be repeated
        Seed = options.Seed ?? Environment.TickCount & int.MaxValue;
        #pragma warning restore RS0030
        Log.Info($"Random seed {Seed}");
        Runtime = new Runtime(new RuntimeOptions { Log = Log, Prefs = prefs, Seed = Seed });
        Runtime.Platform.DataDirectory = DataDirectory;
        Runtime.Platform.Version = AppVersion.Text;
        // Animators load their controllers on their own; they must read the same folder as the scenes.
        Runtime.Platform.ContentDirectory = Path.GetFullPath(options.ContentDir);
        // Parsed on a spare core while the rest starts up: the first level's characters need them in their first frame.
        _ = Engine.Animation.AnimationContent.PreloadControllers(Runtime.Platform.ContentDirectory);
        Runtime.Platform.DebugKeys = options.DebugKeys;
        Urls = urls ?? new UrlOpener(UrlOpener.StartProcess, options.ContentDir);
        Runtime.Platform.OpenUrlHandler = url => Urls.Open(url, Log);
        Runtime.Platform.OfflinePageHandler = Urls.OfflineText;
        Content = new ContentLoader(options.ContentDir, registry ?? CreateRegistry(), Runtime.Audio)
        {
            SoftProblems = (problem, key) => Log.WarnOnce(key, problem.Message),
        };
        Scenes = new ContentSceneSource(Content);
        // Counts the view the player gets from the first frame, for the summary's camera figures.
        RoninCity.Packages.Character.CameraWatch.Of(Runtime);
        LoadTimer.Of(Runtime);
        var ads = RoninCity.Packages.AdNetworks.AdSimulation.Of(Runtime);
        if (options.AdSeed is int seed) ads.Seed = seed;
        if (options.AdFillRates != null)
            foreach (var (network, rate) in options.AdFillRates) ads.SetFillRate(network, rate);
        // Before the first scene is built: the director picks each scene's track as it is made.
        Music = Engine.Audio.MusicLibrary.Load(options.ContentDir);
        RoninCity.Game.World.MusicDirector.Of(Runtime, Music);
        Runtime.Scenes.Source = options.SceneFile != null ? new SceneFileSource(Scenes, options.SceneFile, FirstScene) : Scenes;
    }

    public LaunchOptions Options { get; }

    /// <summary>The link opener's answers a recording keeps (--record) or a replay gives back (--replay); null otherwise.</summary>
    public Replay.RecordedLinks? Links { get; init; }

    /// <summary>The seed of the runtime's random source.</summary>
    public int Seed { get; }
    public string DataDirectory { get; }
    public GameLog Log { get; }
    public Runtime Runtime { get; }
    public UrlOpener Urls { get; }
    public ContentLoader Content { get; }
    public ContentSceneSource Scenes { get; }

    /// <summary>The tracks of content/music (a file that did not load is a warning and plays nothing).</summary>
    public Engine.Audio.MusicLibrary Music { get; }

    /// <summary>The scene to open first: --level N, else the menu.</summary>
    public int FirstScene => Options.Level ?? 0;

    /// <summary>Loads the first scene at once; false (with the reason logged as an error) when it cannot be built.</summary>
    public bool LoadFirstScene() => Runtime.Scenes.LoadNow(FirstScene);

    /// <summary>The user's data folder for the game (LocalApplicationData/ronin-city, or the temp folder without a home).</summary>
    public static string DefaultDataDirectory()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "ronin-city");
    }

    /// <summary>Component names over the Engine, Packages and Game assemblies.</summary>
    public static ComponentRegistry CreateRegistry()
    {
        var registry = ComponentRegistry.WithEngine();
        foreach (var name in new[] { "RoninCity.Packages", "RoninCity.Game" })
            registry.Add(Assembly.Load(new AssemblyName(name)));
        return registry;
    }

    public void Dispose() => Log.Dispose();
}
