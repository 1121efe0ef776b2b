/*
 * Declares each option as a static field, and Build gathers them into one shared root command with
 * checks that run during parsing. Parse is the entry point: it runs that command, prints any
 * errors with the usage text, lets help or version print and stop, and otherwise copies the values
 * into a LaunchOptions. Checks on one option or a pair of options sit in validators, while
 * OutputClash runs last because it compares finished paths. ResolveContentDir picks the content
 * folder on the way, so the options returned hold a full answer even when --content was not given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host;

/// <summary>The ronin-city command line: parses arguments into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a wrong option or value.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Nullable, so that leaving the option out (null) stays distinct from 0, which opens the main
    /// menu. ParseInt replaces the library's own conversion to give the error messages used here.
    /// </summary>
    private static readonly Option<int?> Level = new("--level") { Description = "Open this scene: 1-10 a level, 0 the main menu", HelpName = "N", CustomParser = ParseInt };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, as fast as possible" };
    /// <summary>
    /// Null here means not given; Parse then fills in the runner's default, the same constant the
    /// description prints.
    /// </summary>
    private static readonly Option<float?> Seconds = new("--seconds") { Description = $"Game seconds to run headless (default {HeadlessRunner.DefaultSeconds})", HelpName = "S", CustomParser = ParseFloat };
    private static readonly Option<string?> Summary = new("--summary") { Description = "Write a JSON summary of the run to FILE", HelpName = "FILE" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for preferences, the log and screenshots", HelpName = "DIR" };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Also print log lines to the console" };
    private static readonly Option<bool> CheckContent = new("--check-content") { Description = "Validate every content file and exit (1 on the first error)" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Honour the game's full-screen request" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save one frame to FILE", HelpName = "FILE" };
    /// <summary>
    /// Left out, this becomes 0 in Parse, which the validator also accepts as a typed value.
    /// </summary>
    private static readonly Option<float?> At = new("--at") { Description = "Second (of frame time since start) at which --screenshot is taken", HelpName = "S", CustomParser = ParseFloat };
    private static readonly Option<bool> QuitAfter = new("--quit-after") { Description = "Quit after the screenshot or the --seconds" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let a simple bot play" };
    private static readonly Option<string?> SceneFile = new("--scene-file") { Description = "Open this scene file instead of --level's (the render test: content/scenes/rendertest.json)", HelpName = "FILE" };
    private static readonly Option<int?> BenchFrames = new("--bench-frames") { Description = "Window only: draw N frames as fast as possible, print the frame times, exit", HelpName = "N", CustomParser = ParseInt };
    private static readonly Option<string?> Shadows = new("--shadows") { Description = "Window only: draw every directional light's shadows as soft, hard or none", HelpName = "MODE" };
    private static readonly Option<bool> DebugKeys = new("--debug-keys") { Description = "Turn on the developer keys (B strikes the nearest enemy)" };
    /// <summary>
    /// Null when not given. Otherwise ParseFill returns an entry for each network it was told
    /// about, so a network missing from the dictionary was not named.
    /// </summary>
    private static readonly Option<IReadOnlyDictionary<AdNetwork, float>?> AdFill = new("--ad-fill")
    {
        Description = "Fill rate of the simulated ad networks, 0 to 1: one number for all, or e.g. admob=0,unity=0.5 (admob, ironsource, unity, applovin)",
        HelpName = "RATES", CustomParser = ParseFill,
    };
    private static readonly Option<int?> AdSeed = new("--ad-seed") { Description = "Seed of the simulated ad networks' fills and latencies", HelpName = "N", CustomParser = ParseInt };
    private static readonly Option<bool> Overlay = new("--overlay") { Description = "Window only: open with the F3 debug overlay showing" };
    /// <summary>
    /// The seed doubles as the switch: any whole number, 0 included, turns the random player on,
    /// and null leaves it off. That is why the checks compare it with null and not with 0.
    /// </summary>
    private static readonly Option<int?> Monkey = new("--monkey") { Description = "Let a random player press everything for --seconds of game time, then report every fault it met (exit 1 if any)", HelpName = "SEED", CustomParser = ParseInt };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random numbers (default: a new one each run, written in the log)", HelpName = "N", CustomParser = ParseInt };
    private static readonly Option<string?> Record = new("--record") { Description = "Store the run's seed, content hash and input and length of every frame in FILE (window or headless)", HelpName = "FILE" };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play a --record file back frame for frame (its level, seed and ad settings), in the window or with --headless", HelpName = "FILE" };
    private static readonly Option<bool> Watch = new("--watch") { Description = "Window only: reload the open scene when a scene, prefab or animation file is saved" };
    private static readonly Option<string?> ExportSounds = new("--export-sounds") { Description = "Write every sound effect, music track layer, stinger and ambience bed as a 16-bit 44.1 kHz WAV file under DIR, and exit", HelpName = "DIR" };
    private static readonly Option<string?> Content = new("--content") { Description = "Content folder (default: beside the executable, else the repository's content/)", HelpName = "DIR" };

    // Built once: the options are static, and building again for every parse stacked another copy of each check on
    // them, so a process that parsed twice (the tests, a restarted game) printed every error twice.
    private static readonly Option<string?> ExportIcon = new("--export-icon") { Description = "Write the game's icon as PNG, ICO and ICNS files into DIR and exit", HelpName = "DIR" };
    /// <summary>
    /// Must stay below the option fields. Static initialisers run from top to bottom, so an option
    /// declared after this line would still be null when Build puts it in the list.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>
    /// Registers the options and attaches their checks. A validator reports through AddError and
    /// does not throw, so one parse can gather several errors and Parse prints them together. A new
    /// option needs its field, a place in the list below, a line in Parse and one in WriteUsage.
    /// </summary>
    private static RootCommand Build()
    {
        // RootCommand brings its own help and version options, which is why a VersionOption can be
        // found among the options below though none is declared here.
        var root = new RootCommand("Ronin City: a third-person martial-arts action game.");
        // An option missing from this list is not recognised on the command line, even though its
        // field exists.
        foreach (var o in new Option[] { Level, Headless, Seconds, Summary, DataDir, Verbose, CheckContent, Fullscreen, Screenshot, At, QuitAfter, Autoplay, DebugKeys, Overlay, Content, SceneFile, BenchFrames, Shadows, AdFill, AdSeed, Monkey, Seed, Record, Replay, Watch, ExportIcon, ExportSounds })
            root.Options.Add(o);
        // --version prints what the menu and the log show, "ronin-city 1.0.0 (4271dfe)", not the raw build string.
        foreach (var o in root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion();
        Level.Validators.Add(r =>
        {
            if (!TryGet<int?>(r, out var v)) return;
            // Null matches neither pattern, so an absent option passes. The count itself is out of
            // range because scenes are numbered from 0: with a count of 11, 10 passes and 11 is
            // refused.
            if (v is < 0 or >= ContentSceneSource.BuildSceneCount) r.AddError($"--level must be 0 to {ContentSceneSource.BuildSceneCount - 1}, not {v}.");
        });
        Seconds.Validators.Add(r =>
        {
            if (!TryGet<float?>(r, out var v)) return;
            // Written as !(v > 0) and not v <= 0 because NaN fails every comparison: "NaN" parses
            // as a float and would slip past the second form. The infinity test catches values too
            // large for a float, such as 1e99, which parse to infinity.
            if (v is not null && (!(v > 0f) || float.IsInfinity(v.Value))) r.AddError($"--seconds must be a positive number, not {v}.");
        });
        At.Validators.Add(r =>
        {
            if (!TryGet<float?>(r, out var v)) return;
            // The same NaN and infinity guard as for --seconds, but zero is allowed here.
            if (v is not null && (!(v >= 0f) || float.IsInfinity(v.Value))) r.AddError($"--at must be zero or more seconds, not {v}.");
        });
        Monkey.Validators.Add(r =>
        {
            if (!TryGet<int?>(r, out _)) return;
            // Reads the other option through the parent command result. One check on --monkey is
            // enough, since the clash needs both to be present.
            if (r.Parent is CommandResult c && c.GetValue(Autoplay)) r.AddError("--monkey and --autoplay cannot play at once.");
        });
        BenchFrames.Validators.Add(r =>
        {
            // Zero is refused because Parse uses 0 for "no benchmark asked for"; a typed 0 would
            // otherwise look the same as leaving the option out.
            if (TryGet<int?>(r, out var v) && v is <= 0) r.AddError($"--bench-frames must be a positive number of frames, not {v}.");
        });
        Shadows.Validators.Add(r =>
        {
            // The match is exact and case-sensitive: "soft" passes, "Soft" does not.
            if (TryGet<string?>(r, out var v) && v != null && v is not ("soft" or "hard" or "none"))
                r.AddError($"--shadows must be soft, hard or none, not '{v}'.");
        });
        // Options that only the window acts on would pass a headless run by without a word (a benchmark that never ran, exit 0).
        foreach (var o in new Option[] { Watch, BenchFrames, Shadows })
            o.Validators.Add(r =>
            {
                // Implicit marks a result the parser made up for an option nobody typed. Without
                // that test, a plain --headless run could be refused over an option that is not on
                // its command line.
                if (r.Parent is CommandResult c && c.GetValue(Headless) && !r.Implicit)
                    r.AddError($"{r.Option.Name} works in the window only; leave out --headless.");
            });
        Replay.Validators.Add(r =>
        {
            // With no replay file there is nothing to compare. The checks that follow do not stop
            // at the first hit, so a replay combined with both --record and --autoplay reports
            // both.
            if (r.Parent is not CommandResult c || !TryGet<string?>(r, out var v) || v == null) return;
            if (c.GetValue(Record) != null) r.AddError("--replay plays a recording; it cannot record one at the same time.");
            if (c.GetValue(Autoplay) || c.GetValue(Monkey) != null) r.AddError("--replay plays the recorded input; --autoplay and --monkey cannot play too.");
            ReplayConflicts(r, c, "--replay");
        });
        Record.Validators.Add(r =>
        {
            // The clash between --record and --replay is reported by the replay check alone, so it
            // is printed once.
            if (r.Parent is CommandResult c && TryGet<string?>(r, out var v) && v != null) ReplayConflicts(r, c, "--record");
        });
        foreach (var o in new[] { Summary, DataDir, Screenshot, Content, SceneFile, Record, Replay, ExportSounds })
            o.Validators.Add(r =>
            {
                // A path of spaces only is refused as well as an empty one. When TryGet fails it
                // leaves s null, which the second branch tests for before looking inside it.
                if (TryGet<string?>(r, out var s) && s != null && s.Trim().Length == 0) r.AddError($"{r.Option.Name} needs a path.");
                // A name that was not valid text reaches us with replacement characters: it would name another place.
                else if (s != null && s.Contains('\uFFFD')) r.AddError($"{r.Option.Name} names a path that is not valid text (UTF-8); rename it or give another.");
            });
        Content.Validators.Add(r =>
        {
            // A blank path has already been reported by the shared path check above, so it is
            // skipped here to avoid a second error for the same mistake.
            if (!TryGet<string?>(r, out var s) || s == null || s.Trim().Length == 0) return;
            if (File.Exists(s)) r.AddError($"--content must name the content folder, not the file {s}.");
            else if (!Directory.Exists(s)) r.AddError($"--content names {s}, which does not exist.");
        });
        return root;
    }

    // A reload changes the content under a run, and the benchmark moves the camera and keeps no input: neither replays.
    private static void ReplayConflicts(OptionResult r, CommandResult c, string name)
    {
        // Shared by the record and replay checks; the name passed in only decides which option the
        // message blames.
        if (c.GetValue(Watch)) r.AddError($"{name} cannot be used with --watch: a reload would change the content under the run.");
        if (c.GetValue(BenchFrames) != null) r.AddError($"{name} cannot be used with --bench-frames.");
    }

    private static int? ParseInt(ArgumentResult r)
    {
        // A missing token is read as empty text, which fails both conversions and ends in the
        // "needs a whole number" message.
        var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        // Tried only after int has failed, to tell a number that is too big from text that is no
        // number: 3000000000 fits a long, so it gets the range message, while "abc" gets the other
        // one.
        if (long.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
            r.AddError($"{OptionName(r)} must be from {int.MinValue} to {int.MaxValue}, not {token}.");
        else r.AddError($"{OptionName(r)} needs a whole number, not '{token}'.");
        // The null is not mistaken for "not given", because the error added above makes Parse stop
        // before it reads any values.
        return null;
    }

    private static float? ParseFloat(ArgumentResult r)
    {
        var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The invariant culture keeps the decimal point a point whatever the system's language:
        // "1.5" is read the same everywhere, and "1,5" is refused.
        if (float.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{OptionName(r)} needs a number of seconds, not '{token}'.");
        return null;
    }

    // "0.5" sets every network; "admob=0,unity=0.5" sets those named and leaves the others at their default.
    private static IReadOnlyDictionary<AdNetwork, float>? ParseFill(ArgumentResult r)
    {
        var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var rates = new Dictionary<AdNetwork, float>();
        // The single number is tried first. A number out of range, such as "2", fails here and
        // falls through to the pair loop, where it has no equals sign and gets the error that
        // names the allowed range.
        if (TryRate(token, out var all))
        {
            foreach (var n in AdNetworkNames.All) rates[n] = all;
            return rates;
        }
        foreach (var part in token.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            // IndexOf gives -1 without an equals sign and 0 when the name is missing, so eq <= 0
            // covers both. For "unity=0.5" eq is 5, the name is the text before it and the rate is
            // what follows.
            if (eq <= 0 || !AdNetworkNames.TryParse(part[..eq].Trim(), out var network) || !TryRate(part[(eq + 1)..].Trim(), out var rate))
            {
                r.AddError($"--ad-fill needs a rate from 0 to 1, or network=rate pairs (admob, ironsource, unity, applovin), not '{token}'.");
                return null;
            }
            // TryAdd refuses a repeated network, so "admob=0,admob=1" is an error and not a silent
            // win for the last one.
            if (!rates.TryAdd(network, rate))
            {
                r.AddError($"--ad-fill names {network.Key()} twice ('{token}').");
                return null;
            }
        }
        // Reached with nothing stored when the value is empty or only commas, since the split
        // drops empty parts.
        if (rates.Count == 0) r.AddError("--ad-fill needs a rate from 0 to 1.");
        return rates;
    }

    /// <summary>
    /// Both ends are allowed. NaN parses but fails both comparisons, so it is refused without a
    /// test of its own.
    /// </summary>
    private static bool TryRate(string text, out float rate) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out rate) && rate >= 0f && rate <= 1f;

    /// <summary>
    /// The parsers are shared between options, so the name for the message comes from the result
    /// that owns the argument.
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the option";

    // A value that does not convert is already a parse error of its own; the range checks skip it.
    private static bool TryGet<T>(OptionResult r, out T? value)
    {
        // GetValueOrDefault throws InvalidOperationException when the text could not be converted.
        // Turning that into false keeps the user's output to the one conversion error; true with a
        // null value means the option was absent.
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with <paramref name="exitCode"/> set when the program should stop
    /// at once: 2 after printing the usage error to <paramref name="error"/>, 0 after printing help or the version.
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        ParseResult result;
        // Root is one static object for the whole process, so the lock makes parses from different
        // threads take turns on it.
        lock (Root) result = Root.Parse(args);
        // Errors come first: the values read further down count on every conversion and check
        // having passed.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            WriteUsage(error);
            exitCode = UsageError;
            return null;
        }
        // Build gives the root command no action of its own, so an ordinary launch has null here
        // and carries on to the options.
        if (result.Action != null)
        {
            // --help or --version: let System.CommandLine print it.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        // Only --seconds, --at and --bench-frames get a default here; the other nullable values
        // stay null so that later code can tell they were not given. The scene file is made
        // absolute against the current folder, and --watch also changes which content folder is
        // preferred.
        var options = new LaunchOptions
        {
            Level = result.GetValue(Level),
            Headless = result.GetValue(Headless),
            Seconds = result.GetValue(Seconds) ?? HeadlessRunner.DefaultSeconds,
            SummaryFile = result.GetValue(Summary),
            DataDir = result.GetValue(DataDir),
            Verbose = result.GetValue(Verbose),
            CheckContent = result.GetValue(CheckContent),
            Fullscreen = result.GetValue(Fullscreen),
            ScreenshotFile = result.GetValue(Screenshot),
            At = result.GetValue(At) ?? 0f,
            QuitAfter = result.GetValue(QuitAfter),
            Autoplay = result.GetValue(Autoplay),
            DebugKeys = result.GetValue(DebugKeys),
            Overlay = result.GetValue(Overlay),
            ContentDir = ResolveContentDir(result.GetValue(Content), preferSource: result.GetValue(Watch)),
            SceneFile = result.GetValue(SceneFile) is { } f ? Path.GetFullPath(f) : null,
            BenchFrames = result.GetValue(BenchFrames) ?? 0,
            Shadows = result.GetValue(Shadows),
            AdFillRates = result.GetValue(AdFill),
            AdSeed = result.GetValue(AdSeed),
            Monkey = result.GetValue(Monkey),
            Seed = result.GetValue(Seed),
            RecordFile = result.GetValue(Record),
            ReplayFile = result.GetValue(Replay),
            Watch = result.GetValue(Watch),
            ExportSoundsDir = result.GetValue(ExportSounds),
            ExportIconDir = result.GetValue(ExportIcon),
        };
        // Runs on the finished options because it compares several paths and the data folder, and
        // ends the same way as a parse error: message, usage, exit code 2.
        if (OutputClash(options) is string clash)
        {
            error.WriteLine(clash);
            WriteUsage(error);
            exitCode = UsageError;
            return null;
        }
        return options;
    }

    /// <summary>
    /// This text is kept by hand and does not follow the option list, so an added or renamed option
    /// has to be changed here too.
    /// </summary>
    private static void WriteUsage(TextWriter error)
    {
        error.WriteLine("Usage: ronin-city [--level N] [--headless] [--seconds S] [--summary FILE] [--data-dir DIR] [--verbose]");
        error.WriteLine("                  [--check-content] [--fullscreen] [--screenshot FILE] [--at S] [--quit-after] [--autoplay] [--content DIR]");
        error.WriteLine("                  [--debug-keys] [--overlay] [--scene-file FILE] [--bench-frames N] [--shadows soft|hard|none]");
        error.WriteLine("                  [--ad-fill RATES] [--ad-seed N] [--monkey SEED] [--seed N] [--record FILE] [--replay FILE] [--watch]");
        error.WriteLine("                  [--export-icon DIR] [--export-sounds DIR] [--version]");
        error.WriteLine("Run 'ronin-city --help' for details.");
    }

    /// <summary>
    /// Two outputs on one file, or an output over a file the game keeps in its data folder: one would silently replace
    /// the other (a summary over the recording, over the player's preferences). Null when the outputs are apart.
    /// </summary>
    public static string? OutputClash(LaunchOptions o)
    {
        // Linux tells file names apart by case; elsewhere "Run.json" and "run.json" are treated as
        // the same file.
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var outputs = new List<(string option, string path)>();
        if (o.SummaryFile is { } summary) outputs.Add(("--summary", summary));
        if (o.RecordFile is { } record) outputs.Add(("--record", record));
        if (o.ScreenshotFile is { } shot) outputs.Add(("--screenshot", shot));
        // Starting j after i compares each pair once and no output with itself. Full paths are
        // compared, so "out.json" and "./out.json" clash.
        for (int i = 0; i < outputs.Count; i++)
            for (int j = i + 1; j < outputs.Count; j++)
                if (string.Equals(Full(outputs[i].path), Full(outputs[j].path), comparison))
                    return $"{outputs[i].option} and {outputs[j].option} name the same file ({outputs[i].path}); give each its own.";
        var data = Full(o.DataDir ?? GameBootstrap.DefaultDataDirectory());
        foreach (var (option, path) in outputs)
        {
            var full = Full(path);
            // Only files directly in the data folder can clash with the game's own; a path in a
            // subfolder of it passes.
            if (!string.Equals(Path.GetDirectoryName(full), data, comparison)) continue;
            var name = Path.GetFileName(full);
            // The && binds tighter than the ||: a name is refused if it starts with the preference
            // file's name, which also covers that name with a suffix, or if it both starts with
            // "ronin-city" and ends in ".log". "ronin-city-2.log" is refused by the second half.
            if (name.StartsWith(PreferenceStore.FileName, comparison) || name.StartsWith("ronin-city", comparison) && name.EndsWith(".log", comparison))
                return $"{option} names {path}, a file the game keeps in its data folder; write it somewhere else.";
        }
        return null;
    }

    private static string Full(string path)
    {
        // The trailing separator is cut so that a data folder given as "out/" equals what
        // GetDirectoryName returns for a file in it. A path that cannot be resolved is returned as
        // typed, so the comparison goes on without an exception.
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }

    /// <summary>
    /// The content folder: the given one, else "content" beside the executable, else the nearest content/ up from the
    /// current folder. With <paramref name="preferSource"/> (--watch) the nearest content/ up from the current folder
    /// comes first: the copy beside a built executable is not the one a person edits, so watching it would never see
    /// a save.
    /// </summary>
    public static string ResolveContentDir(string? given, bool preferSource = false) =>
        ResolveContentDir(given, preferSource, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>
    /// The search order itself, with both starting folders passed in; the shorter overload supplies
    /// the executable's folder and the current one.
    /// </summary>
    public static string ResolveContentDir(string? given, bool preferSource, string exeDir, string workingDir)
    {
        // A given folder is returned without looking for it on disk; for the command line, the
        // --content check has already done that.
        if (given != null) return Path.GetFullPath(given);
        var beside = Path.Combine(exeDir, "content");
        if (preferSource && NearestUp(workingDir) is { } source) return source;
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        // Never null: when no content folder is found, the path beside the executable is returned
        // even though it has no scenes folder.
        return NearestUp(workingDir) ?? beside;
    }

    /// <summary>
    /// Walks from the folder up to the root and returns the first content folder that holds a
    /// "scenes" folder, so an unrelated folder called content does not end the search. From
    /// /repo/src/app it tries /repo/src/app/content, /repo/src/content, then /repo/content. Null
    /// when the root is passed.
    /// </summary>
    private static string? NearestUp(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return null;
    }

    /// <summary>
    /// Build puts this in place of the built-in version action, and Parse runs it through
    /// result.Invoke.
    /// </summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the configured output, which Parse sets to its caller's writer, and not
            // straight to the console. The 0 returned becomes the exit code.
            parseResult.InvocationConfiguration.Output.WriteLine("ronin-city " + AppVersion.Text);
            return 0;
        }
    }
}
