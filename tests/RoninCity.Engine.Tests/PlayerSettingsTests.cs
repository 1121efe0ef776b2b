/*
 * Reads integer settings from an in-memory store and checks that a value outside its range gives
 * the default and a single warning. Both tests repeat the read, since settings may be polled every
 * frame and must neither flood the log nor allocate.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public sealed class PlayerSettingsTests
{
    [Theory]
    [InlineData(null, 100, 0)]       // nothing stored: the default, quietly
    [InlineData(250, 250, 0)]
    [InlineData(10, 10, 0)]          // the ends of the range are values like any other
    [InlineData(400, 400, 0)]
    [InlineData(9, 100, 1)]
    [InlineData(int.MinValue, 100, 1)]
    public void A_stored_value_reads_back_within_its_range_else_the_default_with_one_warning(int? stored, int read, int warnings)
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        // A null row stores nothing, so the key stays absent.
        if (stored is int v) prefs.SetInt(PlayerSettings.MouseSensitivity.Key, v);
        // Three reads against at most one expected warning show that the same bad value is
        // reported once.
        for (int i = 0; i < 3; i++) Assert.Equal(read, PlayerSettings.Read(prefs, PlayerSettings.MouseSensitivity, log));
        Assert.Equal(warnings, log.Problems.Count());
    }

    [Fact]
    public void A_bad_value_read_every_frame_allocates_nothing_after_its_warning()
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt(PlayerSettings.FieldOfView.Key, 5000);
        // The warning's own allocations happen here, before measuring starts.
        PlayerSettings.Read(prefs, PlayerSettings.FieldOfView, log);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) PlayerSettings.Read(prefs, PlayerSettings.FieldOfView, log);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(log.Problems);
    }
}
