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

    /// <summary>Most lines kept in memory; older ones are dropped (the file keeps everything).</summary>
    public int MemoryLimit { get; set; } = 20000;

    public bool Console { get; set; }

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Also writes every line to <paramref name="path"/> (appending).</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Detail for following a run (every sound started); written like the rest, never counted a problem.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public event Action<LogLine>? LineWritten;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, _lines.Count / 2);
        _lines.Add(line);
        string formatted = level == LogLevel.Info ? text : $"{level.ToString().ToUpperInvariant()}: {text}";
        _file?.WriteLine(formatted);
        if (Console)
        {
            if (level is LogLevel.Info or LogLevel.Debug) System.Console.WriteLine(formatted);
            else System.Console.Error.WriteLine(formatted);
        }
        LineWritten?.Invoke(line);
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

    public void Dispose() => _file?.Dispose();
}
