namespace RoninCity.Engine.Audio;

/// <summary>
/// Checks the track files (music/*.json) for --check-content: each loads as the game loads it, and no two name the
/// same track or the same scene. One validator serves one check, as it remembers the tracks it has seen.
/// </summary>
public sealed class MusicFileValidator : IContentFileValidator
{
    private readonly MusicLibrary _seen = new();

    public bool Handles(string relativePath) =>
        relativePath.StartsWith(MusicLibrary.Folder + "/", StringComparison.Ordinal) && relativePath.EndsWith(".json", StringComparison.Ordinal);

    public void Validate(string fullPath, string relativePath, ContentLoader loader) =>
        _seen.Add(MusicTrackLoader.Load(fullPath, loader.DisplayName(fullPath)));
}
