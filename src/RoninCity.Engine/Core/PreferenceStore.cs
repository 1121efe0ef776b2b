using System.Text.Json;

namespace RoninCity.Engine;

/// <summary>
/// Integers by key, persisted as a small JSON object. Writes are atomic (temporary file, then rename).
/// A missing file means defaults; a damaged one means defaults, one warning line, and the file kept aside.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog _log;

    private PreferenceStore(string? path, GameLog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>A store that is never written to disk (tests).</summary>
    public static PreferenceStore InMemory(GameLog log) => new(null, log);

    /// <summary>Opens the store in <paramref name="dataDir"/>, reading what is there.</summary>
    public static PreferenceStore Open(string dataDir, GameLog log)
    {
        Directory.CreateDirectory(dataDir);
        var store = new PreferenceStore(System.IO.Path.Combine(dataDir, FileName), log);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    public IReadOnlyDictionary<string, int> All => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Sets a value and saves the store.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Writes the file: a temporary file beside it, then an atomic rename over the old one.</summary>
    public void Save()
    {
        if (_path == null) return;
        var tmp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in _values) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not save preferences to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string? problem = null;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            if (bytes.Length == 0) problem = "the file is empty";
            else
            {
                using var doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "the file does not hold a JSON object";
                else
                {
                    var read = new Dictionary<string, int>();
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                        {
                            problem = $"the value of '{p.Name}' is not a whole number";
                            break;
                        }
                        read[p.Name] = v;
                    }
                    if (problem == null) foreach (var (k, v) in read) _values[k] = v;
                }
            }
        }
        catch (JsonException e) { problem = e.Message; }
        catch (IOException e) { problem = e.Message; }

        if (problem == null) return;
        // Never overwrite an earlier damaged copy: two damaged starts within one second keep both.
        var stem = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        var aside = stem;
        for (int n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
        try { File.Move(_path, aside, overwrite: false); }
        catch (IOException) { aside = "(could not move it aside)"; }
        _log.Warning($"Preferences file {_path} is damaged ({problem}); using defaults. The damaged file was kept as {aside}.");
    }
}
