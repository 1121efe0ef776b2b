using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>What the ronin-city executable does with its command line, all but the window itself.</summary>
public static class Launcher
{
    /// <summary>Runs the program with these arguments and writers (tests run it in-process); returns the exit code.</summary>
    /// <param name="window">The window a run without --headless opens; null where there is none (it says so, exit 1).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, IWindowRunner? window = null)
    {
        // What reaches the terminal may quote a file's names (a scene file, a recording's button paths): never raw.
        output = TerminalText.Writer(output);
        error = TerminalText.Writer(error);
        var options = CommandLine.Parse(args, output, error, out int exit);
        if (options == null) return exit;
        if (options.CheckContent) return CheckContent(options, output, error);
        if (options.ExportIconDir != null) return ExportIcon(options.ExportIconDir, output, error);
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
        if (!options.Headless && window == null)
        {
            error.WriteLine("This build has no window; run it with --headless.");
            return 1;
        }
        // Taken before anything else starts, so a stop that comes early is seen too.
        using var stop = new StopSignals();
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
        CrashReport.AnnouncePending(boot.DataDirectory, boot.Log, error);
        try
        {
            if (replay != null && options.Headless) return Replay.ReplayRunner.Replay(boot, replay, error, stop);
            if (options.Headless && options.Monkey != null) return Monkey.MonkeyRunner.Run(boot, output, error, stop);
            return options.Headless ? HeadlessRunner.Run(boot, error, stop) : window!.Run(boot, options, replay, stop);
        }
        catch (Exception e) when (CrashReports)
        {
            // Nothing caught it: leave the player a report of what happened rather than a bare stack trace.
            boot.Log.Error($"Stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            CrashReport.Write(boot.DataDirectory, e, boot.Log, error);
            return CrashReport.ExitCode;
        }
    }

    /// <summary>
    /// Whether an uncaught error ends in a crash report (the default) or is thrown on, for a debugger to stop at; the
    /// environment variable RONIN_CITY_NO_CRASH_REPORT=1 turns reports off.
    /// </summary>
    private static bool CrashReports =>
        !System.Diagnostics.Debugger.IsAttached && Environment.GetEnvironmentVariable("RONIN_CITY_NO_CRASH_REPORT") != "1";

    private static int ExportIcon(string dir, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var file in GameIcon.Export(dir)) output.WriteLine($"Wrote {file}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write the icon into {dir}: {e.Message}");
            return 1;
        }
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
