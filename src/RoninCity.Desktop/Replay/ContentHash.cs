using System.Security.Cryptography;
using System.Text;

namespace RoninCity.Desktop.Replay;

/// <summary>A hash of every file under the content folder (names and bytes), so a replay knows it plays the recorded content.</summary>
public static class ContentHash
{
    public static string Of(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentDir))
        {
            var files = Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories);
            var names = new string[files.Length];
            for (int i = 0; i < files.Length; i++) names[i] = Path.GetRelativePath(contentDir, files[i]).Replace('\\', '/');
            Array.Sort(names, files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length; i++)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(names[i] + "\n"));
                sha.AppendData(File.ReadAllBytes(files[i]));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
