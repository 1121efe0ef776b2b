using System.Security.Cryptography;
using System.Text;

namespace RoninCity.Engine;

/// <summary>
/// A hash of every file under the content folder (names and bytes), so a replay knows it plays the recorded content.
/// What the game could never load is hashed by name and kind, unread: a link that leads nowhere or loops, a device or a
/// pipe, a file too large for content, a name that is not valid text. Linked folders are not followed (no loops).
/// </summary>
public static class ContentHash
{
    public static string Of(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentDir))
        {
            var files = new List<string>();
            Collect(new DirectoryInfo(contentDir), files);
            var names = new string[files.Count];
            for (int i = 0; i < files.Count; i++) names[i] = Path.GetRelativePath(contentDir, files[i]).Replace('\\', '/');
            var paths = files.ToArray();
            Array.Sort(names, paths, StringComparer.Ordinal);
            for (int i = 0; i < paths.Length; i++)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(names[i] + "\n"));
                var bytes = BoundedFile.Read(paths[i], BoundedFile.FontBytes, out var problem);
                if (bytes != null) sha.AppendData(bytes);
                else if (problem == "the file is empty") { } // nothing to add, as a read would
                else sha.AppendData(Encoding.UTF8.GetBytes("(unread: " + Kind(problem, paths[i]) + ")\n"));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static void Collect(DirectoryInfo dir, List<string> files)
    {
        IEnumerable<FileSystemInfo> entries;
        try { entries = dir.EnumerateFileSystemInfos(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var entry in entries)
        {
            if (entry is DirectoryInfo sub)
            {
                if (sub.LinkTarget == null) Collect(sub, files);
                else files.Add(sub.FullName);
            }
            else files.Add(entry.FullName);
        }
    }

    // The kind of file, not the message: a message can carry a size or an errno text that differs between machines.
    private static string Kind(string problem, string path) =>
        Directory.Exists(path) ? "linked folder"
        : problem.StartsWith("the file is a link", StringComparison.Ordinal) ? "broken link"
        : problem.StartsWith("this is not an ordinary file", StringComparison.Ordinal) ? "special file"
        : problem.StartsWith("the file is larger than", StringComparison.Ordinal) ? "too large, " + new FileInfo(path).Length + " bytes"
        : "unreadable";
}
