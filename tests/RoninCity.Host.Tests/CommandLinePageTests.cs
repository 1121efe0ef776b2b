using System.Text.RegularExpressions;

namespace RoninCity.Host.Tests;

/// <summary>
/// docs/command-line.md is made from --help: its help block is what the program prints, and its table of options
/// has one row for every option there, so neither drifts from the code.
/// </summary>
public partial class CommandLinePageTests
{
    private const string Begin = "<!-- help: begin -->", End = "<!-- help: end -->";

    private static string PagePath => Path.Combine(Path.GetDirectoryName(TempGame.RepositoryContent())!, "docs", "command-line.md");

    private static string Help()
    {
        var (code, output, error) = TempGame.Run("--help");
        Assert.True(code == 0, error);
        // The usage line names the running executable: the test host here, ronin-city for a player.
        return UsageName().Replace(output.Replace("\r\n", "\n"), "${indent}ronin-city [options]").Trim('\n');
    }

    [Fact]
    public void The_page_shows_the_help_as_the_program_prints_it()
    {
        var page = File.ReadAllText(PagePath).Replace("\r\n", "\n");
        int from = page.IndexOf(Begin, StringComparison.Ordinal), to = page.IndexOf(End, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, $"{PagePath} has no {Begin} ... {End} block");
        var block = page[(from + Begin.Length)..to].Trim('\n');
        Assert.StartsWith("```text\n", block);
        Assert.EndsWith("\n```", block);
        // On a failure: paste the output of `dotnet run --project src/RoninCity.Desktop -- --help` into the block.
        Assert.Equal(Help(), block["```text\n".Length..^"\n```".Length]);
    }

    [Fact]
    public void Every_option_of_the_help_has_one_row_in_the_pages_table_and_every_row_is_an_option()
    {
        var inHelp = HelpOption().Matches(Help()).Select(m => m.Groups[1].Value).Where(o => o != "--help").ToHashSet();
        var rows = File.ReadAllLines(PagePath).Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(l => RowOption().Matches(l.Split('|')[1]).Select(m => m.Value)).ToList();
        Assert.Equal(rows.Count, rows.Distinct().Count());
        Assert.Equal(inHelp.Order(), rows.Order());
    }

    [GeneratedRegex(@"^\s+(?:-\S+, )*(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    [GeneratedRegex(@"^(?<indent>\s+)\S+ \[options\]$", RegexOptions.Multiline)]
    private static partial Regex UsageName();

    [GeneratedRegex(@"--[a-z-]+")]
    private static partial Regex RowOption();
}
