/*
 * Runs the game's command line with faulty input and checks the exit code and the exact text a
 * user sees. Two kinds of failure are kept apart: a faulty option is refused before anything
 * starts, with its message, the usage and the usage exit code, while a scene file that cannot be
 * loaded gives exit 1 and a single line without the usage. Each run goes through TempGame.Run and
 * returns its code, output and error text. Paths in the expected texts are built from the
 * temporary game folder, so the comparison holds wherever that folder lies.
 */
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>Options given wrongly: what is wrong (one line per fault), the usage, exit 2.</summary>
public class OptionErrorTests
{
    // The message (the lines before the usage), then the arguments. BASE/ and DATA/ stand for a fresh game folder and
    // its data folder.
    [Theory]
    [InlineData("Unrecognized command or argument '--levle'.\nUnrecognized command or argument '3'.", "--levle", "3")]
    [InlineData("Unrecognized command or argument 'stray'.", "stray")]
    [InlineData("Required argument missing for option: '--summary'.", "--summary")]
    [InlineData("--level needs a whole number, not 'x'.", "--level", "x")]
    [InlineData("--level must be 0 to 10, not -1.", "--level", "-1")]
    [InlineData("--seconds must be a positive number, not 0.", "--seconds", "0")]
    [InlineData("--seconds needs a number of seconds, not 'soon'.", "--seconds", "soon")]
    [InlineData("--at must be zero or more seconds, not -1.", "--at", "-1")]
    [InlineData("--watch works in the window only; leave out --headless.", "--headless", "--watch")]
    [InlineData("--bench-frames works in the window only; leave out --headless.", "--headless", "--bench-frames", "60")]
    [InlineData("--shadows works in the window only; leave out --headless.", "--headless", "--shadows", "soft")]
    [InlineData("--shadows must be soft, hard or none, not 'foggy'.", "--shadows", "foggy")]
    [InlineData("--bench-frames must be a positive number of frames, not 0.", "--bench-frames", "0")]
    [InlineData("--bench-frames needs a whole number, not 'many'.", "--bench-frames", "many")]
    [InlineData("Required argument missing for option: '--monkey'.", "--monkey")]
    [InlineData("--monkey needs a whole number, not 'x'.", "--headless", "--monkey", "x")]
    [InlineData("--monkey and --autoplay cannot play at once.", "--headless", "--monkey", "1", "--autoplay")]
    [InlineData("--seed needs a whole number, not '1.5'.", "--seed", "1.5")]
    [InlineData("--seed must be from -2147483648 to 2147483647, not 99999999999.", "--seed", "99999999999")]
    [InlineData("--ad-seed needs a whole number, not 'NaN'.", "--ad-seed", "NaN")]
    [InlineData("--ad-fill needs a rate from 0 to 1, or network=rate pairs (admob, ironsource, unity, applovin), not '1.5'.", "--ad-fill", "1.5")]
    [InlineData("--ad-fill needs a rate from 0 to 1, or network=rate pairs (admob, ironsource, unity, applovin), not 'NaN'.", "--ad-fill", "NaN")]
    [InlineData("--ad-fill needs a rate from 0 to 1, or network=rate pairs (admob, ironsource, unity, applovin), not 'admobb=0'.", "--ad-fill", "admobb=0")]
    [InlineData("--record cannot be used with --watch: a reload would change the content under the run.", "--record", "r.json", "--watch")]
    [InlineData("--replay cannot be used with --bench-frames.", "--replay", "r.json", "--bench-frames", "30")]
    [InlineData("--replay plays a recording; it cannot record one at the same time.", "--headless", "--replay", "r.json", "--record", "q.json")]
    [InlineData("--replay plays the recorded input; --autoplay and --monkey cannot play too.", "--headless", "--replay", "r.json", "--monkey", "2")]
    [InlineData("--scene-file needs a path.", "--scene-file", " ")]
    [InlineData("--level must be 0 to 10, not 11.", "--level", "11")]
    [InlineData("--seconds must be a positive number, not NaN.", "--headless", "--seconds", "NaN")]
    [InlineData("--seconds must be a positive number, not Infinity.", "--headless", "--seconds", "1e39")]
    [InlineData("--at must be zero or more seconds, not NaN.", "--at", "NaN")]
    [InlineData("--summary and --record name the same file (BASE/x.json); give each its own.", "--headless", "--record", "BASE/x.json", "--summary", "BASE/x.json")]
    [InlineData("--summary and --screenshot name the same file (BASE/x.png); give each its own.", "--summary", "BASE/x.png", "--screenshot", "BASE/x.png")]
    [InlineData("--summary names DATA/preferences.json, a file the game keeps in its data folder; write it somewhere else.", "--headless", "--data-dir", "DATA", "--summary", "DATA/preferences.json")]
    [InlineData("--record names DATA/ronin-city.log, a file the game keeps in its data folder; write it somewhere else.", "--headless", "--data-dir", "DATA", "--record", "DATA/ronin-city.log")]
    [InlineData("--ad-fill names admob twice ('admob=0,admob=1').", "--ad-fill", "admob=0,admob=1")]
    [InlineData("--data-dir names a path that is not valid text (UTF-8); rename it or give another.", "--data-dir", "caf\uFFFD")]
    [InlineData("--content must name the content folder, not the file BASE/README.md.", "--content", "BASE/README.md")]
    public void A_wrong_option_is_its_message_then_the_usage_and_exit_2(string expected, params string[] args)
    {
        using var game = new TempGame();
        // The last data row passes this file as --content; it has to exist, since the message is
        // about a file given where a folder belongs.
        File.WriteAllText(Path.Combine(game.Base, "README.md"), "");
        // Applied to the arguments and to the expected message alike, so both name the same real
        // path. The replacement is case-sensitive, which leaves "--data-dir" alone, but a new row
        // cannot use DATA or BASE/ in capitals for anything else.
        string Place(string a) => a.Replace("DATA", game.Data).Replace("BASE/", game.Base + Path.DirectorySeparatorChar);
        var (code, output, error) = TempGame.Run(args.Select(Place).ToArray());
        Assert.Equal(CommandLine.UsageError, code);
        // The complaint goes to the error stream alone; nothing may reach standard output.
        Assert.Equal("", output);
        // Dropping empty entries and a trailing carriage return makes the comparison independent
        // of blank lines and of the platform's line ends.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        int usage = lines.FindIndex(l => l.StartsWith("Usage: ronin-city", StringComparison.Ordinal));
        // FindIndex gives -1 when the usage is missing and 0 when no message stands before it;
        // both fail here, and the whole error text is shown.
        Assert.True(usage > 0, error);
        // Takes everything before the usage, so an extra line fails as surely as a missing one.
        // For "--levle 3" the usage is at index 2, and the two lines before it are joined again
        // with a newline to match the row.
        Assert.Equal(Place(expected), string.Join("\n", lines.Take(usage)));
        // Lines of a .NET stack trace begin this way, so finding one would mean an exception
        // reached the user in place of a message.
        Assert.DoesNotContain("   at ", error);
        // Refused before anything runs: a data folder given is not touched.
        Assert.False(File.Exists(Path.Combine(game.Data, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_scene_file_that_is_missing_or_broken_is_one_line_naming_it_in_full()
    {
        using var game = new TempGame();
        // The "elsewhere" folder is not created until after the first run, so that run meets a
        // path that does not exist.
        var outside = Path.Combine(game.Base, "elsewhere", "mine.json");
        var (code, _, error) = TempGame.Run("--headless", "--seconds", "0.2", "--scene-file", outside, "--data-dir", game.Data);
        // Exit 1, not the usage error: the options themselves are well formed and it is the
        // loading that fails.
        Assert.Equal(1, code);
        // The message writes paths with forward slashes, so a Windows path is converted before
        // comparing. Equality on the whole trimmed text also rules out a usage text or a stack
        // trace after it.
        Assert.Equal($"Could not load scene 0: {outside.Replace('\\', '/')}: the scene file does not exist", error.Trim());

        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        // The position array opens with "[" and is closed by "}" on the second line of the file,
        // which is where the ":2" in the expected message comes from.
        File.WriteAllText(outside, "{ \"objects\": [\n  { \"name\": \"A\", \"position\": [0, 0 }\n] }");
        (code, _, error) = TempGame.Run("--headless", "--seconds", "0.2", "--scene-file", outside, "--data-dir", game.Data);
        Assert.Equal(1, code);
        // Only the start is compared, leaving the detail after "bad JSON" free to change.
        Assert.StartsWith($"Could not load scene 0: {outside.Replace('\\', '/')}:2: bad JSON", error.Trim());
        // Whatever detail follows must stay on the same line, so a message spread over several
        // lines fails.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
