using System.Text.Json;

namespace RoninCity.Engine;

public sealed partial class PreferenceStore
{
    /// <summary>How long a save waits for another copy's lock (or a file another program holds) before giving up.</summary>
    private static readonly TimeSpan ShareWait = TimeSpan.FromSeconds(2);

    // Saves are short, so a lock held longer than this is held by a copy that has stopped (suspended, or hung): the
    // save goes on without it (the rename is still atomic), says so once, and no later save waits for it again.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    // A file caught between another program's truncate and write reads empty or cut short: read again for this long
    // before taking it for damaged.
    private static readonly TimeSpan SettleWait = TimeSpan.FromMilliseconds(500);

    private void Load()
    {
        if (_path == null || !Path.Exists(_path)) return;
        if (Directory.Exists(_path))
        {
            // Nothing to read and nowhere to save: a folder in the file's place is the player's to sort out, not ours to move.
            _readOnly = true;
            _log.Warning($"{_path} is a folder, not a preferences file; using defaults, and this run's preferences are not saved.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Retry(() => File.ReadAllBytes(_path));
        }
        catch (Exception e) when (IsDiskError(e))
        {
            // Unreadable is not damaged: the file may be fine for its owner, so it is neither moved nor overwritten.
            _readOnly = true;
            _log.Warning($"Could not read preferences from {_path} ({e.Message}); using defaults, and this run's preferences are not saved.");
            return;
        }
        var read = ParseSettled(ref bytes, out var problem);
        if (read != null)
        {
            foreach (var (k, v) in read) _values[k] = v;
            if (DuplicateKey(bytes) is string twice)
                _log.Warning($"Preferences file {_path} names '{twice}' more than once; the last value ({read[twice]}) is used.");
            return;
        }
        var aside = KeepAside(out var moveError);
        if (aside != null)
            _log.Warning($"Preferences file {_path} is damaged ({problem}); using defaults. The damaged file was kept as {aside}.");
        else
        {
            _readOnly = true;
            _log.Warning($"Preferences file {_path} is damaged ({problem}); using defaults. It could not be kept aside ({moveError}), so this run's preferences are not saved.");
        }
    }

    /// <summary>What the file holds now, for a save to lay its changes over; a damaged file is kept aside first.</summary>
    private SortedDictionary<string, int> ReadForMerge()
    {
        var merged = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(_path)) return merged;
        byte[] bytes;
        try
        {
            bytes = Retry(() => File.ReadAllBytes(_path!));
        }
        catch (FileNotFoundException)
        {
            return merged;
        }
        var read = ParseSettled(ref bytes, out var problem);
        if (read != null)
        {
            foreach (var (k, v) in read) merged[k] = v;
            return merged;
        }
        var aside = KeepAside(out var moveError) ?? throw new IOException($"the file there is damaged ({problem}) and could not be kept aside ({moveError})");
        _log.Warning($"Preferences file {_path} was damaged ({problem}); it was kept as {aside} and replaced by this run's preferences.");
        return merged;
    }

    /// <summary>
    /// The values in <paramref name="bytes"/>; when they are not a preferences file, the file is read again for a moment
    /// (an editor saving in place truncates, then writes) and only bytes that stay bad are damage.
    /// </summary>
    private Dictionary<string, int>? ParseSettled(ref byte[] bytes, out string problem)
    {
        var read = Parse(bytes, out problem);
        var until = FileClock.UtcNow + SettleWait;
        while (read == null && FileClock.UtcNow < until)
        {
            FileClock.SettlePause();
            try { bytes = Retry(() => File.ReadAllBytes(_path!)); }
            catch (Exception e) when (IsDiskError(e)) { break; }
            read = Parse(bytes, out problem);
        }
        return read;
    }

    /// <summary>The first key a well-formed file names twice, or null (a hand edit that left an old line in).</summary>
    private static string? DuplicateKey(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!seen.Add(p.Name)) return p.Name;
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>The values in the bytes, or null with the reason they are not a preferences file.</summary>
    private static Dictionary<string, int>? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return null;
        }
        // The JSON reader throws a transcoding error on bad bytes inside a string, which is damage like any other.
        int bad = ContentNode.FirstInvalidUtf8(bytes);
        if (bad >= 0)
        {
            problem = $"the file is not valid UTF-8 text (byte {bad})";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
                return null;
            }
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"the value of '{p.Name}' is not a whole number";
                    return null;
                }
                read[p.Name] = v;
            }
            return read;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Moves the file to "preferences.json.damaged-TIME" (never over an earlier one); null when it cannot.</summary>
    private string? KeepAside(out string error)
    {
        error = "";
        var stem = _path + ".damaged-" + FileClock.UtcNow.ToString("yyyyMMddHHmmss");
        var aside = stem;
        for (int n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
        try
        {
            Retry(() => File.Move(_path!, aside, overwrite: false));
            return aside;
        }
        catch (Exception e) when (IsDiskError(e))
        {
            error = e.Message;
            return null;
        }
    }

    private static void WriteFile(string path, SortedDictionary<string, int> values)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in values) writer.WriteNumber(k, v);
            writer.WriteEndObject();
        }
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// The folder's lock file, held exclusively while reading for a save and writing; null when the folder cannot hold
    /// one (read-only) or another copy keeps it past the wait, and the save goes on without it (the rename is atomic).
    /// </summary>
    private FileStream? TakeLock()
    {
        if (_path == null) return null;
        var lockPath = _path[..^FileName.Length] + LockFileName;
        var until = FileClock.UtcNow + (_lockStuck ? TimeSpan.Zero : LockWait);
        while (true)
        {
            try
            {
                var held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                _lockStuck = false;
                return held;
            }
            catch (IOException e) when (IsSharingViolation(e) && FileClock.UtcNow < until)
            {
                FileClock.RetryPause();
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                if (!_lockStuck && !_lockWarned)
                    _log.Warning($"Another copy of the game has held {lockPath} for over {LockWait.TotalSeconds:0} s (stopped or hung?); saving without it.");
                _lockStuck = _lockWarned = true;
                return null;
            }
            catch (Exception e) when (IsDiskError(e))
            {
                return null;
            }
        }
    }

    /// <summary>Files "preferences.json*.tmp" that a save killed midway left; called under the lock, so none is in use.</summary>
    private void RemoveStaleTemporaries()
    {
        var dir = System.IO.Path.GetDirectoryName(_path);
        if (dir == null) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, FileName + "*.tmp")) TryDelete(f);
        }
        catch (Exception e) when (IsDiskError(e)) { }
    }

    /// <summary>Runs a file operation, retrying for a moment while another program holds the file.</summary>
    private static T Retry<T>(Func<T> op)
    {
        var until = FileClock.UtcNow + ShareWait;
        while (true)
        {
            try { return op(); }
            catch (IOException e) when (IsSharingViolation(e) && FileClock.UtcNow < until)
            {
                FileClock.RetryPause();
            }
        }
    }

    private static void Retry(Action op) => Retry(() => { op(); return 0; });

    // Windows reports a file another process holds as a sharing or lock violation; Unix as "would block" (EAGAIN).
    private static bool IsSharingViolation(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        int code = e.HResult & 0xFFFF;
        return code is 32 or 33 || (OperatingSystem.IsLinux() && e.HResult == 11) || (OperatingSystem.IsMacOS() && e.HResult == 35);
    }

    private static bool IsDiskError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsDiskError(e)) { }
    }
}
