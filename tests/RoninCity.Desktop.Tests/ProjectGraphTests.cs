/*
 * Reads the solution's .csproj files as plain XML and checks the references declared in them. Root
 * finds the repository by climbing from the test binaries, ProjectFiles lists the projects under
 * it, and ProjectReferences and PackageReferences turn their XML into lists that the facts and the
 * theory judge. Nothing is cached, so each call walks the disk again and the tests must run from
 * inside a checkout.
 */
using System.Xml.Linq;

namespace RoninCity.Desktop.Tests;

/// <summary>
/// The layering the README promises, read from the project files: references point down the layers, raylib and Jitter2
/// each stay in one project, and nothing compiles against the executable.
/// </summary>
public class ProjectGraphTests
{
    // Lowest first: a project may reference only projects before it.
    private static readonly string[] Layers =
        ["RoninCity.Engine", "RoninCity.Packages", "RoninCity.Game", "RoninCity.Host", "RoninCity.Desktop.Frontend", "RoninCity.Desktop"];

    /// <summary>
    /// CompiledAgainst is false for a reference that only orders the build and passes no assembly
    /// to the compiler.
    /// </summary>
    private sealed record Reference(string From, string To, bool CompiledAgainst);

    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoninCity.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    private static IEnumerable<string> ProjectFiles()
    {
        var root = Root();
        // All three folders must exist, as GetFiles throws on a missing one. Project files below
        // an obj folder are skipped.
        foreach (var folder in new[] { "src", "tests", "bench" })
            foreach (var f in Directory.GetFiles(Path.Combine(root, folder), "*.csproj", SearchOption.AllDirectories))
                if (!f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) yield return f;
    }

    private static string Name(string csproj) => Path.GetFileNameWithoutExtension(csproj);

    private static List<Reference> ProjectReferences()
    {
        var list = new List<Reference>();
        foreach (var f in ProjectFiles())
            foreach (var r in XDocument.Load(f).Descendants("ProjectReference"))
            {
                // Backslashes are turned round first because outside Windows they don't separate
                // folders: "..\RoninCity.Game\RoninCity.Game.csproj" must yield "RoninCity.Game"
                // there too.
                var to = Name(((string?)r.Attribute("Include") ?? "").Replace('\\', '/'));
                // MSBuild metadata may be an attribute or a child element, and the attribute wins
                // here. With neither, the value is null, which differs from "false", so the
                // reference counts as compiled.
                bool compiled = !string.Equals((string?)r.Attribute("ReferenceOutputAssembly") ?? (string?)r.Element("ReferenceOutputAssembly"),
                    "false", StringComparison.OrdinalIgnoreCase);
                list.Add(new Reference(Name(f), to, compiled));
            }
        return list;
    }

    private static List<(string project, string package)> PackageReferences()
    {
        var list = new List<(string, string)>();
        foreach (var f in ProjectFiles())
            foreach (var r in XDocument.Load(f).Descendants("PackageReference"))
                list.Add((Name(f), (string?)r.Attribute("Include") ?? ""));
        return list;
    }

    [Fact]
    public void The_game_s_projects_reference_only_layers_below_them()
    {
        var wrong = new List<string>();
        foreach (var r in ProjectReferences())
        {
            int from = Array.IndexOf(Layers, r.From), to = Array.IndexOf(Layers, r.To);
            if (from < 0) continue; // tests and benchmarks: checked below
            // Engine (0) to Game (2) is reported, Game to Engine passes. A target outside Layers
            // has index -1 and is reported too.
            if (to < 0 || to >= from) wrong.Add($"{r.From} -> {r.To}");
        }
        Assert.True(wrong.Count == 0, "references against the layers: " + string.Join(", ", wrong));
        // One known reference must be found, or a reader that returned nothing would pass the
        // check above.
        Assert.Contains(ProjectReferences(), r => r is { From: "RoninCity.Desktop", To: "RoninCity.Desktop.Frontend" });
    }

    [Theory]
    [InlineData("Raylib-cs", "RoninCity.Desktop.Frontend")]
    [InlineData("Jitter2", "RoninCity.Engine")]
    public void A_native_package_is_referenced_by_one_project_alone(string package, string owner)
    {
        var users = new List<string>();
        foreach (var (project, p) in PackageReferences())
            if (string.Equals(p, package, StringComparison.OrdinalIgnoreCase)) users.Add(project);
        // Comparing the whole list also fails when no project uses the package or the owner names
        // it twice.
        Assert.Equal([owner], users);
    }

    [Fact]
    public void Nothing_compiles_against_the_executable()
    {
        var compiled = new List<string>();
        bool built = false;
        foreach (var r in ProjectReferences())
        {
            if (r.To != "RoninCity.Desktop") continue;
            // Only a build-order reference from the window's tests sets built; one that compiles
            // is listed as wrong instead.
            if (r.CompiledAgainst) compiled.Add(r.From);
            else built |= r.From == "RoninCity.Desktop.Tests";
        }
        Assert.True(compiled.Count == 0, "projects that compile against the executable: " + string.Join(", ", compiled));
        // The process-level tests start the built game, so their project still has it built first.
        Assert.True(built, "the window's tests no longer have the executable built before them");
        Assert.True(File.Exists(GameExecutable.Path));
    }
}
