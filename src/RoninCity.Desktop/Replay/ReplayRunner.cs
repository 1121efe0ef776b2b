using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Desktop.Replay;

/// <summary>
/// --record and --replay, headless. A recording keeps how the run was started and its input per frame; a replay
/// starts the game the same way (level or scene file, seed, ad settings) and plays the input back frame for frame,
/// so its summary is the recorded run's. Content that changed since the recording, or preferences that differ from
/// the recorded start, are reported (a warning line, on the console and in the summary's errors), never ignored.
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
            DebugKeys = file.DebugKeys, Autoplay = false, Monkey = null,
        };
    }

    /// <summary>Plays a recording back headless; exit codes as <see cref="HeadlessRunner.Run"/>.</summary>
    public static int Replay(GameBootstrap boot, ReplayFile file, TextWriter error, StopSignals? stop = null)
    {
        var rt = boot.Runtime;
        AdSimulation.Of(rt).AutoDismiss = file.AutoDismissAdverts;
        var hash = ContentHash.Of(boot.Options.ContentDir);
        if (hash != file.ContentHash) Report(rt, error, $"Replay: the content has changed since the recording (hash {Short(file.ContentHash)} recorded, {Short(hash)} now); the run may go another way");
        foreach (var (k, v) in file.Preferences)
            if (rt.Prefs.GetInt(k) != v) { Report(rt, error, $"Replay: the preferences differ from the recorded start ({k} was {v}); use a data folder like the recording's"); break; }
        if (!boot.LoadFirstScene())
        {
            error.WriteLine(rt.Log.Lines.Count > 0 ? rt.Log.Lines[^1].Text : $"Could not load scene {boot.FirstScene}.");
            return 1;
        }
        var player = new ReplayPlayer(rt, file);
        long frames = 0;
        while (!player.Done && !rt.QuitRequested && stop?.Requested != true)
        {
            player.BeforeFrame();
            rt.Frame(file.FrameSeconds);
            frames++;
        }
        rt.Log.Info($"Replay ended after {frames} of {file.Frames.Count} frames, {rt.Time.Time:0.###} s of game time");
        if (player.DivergedAt >= 0) error.WriteLine($"The replay went another way than the recording at frame {player.DivergedAt}.");
        if (boot.Options.SummaryFile != null)
        {
            try
            {
                RunSummary.Write(rt, boot.Options.SummaryFile, frames);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Could not write the summary to {boot.Options.SummaryFile}: {e.Message}");
                return 1;
            }
        }
        if (stop?.Requested == true) return stop.ExitCode;
        return player.DivergedAt >= 0 ? 1 : 0;
    }

    private static void Report(Runtime rt, TextWriter error, string text)
    {
        rt.Log.Warning(text);
        error.WriteLine("WARNING: " + text);
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
