using System.Diagnostics;
using System.Text.Json;
using RoninCity.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Distribution;

/// <summary>
/// The linux-x64 release as a player gets it: made by the release script, then run with no .NET anywhere on PATH.
/// The bot wins level 1 headless, and the menu opens in a window on a virtual display.
/// </summary>
[Collection(WindowRuns.Name)]
[Trait("Category", "Release")]
public class ReleaseBuildTests(ReleaseBuildTests.Published release, ITestOutputHelper output) : IClassFixture<ReleaseBuildTests.Published>
{
    /// <summary>Publishes once for the class: the script's linux-x64 folder and archive in a temporary folder.</summary>
    public sealed class Published : IDisposable
    {
        public readonly string Out = Path.Combine(Path.GetTempPath(), "rc-release-" + Guid.NewGuid().ToString("N"));
        public readonly int ExitCode;
        public readonly string Log;

        public Published()
        {
            var root = Path.GetDirectoryName(TempGame.RepositoryContent())!;
            var script = Path.Combine(root, "packaging", "release.sh");
            var (code, text) = Exec("bash", [script, "--rid", "linux-x64", "--out", Out], root, null, 600);
            // Once more on a failure: the publish restores runtime packs from the network and shares the build
            // servers with whatever else builds on the machine; a second failure is the script's own.
            if (code != 0) (code, text) = Exec("bash", [script, "--rid", "linux-x64", "--out", Out], root, null, 600);
            ExitCode = code;
            Log = text;
        }

        public string Folder => Path.Combine(Out, "linux-x64");
        public string Program => Path.Combine(Folder, "ronin-city");

        public void Dispose()
        {
            try { Directory.Delete(Out, true); } catch (IOException) { }
        }
    }

    // A PATH with the ordinary tools and no dotnet: an empty folder of our own in front of nothing else.
    private static Dictionary<string, string?> NoDotnet(string home) => new()
    {
        ["PATH"] = Path.Combine(home, "bin"), ["DOTNET_ROOT"] = null, ["DOTNET_ROOT_X64"] = null, ["HOME"] = home,
        ["XDG_DATA_HOME"] = Path.Combine(home, "share"),
    };

    [Fact]
    public void The_script_makes_a_self_contained_folder_and_an_archive_named_with_the_version()
    {
        Assert.True(release.ExitCode == 0, release.Log);
        var version = AppVersion.Text.Split(' ')[0];
        Assert.True(File.Exists(Path.Combine(release.Out, $"ronin-city-{version}-linux-x64.tar.gz")), release.Log);
        foreach (var f in new[] { "ronin-city", "libcoreclr.so", "libraylib.so", "README.txt", "ronin-city.png", "ronin-city.desktop",
                     "install-desktop-entry.sh", Path.Combine("content", "scenes", "scene1.json") })
            Assert.True(File.Exists(Path.Combine(release.Folder, f)), $"the release lacks {f}");
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(release.Folder, "ronin-city.runtimeconfig.json")));
    }

    [Fact]
    public void Without_dotnet_the_release_prints_its_version_and_the_bot_wins_level_1_headless()
    {
        Assert.True(release.ExitCode == 0, release.Log);
        var home = Path.Combine(release.Out, "home");
        Directory.CreateDirectory(Path.Combine(home, "bin"));
        var (code, text) = Exec(release.Program, ["--version"], release.Folder, NoDotnet(home), 60);
        Assert.Equal(0, code);
        Assert.Equal("ronin-city " + AppVersion.Text, text.Trim());

        var summary = Path.Combine(release.Out, "level1.json");
        (code, text) = Exec(release.Program, ["--headless", "--autoplay", "--level", "1", "--seconds", "240", "--summary", summary], release.Folder, NoDotnet(home), 240);
        output.WriteLine(text);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        Assert.Equal("complete", doc.RootElement.GetProperty("levelState").GetString());
        // No --data-dir: the player's own data folder under the (stand-in) home, where the README says it is.
        Assert.True(File.Exists(Path.Combine(home, "share", "ronin-city", "preferences.json")));
    }

    [SkippableFact]
    public void Without_dotnet_the_release_opens_the_menu_in_a_window()
    {
        Assert.True(release.ExitCode == 0, release.Log);
        Skip.If(VirtualDisplay.Unavailable != null, VirtualDisplay.Unavailable);
        var home = Path.Combine(release.Out, "home-window");
        var data = Path.Combine(home, "data");
        var shot = Path.Combine(release.Out, "menu.png");
        VirtualDisplay.Run(output, [release.Program, "--data-dir", data, "--screenshot", shot, "--at", "1", "--quit-after"],
            "the release did not quit after its screenshot", NoDotnet(home));
        var png = PngImage.Read(shot);
        Assert.Equal((1024, 576), (png.Width, png.Height));
        var log = File.ReadAllLines(Path.Combine(data, GameBootstrap.LogFileName));
        Assert.StartsWith($"Ronin City {AppVersion.Text} starting", log[0]);
        Assert.Contains(log, l => l.StartsWith("First frame drawn ", StringComparison.Ordinal));
    }

    private static (int code, string output) Exec(string file, IEnumerable<string> args, string dir, IReadOnlyDictionary<string, string?>? env, int seconds)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds))) { p.Kill(entireProcessTree: true); return (-1, "timed out\n" + stdout.Result + stderr.Result); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
