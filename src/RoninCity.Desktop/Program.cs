using RoninCity.Engine;

namespace RoninCity.Desktop;

/// <summary>The ronin-city executable.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the program with these arguments and writers (tests run it in-process); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var options = CommandLine.Parse(args, output, error, out int exit);
        if (options == null) return exit;
        if (options.CheckContent) return CheckContent(options, output, error);
        if (options.ExportSoundsDir != null) return Audio.SoundExport.Run(options.ContentDir, options.ExportSoundsDir, output, error);
        Replay.ReplayFile? replay = null;
        if (options.ReplayFile != null)
        {
            replay = Replay.ReplayFile.Load(options.ReplayFile, out var bad);
            var replayOptions = replay == null ? null : Replay.ReplayRunner.OptionsFor(options, replay, out bad);
            if (replayOptions == null)
            {
                error.WriteLine(bad);
                return 1;
            }
            options = replayOptions;
        }
        if (!options.Headless && DisplayCheck.Missing() is string noDisplay)
        {
            error.WriteLine(noDisplay);
            return 1;
        }
        // Taken before anything else starts, so a stop that comes early is seen too.
        using var stop = options.Headless ? new StopSignals() : null;
        GameBootstrap boot;
        // A recording keeps the link opener's answers and a replay gives them back, opening nothing.
        var links = Replay.ReplayRunner.LinksFor(options, replay);
        var urls = links != null ? Replay.ReplayRunner.Opener(options, links, replaying: replay != null)
            : options.Monkey != null ? Monkey.MonkeyRunner.NoBrowser(options) : null;
        try
        {
            boot = new GameBootstrap(options, urls, error: error) { Links = links };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot use the data folder {options.DataDir ?? GameBootstrap.DefaultDataDirectory()}: {e.Message}");
            return 1;
        }
        using var _ = boot;
        if (replay != null && options.Headless) return Replay.ReplayRunner.Replay(boot, replay, error, stop);
        if (options.Headless && options.Monkey != null) return Monkey.MonkeyRunner.Run(boot, output, error, stop);
        return options.Headless ? HeadlessRunner.Run(boot, error, stop) : WindowHost.Run(boot, options, replay);
    }

    private static int CheckContent(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var loader = new ContentLoader(options.ContentDir, GameBootstrap.CreateRegistry());
        var result = ContentChecker.CreateDefault().Check(loader);
        if (!result.Ok)
        {
            error.WriteLine(result.FirstError);
            return 1;
        }
        output.WriteLine($"Content OK: {result.FilesChecked} files checked in {options.ContentDir}");
        return 0;
    }
}
