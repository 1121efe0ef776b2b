/*
 * Exercises the preference store against real files in a temporary folder: saving and reopening,
 * damaged or unreadable content, failed writes and leftovers of an interrupted save. Most tests
 * prepare the folder, open a store on it, then look at both the values and the files left behind.
 * Opening a second store on the same folder shows what really reached the disk. The log is checked
 * as well, because each kind of trouble should give one warning and never an exception.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cases
    /// cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rc-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public PreferenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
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
        // No save call follows: each SetInt has to write by itself for the second store to see the
        // values.
        prefs.SetInt("ShowAds", -7);

        var again = PreferenceStore.Open(_dir, log);
        Assert.Equal(4, again.GetInt("LevelsUnlocked"));
        // The stored 0 must win over the fallback of 1, so zero is not taken for "missing".
        Assert.Equal(0, again.GetInt("Graphics", 1));
        Assert.Equal(-7, again.GetInt("ShowAds"));
        Assert.True(again.HasKey("Graphics"));
        Assert.Empty(log.Problems);
        // The listing is compared in full, so any stray temporary or set-aside file fails the
        // test.
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.LockFileName },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private static byte[] B(string text) => System.Text.Encoding.UTF8.GetBytes(text);
    /// <summary>
    /// Splices raw bytes between two pieces of text, for sequences that encoding a string as UTF-8
    /// could not produce.
    /// </summary>
    private static byte[] B(string before, byte[] bad, string after) => [.. B(before), .. bad, .. B(after)];

    // Damaged preferences bytes, each named after what it breaks.
    public static TheoryData<string, byte[]> DamagedBytes => new()
    {
        { "empty", B("") },
        { "truncated", B("{ \"LevelsUnlocked\": 3, \"Grap") },
        { "not an object", B("[1, 2, 3]") },
        { "fraction", B("{ \"LevelsUnlocked\": 2.5 }") },
        { "string value", B("{ \"LevelsUnlocked\": \"3\" }") },
        { "too large", B("{ \"LevelsUnlocked\": 99999999999 }") },
        { "binary junk", B("\u0001\u0002garbage") },
        { "invalid UTF-8 in a key", B("{ \"Levels", [0xFF], "Unlocked\": 3 }") },
        { "invalid UTF-8 in a string value", B("{ \"Note\": \"caf", [0xE9], "\" }") },
        { "UTF-8 sequence cut off in a key", B("{ \"Graphics", [0xE2, 0x82], "\": 1 }") },
        { "overlong UTF-8 encoding of a quote", B("{ \"Graphics", [0xC0, 0xA2], ": 1 }") },
        { "UTF-16 text", [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0] },
        { "zero bytes from a crash mid-write", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void A_damaged_file_gives_defaults_one_warning_and_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);

        // Some rows hold a readable LevelsUnlocked entry beside the damage, yet the fallback is
        // expected: a damaged file is rejected as a whole.
        Assert.Equal(1, prefs.GetInt("LevelsUnlocked", 1));
        Assert.False(prefs.HasKey("LevelsUnlocked"));
        var warning = Assert.Single(log.Problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("damaged", warning.Text);
        // The file is moved, not copied: its bytes are unchanged under the new name and the old
        // name is free for the next save.
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath), what);

        // The store works on from defaults.
        prefs.SetInt("LevelsUnlocked", 2);
        Assert.Equal(2, PreferenceStore.Open(_dir, new GameLog()).GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void Damaged_files_found_in_quick_succession_are_all_kept()
    {
        // The three opens follow within moments, so the set-aside names must differ by more than a
        // coarse time stamp, or one file would replace another.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, "broken " + i);
            PreferenceStore.Open(_dir, new GameLog());
        }
        // Sorted by content, because the order of the file names is not part of the promise.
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

        // The file's place is taken by a folder, so the rename over it fails every time.
        File.Move(FilePath, FilePath + ".kept");
        // A folder under the file's name blocks the final rename but leaves the surrounding folder
        // writable, so the temporary file can still be made and its removal checked.
        Directory.CreateDirectory(FilePath);
        prefs.SetInt("LevelsUnlocked", 9);
        // A second failing save, so the single warning expected below also shows that repeats stay
        // quiet.
        prefs.SetInt("Graphics", 0);

        // Memory keeps the new values although neither reached the disk.
        Assert.Equal(9, prefs.GetInt("LevelsUnlocked"));
        Assert.Equal(0, prefs.GetInt("Graphics"));
        var warning = Assert.Single(log.Problems);
        Assert.StartsWith($"Could not save preferences to {FilePath}", warning.Text);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // Removes the obstacle and puts the good file back, as if the trouble had passed while the
        // store was open.
        Directory.Delete(FilePath);
        File.Move(FilePath + ".kept", FilePath);
        Assert.Equal(before, File.ReadAllText(FilePath));
        // Once the folder takes writes again, the next save brings every change kept meanwhile.
        prefs.SetInt("ShowAds", 1);
        var again = PreferenceStore.Open(_dir, new GameLog());
        // 9 and 0 come from the two failed saves and 1 from the new one, so a save writes all
        // values, not just the latest.
        Assert.Equal((9, 0, 1), (again.GetInt("LevelsUnlocked"), again.GetInt("Graphics"), again.GetInt("ShowAds")));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_is_named_once()
    {
        File.WriteAllText(FilePath, "{ \"LevelsUnlocked\": 3, \"Graphics\": 0, \"LevelsUnlocked\": 5 }");
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);
        // The later 5 replaces the 3, and Graphics, written between them, is still read.
        Assert.Equal((5, 0), (prefs.GetInt("LevelsUnlocked"), prefs.GetInt("Graphics")));
        Assert.Contains("names 'LevelsUnlocked' more than once; the last value (5) is used", Assert.Single(log.Problems).Text);
        // A repeated key earns a warning but does not count as damage, so the file stays in place.
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void An_unreadable_file_gives_defaults_and_one_warning_and_is_never_overwritten()
    {
        // A folder where the file should be cannot be read (as an unreadable file or a locked one would not).
        Directory.CreateDirectory(FilePath);
        // Something inside the folder makes it possible to tell later that the store did not clear
        // or replace it.
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);
        prefs.SetInt("LevelsUnlocked", 4);

        // The value lasts only in memory; the warning has to say that it is not saved.
        Assert.Equal(4, prefs.GetInt("LevelsUnlocked"));
        var warning = Assert.Single(log.Problems);
        Assert.StartsWith($"{FilePath} is a folder, not a preferences file", warning.Text);
        Assert.Contains("not saved", warning.Text);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(FilePath, "inside")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_a_store_in_memory_and_one_warning()
    {
        var file = Path.Combine(_dir, "occupied");
        File.WriteAllText(file, "a file where the folder should be");
        var log = new GameLog();
        // The path runs through an ordinary file, so creating the folder must fail.
        var prefs = PreferenceStore.Open(Path.Combine(file, "data"), log);
        prefs.SetInt("LevelsUnlocked", 2);
        prefs.SetInt("Graphics", 0);

        Assert.Equal(2, prefs.GetInt("LevelsUnlocked"));
        // A null path marks a store that has no file behind it.
        Assert.Null(prefs.FilePath);
        Assert.StartsWith($"Could not use the data folder {Path.Combine(file, "data")}", Assert.Single(log.Problems).Text);
    }

    [Fact]
    public void Temporary_files_left_by_a_save_killed_midway_are_removed_at_the_next_start()
    {
        File.WriteAllText(FilePath, "{ \"LevelsUnlocked\": 3 }");
        // Two shapes of leftover name are covered, plain and with an extra middle part. Both begin
        // with the preferences file's name, which sets them apart from notes.tmp.
        File.WriteAllText(FilePath + ".tmp", "{ \"LevelsUn");
        File.WriteAllText(FilePath + ".4242-0123456789abcdef.tmp", "");
        File.WriteAllText(Path.Combine(_dir, "notes.tmp"), "not ours");

        var log = new GameLog();
        // The half-written copy must not be preferred to the complete file, which still says 3.
        Assert.Equal(3, PreferenceStore.Open(_dir, log).GetInt("LevelsUnlocked"));
        Assert.Empty(log.Problems);
        Assert.Equal(new[] { "notes.tmp" }, Directory.GetFiles(_dir, "*.tmp").Select(Path.GetFileName));
    }
}
