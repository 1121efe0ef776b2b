/*
 * Runs several stores on one temporary folder to check that copies of the game share a preference
 * file without losing or damaging each other's values. Most tests open their stores through one
 * helper that sets the same merge rules, change values, then open another store to see what really
 * reached the file. The cases go from copies taking turns, to copies writing in parallel while
 * others start, to a file found empty halfway through a rewrite, to a lock that is never released.
 * Problems in the log and leftover damaged or temporary files count as failures too.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Two copies of the game on one data folder: neither undoes the other, nothing is taken for damaged.</summary>
public sealed class SharedPreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own and cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rc-shared-" + Guid.NewGuid().ToString("N"));

    public SharedPreferenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // during cleanup is swallowed and the folder stays behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every store that writes here needs the same rules, since they decide which value survives
    /// when two copies disagree. The two KeepBest names are beginnings of keys: "BestTime" covers
    /// "BestTime1", where 5 beats 25 because lower is better.
    /// </summary>
    private PreferenceStore Open(GameLog log)
    {
        var store = PreferenceStore.Open(_dir, log);
        store.KeepHighest("LevelsUnlocked");
        store.KeepBest("BestCash", highest: true);
        store.KeepBest("BestTime", highest: false);
        return store;
    }

    // Two copies opened on the same file take turns; what the file holds afterwards.
    public static TheoryData<string, Action<PreferenceStore, PreferenceStore>, string> InTurn => new()
    {
        { "the second copy's save keeps the first copy's unlock",
          (a, b) => { a.SetInt("LevelsUnlocked", 3); b.SetInt("Graphics", 0); },
          "Graphics=0 LevelsUnlocked=3" },
        { "an older copy's smaller unlock does not take back a larger one",
          (a, b) => { a.SetInt("LevelsUnlocked", 5); b.SetInt("LevelsUnlocked", 2); },
          "Graphics=1 LevelsUnlocked=5" },
        { "a larger unlock from the older copy wins",
          (a, b) => { a.SetInt("LevelsUnlocked", 2); b.SetInt("LevelsUnlocked", 6); },
          "Graphics=1 LevelsUnlocked=6" },
        { "a slower win saved later does not take back the other copy's best time",
          (a, b) => { a.SetInt("BestTime1", 5); b.SetInt("BestTime1", 25); },
          "BestTime1=5 Graphics=1" },
        { "a faster win saved later is the best time",
          (a, b) => { a.SetInt("BestTime1", 25); b.SetInt("BestTime1", 5); },
          "BestTime1=5 Graphics=1" },
        { "the most cash either copy picked up is kept, per level",
          (a, b) => { a.SetInt("BestCash2", 300); b.SetInt("BestCash2", 120); b.SetInt("BestCash3", 40); },
          "BestCash2=300 BestCash3=40 Graphics=1" },
        { "the last writer of an ordinary key wins",
          (a, b) => { a.SetInt("ShowAds", 1); b.SetInt("ShowAds", 2); },
          "Graphics=1 ShowAds=2" },
        { "a deleted key stays deleted when the other copy saves",
          (a, b) => { a.SetInt("showConsent", 1); b.SetInt("Graphics", 0); a.DeleteKey("showConsent"); b.SetInt("ShowAds", 1); },
          "Graphics=0 ShowAds=1" },
        { "a copy sees the other's values after its own save",
          (a, b) => { a.SetInt("setConsent", 1); b.SetInt("Screenshot", 4); Assert.Equal(1, b.GetInt("setConsent")); },
          "Graphics=1 Screenshot=4 setConsent=1" },
    };

    /// <summary>
    /// Both stores are opened before either writes, so the second one starts from a view that lacks
    /// the first one's changes. That older view must not overwrite the newer file.
    /// </summary>
    [Theory]
    [MemberData(nameof(InTurn))]
    public void Two_copies_saving_in_turn_keep_each_others_changes(string what, Action<PreferenceStore, PreferenceStore> act, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{ \"Graphics\": 1 }");
        var log = new GameLog();
        var a = Open(log);
        var b = Open(log);
        act(a, b);

        // A third store reads the result from disk, which shows that each SetInt and DeleteKey
        // reached the file without a separate save call. The expected strings list the keys in
        // sorted order.
        var reread = Open(log);
        Assert.Equal(expected, string.Join(" ", reread.All.Select(kv => $"{kv.Key}={kv.Value}")));
        Assert.Empty(log.Problems);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        // The label is there only to name the case in the test results; the discard counts as a
        // use of the parameter.
        _ = what;
    }

    [Theory]
    [InlineData("two copies saving at once", 2, false)]
    [InlineData("four copies saving at once", 4, false)]
    [InlineData("two copies saving while others start", 2, true)]
    public async Task Copies_saving_at_the_same_time_lose_nothing_and_damage_nothing(string what, int copies, bool starters)
    {
        const int Saves = 40;
        var log = new GameLog();
        // ToArray opens all the stores now, before the first write, so each one begins with the
        // same empty view.
        var stores = Enumerable.Range(0, copies).Select(_ => Open(log)).ToArray();
        using var stop = new CancellationTokenSource();
        var seen = new List<string>();
        // Starting copies read the file while it is being replaced: none may find it empty or damaged.
        var readers = Enumerable.Range(0, starters ? 2 : 0).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var readLog = new GameLog();
                PreferenceStore.Open(_dir, readLog);
                // Two readers add to this list at once and List is not thread-safe, hence the
                // lock.
                lock (seen) seen.AddRange(readLog.Problems.Select(l => l.Text));
            }
        })).ToArray();
        // Select is lazy; ToArray starts all the writers here, so that they run side by side.
        var writers = stores.Select((store, n) => Task.Run(() =>
        {
            for (int i = 0; i < Saves; i++)
            {
                // Each key is written once by one copy, so if any copy saves over another's work,
                // a key is missing at the end.
                store.SetInt($"copy{n}.save{i}", i);
                // Runs through 1 to 10 with an offset per copy, so copies keep offering smaller
                // values after larger ones. At i = 39 copy 0 writes 10 but copy 1 writes 1; the
                // file must still end at 10.
                store.SetInt("LevelsUnlocked", 1 + (i + n) % 10);
            }
        })).ToArray();
        // The readers are stopped only once all writing is done, so they overlap the whole of it,
        // and they are awaited before their findings are checked.
        await Task.WhenAll(writers);
        stop.Cancel();
        await Task.WhenAll(readers);

        var final = Open(new GameLog());
        for (int n = 0; n < copies; n++)
            for (int i = 0; i < Saves; i++)
                Assert.True(final.HasKey($"copy{n}.save{i}"), $"{what}: copy {n}'s save {i} was lost");
        Assert.Equal(10, final.GetInt("LevelsUnlocked"));
        Assert.Empty(log.Problems);
        Assert.Empty(seen);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task A_file_caught_while_another_program_rewrites_it_in_place_is_read_not_set_aside()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        const string Full = "{ \"LevelsUnlocked\": 7, \"BestTime1\": 30 }";
        // Truncate leaves the file at zero bytes as soon as it is opened, and FileShare.ReadWrite
        // lets the store open it while this handle is still held.
        File.WriteAllText(path, Full);
        // An editor's save: the file cut to nothing, then, a moment later, written again.
        await using (var stream = new FileStream(path, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite))
        {
            // A thread of its own, not the pool's: with every test running at once a pooled task can wait longer than the
            // store re-reads for, and the other program would then have written too late by no fault of the store.
            var write = new Thread(() =>
            {
                // The delay gives the store time to meet the empty file first; it must then keep
                // trying until the text is back.
                Thread.Sleep(150);
                stream.Write(System.Text.Encoding.UTF8.GetBytes(Full));
                stream.Flush();
            });
            write.Start();
            var log = new GameLog();
            var store = Open(log);
            // The writer has to finish before the block ends, because the stream it uses is
            // disposed there.
            write.Join();
            Assert.Equal(7, store.GetInt("LevelsUnlocked"));
            Assert.Empty(log.Problems);
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void A_copy_stuck_holding_the_lock_costs_one_short_wait_and_one_warning_not_every_save()
    {
        var lockPath = Path.Combine(_dir, PreferenceStore.LockFileName);
        // FileShare.None keeps others from opening the lock file, and the handle lives until the
        // method ends, so no store here ever gets the lock.
        using var stuck = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var log = new GameLog();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var store = Open(log);
        for (int i = 0; i < 5; i++) store.SetInt("Screenshot", i);
        clock.Stop();

        // Single demands exactly one such warning: none would hide the trouble, and one per save
        // would flood the log.
        Assert.Single(log.Problems, l => l.Text.Contains("held") && l.Text.Contains(PreferenceStore.LockFileName));
        // Six locked-out operations waited once: the old 15 s wait each would be a minute and a half.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        // The lock is still held, yet the last of the values 0 to 4 is in the file: saves go
        // through without the lock. This open comes after the clock has stopped, so its own wait
        // is not counted.
        Assert.Equal(4, Open(new GameLog()).GetInt("Screenshot"));
    }
}
