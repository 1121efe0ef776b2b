namespace RoninCity.Engine;

/// <summary>
/// Integers by key, persisted as a small JSON object. Writes are atomic (a temporary file of its own, then rename).
/// A missing file means defaults; a damaged one means defaults, one warning line, and the file kept aside. A file
/// that cannot be read, or a folder that cannot be written, means defaults (or what was read) for this run and one
/// warning naming the place; nothing on disk is overwritten then.
/// <para>
/// Several copies of the game may share one data folder: each save takes the folder's lock file, reads what the
/// others saved, lays its own changes over it (keys marked with <see cref="KeepHighest"/> never go down) and
/// writes the result, so one copy never undoes another's changes.
/// </para>
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string LockFileName = FileName + ".lock";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    // What this copy changed since its last save: a value, or null for a deleted key.
    private readonly Dictionary<string, int?> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);
    private readonly List<(string prefix, bool highest)> _recordPrefixes = new();
    private readonly List<string> _bitPrefixes = new();
    private readonly string? _path;
    private readonly GameLog _log;
    private bool _cleared;
    private bool _readOnly;
    private bool _saveWarned;
    private bool _lockStuck;
    private bool _lockWarned;

    private PreferenceStore(string? path, GameLog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>A store that is never written to disk (tests).</summary>
    public static PreferenceStore InMemory(GameLog log) => new(null, log);

    /// <summary>A store that starts with <paramref name="values"/> and is never written to disk (a replay's).</summary>
    public static PreferenceStore InMemory(GameLog log, IReadOnlyDictionary<string, int> values)
    {
        var store = new PreferenceStore(null, log);
        foreach (var (k, v) in values) store._values[k] = v;
        return store;
    }

    /// <summary>
    /// Opens the store in <paramref name="dataDir"/>, reading what is there and removing temporary files that a
    /// copy killed mid-save left behind. Never throws for the disk's sake: a folder that cannot be made gives a
    /// store that lives in memory for this run, with one warning.
    /// </summary>
    public static PreferenceStore Open(string dataDir, GameLog log)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = System.IO.Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (IsDiskError(e))
        {
            log.Warning($"Could not use the data folder {dataDir} ({e.Message}); preferences start from defaults and are not saved this run.");
            return new PreferenceStore(null, log);
        }
        var store = new PreferenceStore(path, log);
        using (var held = store.TakeLock())
        {
            // Only the lock's holder knows no save is in flight; without it another copy's temporary file may be live.
            if (held != null) store.RemoveStaleTemporaries();
            store.Load();
        }
        return store;
    }

    public string? FilePath => _path;

    public IReadOnlyDictionary<string, int> All => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Marks a key that only ever grows (levels unlocked, a file counter): when another copy saved a higher value,
    /// the higher one is kept.
    /// </summary>
    public void KeepHighest(string key) => _highest.Add(key);

    /// <summary>
    /// Marks every key that starts with <paramref name="prefix"/> as a record: a best cash only grows
    /// (<paramref name="highest"/>), a best time only shrinks. When another copy saved a better value, it is kept.
    /// </summary>
    public void KeepBest(string prefix, bool highest) => _recordPrefixes.Add((prefix, highest));

    /// <summary>Marks every key that starts with <paramref name="prefix"/> as a set of bits that are only ever added (medals won).</summary>
    public void KeepBits(string prefix) => _bitPrefixes.Add(prefix);

    /// <summary>The value a save writes for <paramref name="key"/>: ours, unless a kept-best key has a better one on disk.</summary>
    private int Merge(string key, int ours, int theirs)
    {
        if (_highest.Contains(key)) return Math.Max(ours, theirs);
        foreach (var prefix in _bitPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return ours | theirs;
        foreach (var (prefix, highest) in _recordPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return highest ? Math.Max(ours, theirs) : Math.Min(ours, theirs);
        return ours;
    }

    /// <summary>Sets a value and saves the store.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _changed[key] = null;
        Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changed.Clear();
        _cleared = true;
        Save();
    }

    /// <summary>
    /// Writes this copy's changes: under the folder's lock, over what is on disk now, into a temporary file of this
    /// save's own, then an atomic rename over the old file. A failure keeps the old file and warns once per run.
    /// </summary>
    public void Save()
    {
        if (_path == null || _readOnly) return;
        string? tmp = null;
        try
        {
            using (TakeLock())
            {
                var merged = _cleared ? new SortedDictionary<string, int>(StringComparer.Ordinal) : ReadForMerge();
                foreach (var (k, v) in _changed)
                {
                    if (v is not int value) merged.Remove(k);
                    else merged[k] = merged.TryGetValue(k, out var theirs) ? Merge(k, value, theirs) : value;
                }
                tmp = $"{_path}.{Environment.ProcessId}-{FileClock.UniqueName()}.tmp";
                WriteFile(tmp, merged);
                Retry(() => File.Move(tmp, _path, overwrite: true));
                tmp = null;
                _changed.Clear();
                _cleared = false;
                _values.Clear();
                foreach (var (k, v) in merged) _values[k] = v;
            }
        }
        catch (Exception e) when (IsDiskError(e))
        {
            if (!_saveWarned) _log.Warning($"Could not save preferences to {_path}: {e.Message}. Changes are kept for this run only.");
            _saveWarned = true;
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }
}
