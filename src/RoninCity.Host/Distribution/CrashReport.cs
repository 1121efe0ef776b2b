using System.Runtime.InteropServices;
using System.Text;
using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>
/// What the game leaves behind when it stops on an error nobody caught: a report in the data folder (the version, the
/// platform, the exception and the log's last lines) and a note beside it that the next start reads, says where the
/// report is once, and removes.
/// </summary>
public static class CrashReport
{
    /// <summary>The note naming the newest report that no start has mentioned yet.</summary>
    public const string PendingFileName = "crash-report.pending";

    /// <summary>Exit code of a run that stopped on an unexpected error (the BSD "internal software error").</summary>
    public const int ExitCode = 70;

    /// <summary>How many of the log's last lines a report carries.</summary>
    public const int LogLines = 60;

    /// <summary>
    /// Writes the report for <paramref name="error"/> into <paramref name="dataDir"/> and returns its path, or null when
    /// the folder cannot be written (the report then goes to <paramref name="console"/> whole, so it is not lost).
    /// </summary>
    public static string? Write(string dataDir, Exception error, GameLog? log, TextWriter console, DateTime? now = null)
    {
        #pragma warning disable RS0030 // a crash report says when it happened
        var when = now ?? DateTime.UtcNow;
        #pragma warning restore RS0030
        var text = Compose(error, log, when);
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, $"crash-{when:yyyyMMdd-HHmmss}.txt");
            File.WriteAllText(path, text);
            File.WriteAllText(Path.Combine(dataDir, PendingFileName), Path.GetFileName(path));
            console.WriteLine($"Ronin City stopped on an unexpected error ({error.GetType().Name}: {error.Message}). A crash report is in {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"Ronin City stopped on an unexpected error, and the report could not be saved in {dataDir} ({e.Message}):");
            console.WriteLine(text);
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, GameLog? log, DateTime when)
    {
        var b = new StringBuilder();
        b.AppendLine("Ronin City crash report");
        b.AppendLine($"Version: {AppVersion.Text}");
        b.AppendLine($"Time (UTC): {when:yyyy-MM-dd HH:mm:ss}");
        b.AppendLine($"Platform: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), {RuntimeInformation.FrameworkDescription}");
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        if (log != null)
        {
            var lines = log.Lines;
            int from = Math.Max(0, lines.Count - LogLines);
            b.AppendLine($"The log's last {lines.Count - from} lines:");
            for (int i = from; i < lines.Count; i++) b.AppendLine($"{lines[i].Level}: {lines[i].Text}");
        }
        return b.ToString();
    }

    /// <summary>
    /// At start: when an earlier run left a report nobody has been told of, says where it is (on <paramref name="console"/>
    /// and in the log) and forgets the note, so it is said once. Returns the report's path, or null.
    /// </summary>
    public static string? AnnouncePending(string dataDir, GameLog log, TextWriter console)
    {
        var pending = Path.Combine(dataDir, PendingFileName);
        try
        {
            if (!File.Exists(pending)) return null;
            var name = File.ReadAllText(pending).Trim();
            File.Delete(pending);
            // The note holds a bare file name of ours; anything else (a path, an edited note) is not followed.
            if (name.Length == 0 || name != Path.GetFileName(name) || !name.StartsWith("crash-", StringComparison.Ordinal)) return null;
            var path = Path.Combine(dataDir, name);
            if (!File.Exists(path)) return null;
            var text = $"The last run stopped on an unexpected error; its crash report is in {path}";
            log.Warning(text);
            console.WriteLine(text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
