namespace RoninCity.Host;

/// <summary>
/// Writes an output file (a summary, a recording) whole or not at all: into a temporary file beside it, then a rename
/// over the old one. A full disk or a failed write leaves the old file as it was instead of a truncated one.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The folder cannot be made or the file cannot be written; the old file is untouched.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        #pragma warning disable RS0030 // a temporary file name only: unique, never part of a run
        var tmp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        #pragma warning restore RS0030
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            tmp = null;
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
