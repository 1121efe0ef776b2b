/*
 * Checks how the stored render scale is read and cycled: 100, 85 and 70 are accepted, and the
 * other values tried count as 100. The theories need only an in-memory store or a bare call, while
 * the malformed-value test writes a real preference file into a temp folder that lives as long as
 * one test case.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests.Rendering;

public sealed class RenderScaleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per case, so the Guid gives each its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rc-scale-" + Guid.NewGuid().ToString("N"));

    public RenderScaleTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, 100)]   // nothing stored: full size
    [InlineData(100, 100)]
    [InlineData(85, 85)]
    [InlineData(70, 70)]
    [InlineData(37, 100)]     // not a choice
    [InlineData(0, 100)]
    [InlineData(-85, 100)]
    [InlineData(850, 100)]
    public void The_stored_choice_is_read_and_anything_else_reads_as_full_size(int? stored, int expected)
    {
        var prefs = PreferenceStore.InMemory(new GameLog());
        if (stored is int v) prefs.SetInt(RenderScale.Key, v);
        Assert.Equal(expected, RenderScale.Read(prefs));
        // Reading never rewrites what the player (or a hand edit) stored.
        Assert.Equal(stored, prefs.HasKey(RenderScale.Key) ? prefs.GetInt(RenderScale.Key) : null);
    }

    [Theory]
    [InlineData(100, 85)]
    [InlineData(85, 70)]
    [InlineData(70, 100)]
    [InlineData(37, 85)]      // a bad value counts as 100, so the next press gives 85
    public void Cycling_goes_100_85_70_and_round_again(int from, int to) => Assert.Equal(to, RenderScale.Next(from));

    [Fact]
    public void A_word_in_place_of_the_number_gives_full_size_and_a_warning_naming_the_key()
    {
        // Written by hand because SetInt cannot store a word. LevelsUnlocked is valid, so the
        // single warning must come from the bad entry alone.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{ \"LevelsUnlocked\": 3, \"RenderScale\": \"abc\" }");
        var log = new GameLog();
        var prefs = PreferenceStore.Open(_dir, log);

        Assert.Equal(100, RenderScale.Read(prefs));
        var warning = Assert.Single(log.Problems);
        Assert.Contains("'RenderScale' is not a whole number", warning.Text);
    }
}
