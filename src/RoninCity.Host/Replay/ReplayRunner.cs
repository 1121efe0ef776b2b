using RoninCity.Engine;
using RoninCity.Host.Frames;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Replay;

/// <summary>
/// --record and --replay. A recording keeps how the run was started and its input per frame; a replay starts the
/// game the same way (level or scene file, seed, ad settings) and plays the input back frame for frame, each frame
/// as long as it was, so its summary is the recorded run's, headless or in the window (<see cref="RecordPart"/>, <see cref="ReplayPart"/>).
/// It plays on a copy of the recorded preferences in memory, so the data folder's are never read or written. Content
/// that changed since the recording is reported (a warning line, on the console and in the summary's errors).
/// </summary>
public static class ReplayRunner
{
    /// <summary>The recording's header for a run started with these options.</summary>
    public static ReplayFile NewRecording(GameBootstrap boot)
    {
        var o = boot.Options;
        var file = new ReplayFile
        {
            Seed = boot.Seed,
            ContentHash = ContentHash.Of(o.ContentDir),
            Level = boot.FirstScene,
            SceneFile = o.SceneFile,
            AdSeed = o.AdSeed,
            DebugKeys = o.DebugKeys,
            AutoDismissAdverts = AdSimulation.Of(boot.Runtime).AutoDismiss,
        };
        if (boot.Links != null) file.Links = boot.Links.Answers;
        if (o.AdFillRates != null)
        {
            file.AdFill = new();
            foreach (var (n, r) in o.AdFillRates) file.AdFill[n.Key()] = r;
        }
        foreach (var (k, v) in boot.Runtime.Prefs.All) file.Preferences[k] = v;
        return file;
    }

    /// <summary>The options that start the game as the recording did; null with the reason when they cannot.</summary>
    public static LaunchOptions? OptionsFor(LaunchOptions given, ReplayFile file, out string error)
    {
        error = "";
        Dictionary<AdNetwork, float>? fill = null;
        if (file.AdFill != null)
        {
            fill = new();
            foreach (var (name, rate) in file.AdFill)
            {
                if (!AdNetworkNames.TryParse(name, out var n) || rate is < 0f or > 1f)
                {
                    error = $"{Path.GetFileName(given.ReplayFile)}: \"adFill\" \"{name}\" must be a network (admob, ironsource, unity, applovin) with a rate from 0 to 1";
                    return null;
                }
                fill[n] = rate;
            }
        }
        return given with
        {
            Level = file.Level, Seed = file.Seed, SceneFile = file.SceneFile, AdSeed = file.AdSeed, AdFillRates = fill,
            DebugKeys = file.DebugKeys, Autoplay = false, Monkey = null, ReplayPreferences = file.Preferences,
        };
    }

    /// <summary>
    /// The link opener a run starts with: for a replay one that answers from the recording, for a recording the real
    /// one (none for the monkey) with its answers kept; null (the bootstrap's own) otherwise.
    /// </summary>
    public static RecordedLinks? LinksFor(LaunchOptions options, ReplayFile? replay) =>
        replay != null ? RecordedLinks.Replaying(replay.Links) : options.RecordFile != null ? new RecordedLinks() : null;

    /// <summary>The URL opener over <paramref name="links"/> (see <see cref="LinksFor"/>).</summary>
    public static UrlOpener Opener(LaunchOptions options, RecordedLinks links, bool replaying) =>
        new(replaying ? links.Answer : links.Recording(options.Monkey != null ? _ => false : UrlOpener.StartProcess), options.ContentDir);

    /// <summary>Sets the game up as the recording found it, and says where it cannot (changed content, other preferences).</summary>
    public static void Prepare(GameBootstrap boot, ReplayFile file, TextWriter error)
    {
        var rt = boot.Runtime;
        AdSimulation.Of(rt).AutoDismiss = file.AutoDismissAdverts;
        var hash = ContentHash.Of(boot.Options.ContentDir);
        if (hash != file.ContentHash) Report(rt, error, $"Replay: the content has changed since the recording (hash {Short(file.ContentHash)} recorded, {Short(hash)} now); the run may go another way");
    }

    /// <summary>Plays a recording back headless; exit codes as <see cref="HeadlessRunner.Run"/>.</summary>
    public static int Replay(GameBootstrap boot, ReplayFile file, TextWriter error, StopSignals? stop = null)
    {
        var rt = boot.Runtime;
        Prepare(boot, file, error);
        if (!boot.LoadFirstScene())
        {
            error.WriteLine(rt.Log.Lines.Count > 0 ? rt.Log.Lines[^1].Text : $"Could not load scene {boot.FirstScene}.");
            return 1;
        }
        var pipeline = new FramePipeline(rt, error)
            .Add(new QuitAndSignals(stop))
            .Add(new ReplayPart(boot, file))
            .Add(new SummaryPart(boot.Options.SummaryFile));
        if (pipeline.Start()) pipeline.RunFrames(file.FrameSeconds);
        return pipeline.End();
    }

    /// <summary>Saves a recording; false (said on <paramref name="error"/>) when it cannot.</summary>
    public static bool Save(ReplayFile file, string path, TextWriter error)
    {
        try
        {
            file.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write the recording to {path}: {e.Message}");
            return false;
        }
    }

    private static void Report(Runtime rt, TextWriter error, string text)
    {
        rt.Log.Warning(text);
        error.WriteLine("WARNING: " + text);
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
