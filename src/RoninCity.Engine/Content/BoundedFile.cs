namespace RoninCity.Engine;

/// <summary>
/// Reads a file the game was pointed at (a level file, a font, a recording) only when it is an ordinary file of a
/// size a real one has: a device, a pipe or a huge sparse file would hang the read or fill the memory, and a link that
/// leads nowhere deserves a message that says so. Every refusal is one sentence naming what the path is.
/// </summary>
public static class BoundedFile
{
    /// <summary>A scene, prefab or animation file: the largest level is well under 1 MB.</summary>
    public const long ContentBytes = 16L * 1024 * 1024;

    /// <summary>A font file: the shipped ones are under 1 MB, the largest families a few dozen.</summary>
    public const long FontBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The file's bytes, or null with <paramref name="problem"/> saying why not (missing, a folder, a link to nothing,
    /// not an ordinary file, larger than <paramref name="maxBytes"/>, unreadable).
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string problem)
    {
        problem = Check(path, maxBytes, out long length) ?? "";
        if (problem.Length > 0) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Read what the size said, and no more even if the file grows while it is read.
            var bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot read the file: " + e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>Why <paramref name="path"/> is not a file to read, or null (with its <paramref name="length"/>) when it is.</summary>
    public static string? Check(string path, long maxBytes, out long length)
    {
        length = 0;
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (Directory.Exists(path)) return "this is a folder, not a file";
            // A link is judged by where it leads: its own entry exists even when its target does not.
            if (info.LinkTarget is { } target)
            {
                FileSystemInfo? final;
                try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return $"the file is a link ({target}) that cannot be followed (it loops)"; }
                if (final == null || !final.Exists) return $"the file is a link to {target}, which does not exist";
                if (final is DirectoryInfo) return "this is a link to a folder, not a file";
                length = ((FileInfo)final).Length;
                return length == 0 ? "this is not an ordinary file (a device, a pipe or a link to one)" : Sized(length, maxBytes);
            }
            if (!info.Exists) return "the file does not exist";
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot read the file: " + e.Message.TrimEnd('.');
        }
        // Devices and pipes report no size, and a real file of no bytes holds nothing to read either: neither is
        // opened (opening a pipe waits for a writer that may never come).
        if (length == 0) return info.FullName.StartsWith("/dev/", StringComparison.Ordinal) ? "this is not an ordinary file (a device, a pipe or a link to one)" : "the file is empty";
        return Sized(length, maxBytes);
    }

    private static string? Sized(long length, long maxBytes) =>
        length > maxBytes ? $"the file is larger than the {maxBytes / (1024 * 1024)} MB such a file may be ({length} bytes)" : null;
}
