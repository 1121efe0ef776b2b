using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rc-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public PreferenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reopen_and_no_temporary_file_is_left()
    {
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);
        Assert.False(prefs.HasKey("LevelsUnlocked"));
        Assert.Equal(1, prefs.GetInt("Graphics", 1));
        prefs.SetInt("LevelsUnlocked", 4);
        prefs.SetInt("Graphics", 0);
        prefs.SetInt("ShowAds", -7);

        var again = PreferenceStore.Open(_dir, log);
        Assert.Equal(4, again.GetInt("LevelsUnlocked"));
        Assert.Equal(0, again.GetInt("Graphics", 1));
        Assert.Equal(-7, again.GetInt("ShowAds"));
        Assert.True(again.HasKey("Graphics"));
        Assert.Empty(log.Problems);
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("empty", "")]
    [InlineData("truncated", "{ \"LevelsUnlocked\": 3, \"Grap")]
    [InlineData("not an object", "[1, 2, 3]")]
    [InlineData("fraction", "{ \"LevelsUnlocked\": 2.5 }")]
    [InlineData("string value", "{ \"LevelsUnlocked\": \"3\" }")]
    [InlineData("too large", "{ \"LevelsUnlocked\": 99999999999 }")]
    [InlineData("binary junk", "\u0001\u0002garbage")]
    public void A_damaged_file_gives_defaults_one_warning_and_is_kept_aside(string what, string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);

        Assert.Equal(1, prefs.GetInt("LevelsUnlocked", 1));
        Assert.False(prefs.HasKey("LevelsUnlocked"));
        var warning = Assert.Single(log.Problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("damaged", warning.Text);
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath), what);

        // The store works on from defaults.
        prefs.SetInt("LevelsUnlocked", 2);
        Assert.Equal(2, PreferenceStore.Open(_dir, new GameLog()).GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void Damaged_files_found_in_quick_succession_are_all_kept()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, "broken " + i);
            PreferenceStore.Open(_dir, new GameLog());
        }
        var kept = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_intact_and_only_warns()
    {
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);
        prefs.SetInt("LevelsUnlocked", 3);
        var before = File.ReadAllText(FilePath);

        // The temporary file's place is taken, so the write cannot even start.
        Directory.CreateDirectory(FilePath + ".tmp");
        prefs.SetInt("LevelsUnlocked", 9);

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(9, prefs.GetInt("LevelsUnlocked"));
        Assert.Contains(log.Problems, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Could not save preferences"));
        Assert.Equal(3, PreferenceStore.Open(_dir, new GameLog()).GetInt("LevelsUnlocked"));
    }
}
