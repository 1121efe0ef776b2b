namespace RoninCity.Engine;

/// <summary>
/// Loads scene and prefab files from a content folder (see content/README.md for the format). Prefabs are loaded
/// once and cached as templates: objects outside any scene, spawned by deep copy. Every failure is a
/// <see cref="ContentException"/> whose message names the file, the line, the object path and the field.
/// </summary>
public sealed partial class ContentLoader
{
    private readonly Dictionary<string, SceneObject> _prefabs = new(StringComparer.Ordinal);
    private readonly List<string> _loadingPrefabs = new();
    private readonly Dictionary<SceneObject, (int height, int count)> _heights = new(ReferenceEqualityComparer.Instance);
    private readonly string _displayBase;

    /// <param name="contentRoot">The content folder (holding scenes/ and prefabs/).</param>
    /// <param name="registry">Component type names.</param>
    /// <param name="audio">Where sound clips named in content come from; a private library when null.</param>
    public ContentLoader(string contentRoot, ComponentRegistry registry, AudioModel? audio = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry;
        Audio = audio ?? new AudioModel();
        _displayBase = Path.GetDirectoryName(ContentRoot.TrimEnd(Path.DirectorySeparatorChar)) ?? ContentRoot;
        Fonts = TextMetrics.FontsIn(Path.Combine(ContentRoot, "fonts"));
    }

    public string ContentRoot { get; }

    /// <summary>
    /// The fonts of this content folder; a scene built from it measures its texts with them, so panels that fit their
    /// text, headless ones too, come out as the desktop draws them.
    /// </summary>
    public TextFonts? Fonts { get; }
    public ComponentRegistry Registry { get; }

    /// <summary>The clip library sound names resolve against (the scene source points it at the running runtime's).</summary>
    public AudioModel Audio { get; set; }

    public string ScenesFolder => Path.Combine(ContentRoot, "scenes");
    public string PrefabsFolder => Path.Combine(ContentRoot, "prefabs");

    /// <summary>How a file is named in messages: relative to the folder holding the content folder ("content/scenes/scene1.json"), or in full when it lies outside.</summary>
    public string DisplayName(string fullPath)
    {
        var rel = Path.GetRelativePath(_displayBase, fullPath);
        // A file from elsewhere (a --scene-file outside the content folder) is named as it is, not by a climb of "../".
        if (rel == ".." || rel.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(rel))
            return Path.GetFullPath(fullPath).Replace('\\', '/');
        return rel.Replace('\\', '/');
    }

    internal AudioClip Clip(string name) => Audio.Clip(name);

    /// <summary>
    /// Where mistakes the game can play on with go (an unknown sound, an animator naming no controller), with a key
    /// that is the same for every report of one fault. Null, as for the content check, makes them errors; a running
    /// game sets it to log each fault once and keep loading.
    /// </summary>
    public Action<ContentException, string>? SoftProblems { get; set; }

    internal void Soft(ContentException problem, string key)
    {
        if (SoftProblems == null) throw problem;
        SoftProblems(problem, key);
    }

    /// <summary>Forgets cached prefab templates (tools that reload edited files).</summary>
    public void ClearCache()
    {
        _prefabs.Clear();
        _heights.Clear();
    }

    /// <summary>Reads a scene file: its root objects (not yet in any scene) and its render settings.</summary>
    /// <exception cref="ContentException">The file is missing or holds an error.</exception>
    public LoadedScene LoadSceneFile(string path)
    {
        var full = Path.GetFullPath(path);
        var b = new FileBuild(this, DisplayName(full));
        var root = Read(full, b.File);
        if (root.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(b.At(root.Line), "a scene object {\"objects\": [...]}", root);
        var render = new RenderSettings();
        bool hasRender = false;
        foreach (var p in root.Properties)
        {
            switch (p.Name)
            {
                case "objects":
                    if (p.Value.Kind != ContentNodeKind.Array) throw ValueBinder.Expected(b.At(p.Line), "a list of objects", p.Value);
                    foreach (var def in p.Value.Items) b.Roots.Add(BuildObject(b, def, null, ""));
                    break;
                case "render":
                    if (p.Value.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(b.At(p.Line), "render settings {\"ambientLight\": ..., \"fog\": ...}", p.Value);
                    ValueBinder.BindMembers(b, null, render, p.Value, new ContentLocation(b.File, p.Line, "(render settings)"));
                    hasRender = true;
                    break;
                default:
                    throw new ContentException(b.At(p.Line), $"unknown key '{p.Name}' in a scene file (expected 'objects' and 'render')");
            }
        }
        b.Finish();
        CheckRequiredReferences(b);
        return new LoadedScene(b.File, b.Roots, hasRender ? render : null);
    }

    /// <summary>The cached template of the prefab "prefabs/{name}.json"; loads it on first use.</summary>
    /// <exception cref="ContentException">The prefab is missing, holds an error, or contains itself.</exception>
    public SceneObject GetPrefab(string name) => GetPrefab(name, null);

    internal SceneObject GetPrefab(string name, ContentLocation? usedAt)
    {
        if (_prefabs.TryGetValue(name, out var cached)) return cached;
        var where = usedAt ?? new ContentLocation(DisplayName(PrefabsFolder), 0);
        if (!IsSafePrefabName(name)) throw new ContentException(where, $"'{name}' is not a prefab name (letters, digits, spaces, '_', '-', '.' and '/' for sub-folders)");
        var path = Path.Combine(PrefabsFolder, name + ".json");
        if (!File.Exists(path)) throw new ContentException(where, $"no prefab '{name}' ({DisplayName(path)} does not exist)");
        if (_loadingPrefabs.Contains(name))
            throw new ContentException(where, $"prefab '{name}' contains itself ({string.Join(" -> ", _loadingPrefabs)} -> {name})");
        if (_loadingPrefabs.Count >= MaxNesting)
            throw new ContentException(where, $"prefabs contain each other more than {MaxNesting} deep ({_loadingPrefabs[0]} -> {_loadingPrefabs[1]} -> ... -> {_loadingPrefabs[^1]} -> {name})");
        _loadingPrefabs.Add(name);
        try
        {
            var b = new FileBuild(this, DisplayName(path));
            var def = Read(path, b.File);
            var template = BuildObject(b, def, null, "");
            b.Roots.Add(template);
            b.Finish();
            _prefabs[name] = template;
            return template;
        }
        finally
        {
            _loadingPrefabs.Remove(name);
        }
    }

    private static bool IsSafePrefabName(string name)
    {
        if (name.Length == 0 || name.StartsWith('/') || name.EndsWith('/')) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        foreach (var ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.' or '/')) return false;
        return true;
    }

    private ContentNode Read(string fullPath, string display)
    {
        var bytes = BoundedFile.Read(fullPath, BoundedFile.ContentBytes, out var problem)
            ?? throw new ContentException(new ContentLocation(display, 0), problem);
        return ContentNode.Parse(bytes, display);
    }
}

/// <summary>A scene file read into objects that belong to no scene yet.</summary>
public sealed class LoadedScene(string file, IReadOnlyList<SceneObject> roots, RenderSettings? render)
{
    /// <summary>The file as named in messages.</summary>
    public string File { get; } = file;
    public IReadOnlyList<SceneObject> Roots { get; } = roots;

    /// <summary>The scene's ambient light and fog, or null when the file sets none (defaults apply).</summary>
    public RenderSettings? Render { get; } = render;
}
