namespace RoninCity.Engine.Audio;

/// <summary>
/// Every track under content/music, by name and by the scene it plays in. A file that does not load is kept as its
/// located message: a running game plays on without that music (one warning), the content check fails on it.
/// </summary>
public sealed class MusicLibrary
{
    public const string Folder = "music";
    public const string CompleteStinger = "stinger_complete", FailedStinger = "stinger_failed";

    private readonly Dictionary<string, MusicTrack> _byName = new(StringComparer.Ordinal);
    private readonly MusicTrack?[] _byScene = new MusicTrack?[ContentSceneSource.BuildSceneCount];

    /// <summary>Located messages of the files that did not load, in file order.</summary>
    public List<string> Errors { get; } = new();

    public IEnumerable<MusicTrack> Tracks => _byName.Values;

    public MusicTrack? ForScene(int buildIndex) => buildIndex >= 0 && buildIndex < _byScene.Length ? _byScene[buildIndex] : null;

    public MusicTrack? Named(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Loads every track file of <paramref name="contentRoot"/>; errors are collected, not thrown.</summary>
    public static MusicLibrary Load(string contentRoot)
    {
        var lib = new MusicLibrary();
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder)) return lib;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        string display = Path.GetFileName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar));
        foreach (var f in files)
        {
            try
            {
                lib.Add(MusicTrackLoader.Load(f, $"{display}/{Folder}/{Path.GetFileName(f)}"));
            }
            catch (ContentException e)
            {
                lib.Errors.Add(e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lib.Errors.Add($"{display}/{Folder}/{Path.GetFileName(f)}: cannot read the file: {e.Message}");
            }
        }
        return lib;
    }

    /// <summary>Adds a loaded track; a second track of the same name or for the same scene is a located error.</summary>
    public void Add(MusicTrack t)
    {
        if (_byName.TryGetValue(t.Name, out var other))
            throw new ContentException(new ContentLocation(t.File, 0, Field: "name"), $"the track name '{t.Name}' is taken by {other.File}");
        foreach (int s in t.Scenes)
            if (_byScene[s] is { } first)
                throw new ContentException(new ContentLocation(t.File, 0, Field: "scenes"), $"scene {s} already plays '{first.Name}' ({first.File})");
        _byName[t.Name] = t;
        foreach (int s in t.Scenes) _byScene[s] = t;
    }
}
