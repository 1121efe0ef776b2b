namespace RoninCity.Engine;

public enum LogLevel { Info, Warning, Error, Debug }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Plain log lines. Every line goes to the in-memory sink (tests read it); a file and the console are optional.
/// The game's own texts are logged exactly as given, with no prefix, so they can be compared.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private StreamWriter? _file;
    private long _fileBytes;
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    /// <summary>Most lines kept in memory; older ones are dropped (the file keeps everything).</summary>
    public int MemoryLimit { get; set; } = 20000;

    public bool Console { get; set; }

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Runs whose log files are kept: this one's and the ones before it ("ronin-city.1.log" the last).</summary>
    public const int KeptRuns = 5;

    /// <summary>Most bytes one run writes to its file; the rest of the run is only in memory (and the console).</summary>
    public long FileLimit { get; set; } = 16L * 1024 * 1024;

    /// <summary>The file lines go to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Also writes every line to <paramref name="path"/>, a new file per run: the earlier runs' files move along
    /// ("x.log" to "x.1.log", ...) and only the last <see cref="KeptRuns"/> are kept.
    /// </summary>
    /// <exception cref="IOException">The file cannot be made (the caller says so and runs on without it).</exception>
    public void OpenFile(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // The copy that holds the folder's run lock may move the earlier logs along; a copy started beside a running
        // one appends to the same file instead, so it never moves or deletes a log another copy is writing.
        _runLock = TryRunLock(path);
        if (_runLock != null) Rotate(path);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _fileBytes = 0;
        FilePath = path;
    }

    /// <summary>The name of an earlier run's file: "ronin-city.log" run 2 is "ronin-city.2.log".</summary>
    public static string RotatedName(string path, int run) =>
        System.IO.Path.ChangeExtension(path, null) + "." + run + System.IO.Path.GetExtension(path);

    private FileStream? _runLock;

    private static FileStream? TryRunLock(string path)
    {
        try { return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void Rotate(string path)
    {
        // Only a log with something in it moves; a link or a device (empty to look at) is written through as it is.
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0 || info.LinkTarget != null) return;
        try
        {
            File.Delete(RotatedName(path, KeptRuns - 1));
            for (int run = KeptRuns - 2; run >= 1; run--)
                if (File.Exists(RotatedName(path, run))) File.Move(RotatedName(path, run), RotatedName(path, run + 1), overwrite: true);
            File.Move(path, RotatedName(path, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy may be rotating at the same moment; appending to the current file loses nothing.
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Detail for following a run (every sound started); written like the rest, never counted a problem.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Logs a warning the first time <paramref name="key"/> is seen and nothing after (a fault every copy of an
    /// object shares, a write that keeps failing); true when it was logged.
    /// </summary>
    public bool WarnOnce(string key, string text)
    {
        lock (_once)
            if (!_once.Add(key)) return false;
        Warning(text);
        return true;
    }

    /// <summary>True when <see cref="WarnOnce"/> already logged <paramref name="key"/>.</summary>
    public bool Warned(string key)
    {
        lock (_once) return _once.Contains(key);
    }

    public event Action<LogLine>? LineWritten;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, _lines.Count / 2);
        _lines.Add(line);
        string formatted = level == LogLevel.Info ? text : $"{level.ToString().ToUpperInvariant()}: {text}";
        if (_file != null) WriteFile(formatted);
        if (Console)
        {
            // Lines can carry names from files; the terminal gets them with their control characters written out.
            var shown = TerminalText.Escape(formatted);
            if (level is LogLevel.Info or LogLevel.Debug) System.Console.WriteLine(shown);
            else System.Console.Error.WriteLine(shown);
        }
        LineWritten?.Invoke(line);
    }

    private void WriteFile(string formatted)
    {
        try
        {
            _fileBytes += formatted.Length + 1;
            if (_fileBytes <= FileLimit)
            {
                _file!.WriteLine(formatted);
                return;
            }
            _file!.WriteLine($"(the log reached {FileLimit / (1024 * 1024)} MB; the rest of this run is not written to the file)");
            CloseFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not stop the game: say once, in memory and on the console, and go on without the file.
            var path = FilePath;
            CloseFile();
            Write(LogLevel.Warning, $"Could not write the log file {path}: {e.Message}; the log goes on in memory only.");
            if (!Console) System.Console.Error.WriteLine($"WARNING: Could not write the log file {path}: {e.Message}");
        }
    }

    private void CloseFile()
    {
        var f = _file;
        _file = null;
        FilePath = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True when a line with exactly this text was logged.</summary>
    public bool Contains(string text)
    {
        foreach (var l in _lines) if (l.Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var l in _lines) if (l.Text == text) n++;
        return n;
    }

    public IEnumerable<LogLine> Problems => _lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error);

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        CloseFile();
        _runLock?.Dispose();
        _runLock = null;
    }
}
