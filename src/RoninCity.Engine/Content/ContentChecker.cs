namespace RoninCity.Engine;

/// <summary>Checks one kind of content file. Validators are asked in order; the first that handles a file checks it.</summary>
public interface IContentFileValidator
{
    /// <summary>True when this validator checks the file (<paramref name="relativePath"/> from the content folder, '/' separated).</summary>
    bool Handles(string relativePath);

    /// <summary>Loads the file as the game would; throws <see cref="ContentException"/> on the first error.</summary>
    void Validate(string fullPath, string relativePath, ContentLoader loader);
}

/// <summary>The outcome of checking a content folder.</summary>
public sealed record ContentCheckResult(int FilesChecked, string? FirstError)
{
    public bool Ok => FirstError == null;
}

/// <summary>
/// Validates every file under the content folder (the --check-content option): scenes, prefabs and, through added
/// validators, other formats such as animation files. Files no validator handles that are not JSON (sounds, fonts,
/// notes) are skipped; any other JSON file must at least parse.
/// </summary>
public sealed class ContentChecker
{
    /// <summary>Asked in order; add a validator for a new file kind here (before the JSON fallback) or in <see cref="CreateDefault"/>.</summary>
    public List<IContentFileValidator> Validators { get; } = new();

    /// <summary>Scene and prefab validators, then the plain JSON check.</summary>
    public static ContentChecker CreateDefault()
    {
        var c = new ContentChecker();
        c.Validators.Add(new SceneFileValidator());
        c.Validators.Add(new PrefabFileValidator());
        c.Validators.Add(new Animation.AnimationFileValidator());
        c.Validators.Add(new FontFileValidator());
        c.Validators.Add(new Audio.MusicFileValidator());
        c.Validators.Add(new JsonFileValidator());
        return c;
    }

    /// <summary>Checks every file; stops at the first error.</summary>
    public ContentCheckResult Check(ContentLoader loader)
    {
        if (!Directory.Exists(loader.ContentRoot))
            return new ContentCheckResult(0, $"{loader.ContentRoot}: the content folder does not exist");
        int n = 0;
        var files = Directory.EnumerateFiles(loader.ContentRoot, "*", SearchOption.AllDirectories)
            .Select(f => (full: f, rel: Path.GetRelativePath(loader.ContentRoot, f).Replace('\\', '/')))
            .OrderBy(f => f.rel, StringComparer.Ordinal);
        foreach (var (full, rel) in files)
        {
            foreach (var v in Validators)
            {
                if (!v.Handles(rel)) continue;
                try
                {
                    v.Validate(full, rel, loader);
                }
                catch (ContentException e)
                {
                    return new ContentCheckResult(n, e.Message);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new ContentCheckResult(n, $"{loader.DisplayName(full)}: cannot read the file: {e.Message}");
                }
                n++;
                break;
            }
        }
        return new ContentCheckResult(n, null);
    }

    private sealed class SceneFileValidator : IContentFileValidator
    {
        public bool Handles(string rel) => rel.StartsWith("scenes/", StringComparison.Ordinal) && rel.EndsWith(".json", StringComparison.Ordinal);
        public void Validate(string full, string rel, ContentLoader loader) => loader.LoadSceneFile(full);
    }

    private sealed class PrefabFileValidator : IContentFileValidator
    {
        public bool Handles(string rel) => rel.StartsWith("prefabs/", StringComparison.Ordinal) && rel.EndsWith(".json", StringComparison.Ordinal);
        public void Validate(string full, string rel, ContentLoader loader) => loader.GetPrefab(rel["prefabs/".Length..^".json".Length]);
    }

    private sealed class JsonFileValidator : IContentFileValidator
    {
        public bool Handles(string rel) => rel.EndsWith(".json", StringComparison.Ordinal);
        public void Validate(string full, string rel, ContentLoader loader) =>
            ContentNode.Parse(BoundedFile.Read(full, BoundedFile.ContentBytes, out var problem)
                ?? throw new ContentException(new ContentLocation(loader.DisplayName(full), 0), problem), loader.DisplayName(full));
    }
}
