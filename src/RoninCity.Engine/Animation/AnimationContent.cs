namespace RoninCity.Engine.Animation;

/// <summary>
/// Loads animator controllers (content/animation/controllers/NAME.json) and clips (content/animation/clips/NAME.json),
/// cached by content folder and name: each file is read once and shared by every animator of every run in the process
/// (parsed controllers and clips never change after loading). Thread-safe.
/// </summary>
public static class AnimationContent
{
    public const string ControllersFolder = "animation/controllers";
    public const string ClipsFolder = "animation/clips";

    private static readonly object Gate = new();
    private static readonly Dictionary<(string dir, string name), AnimatorController> Controllers = new();
    private static readonly Dictionary<(string dir, string name), AnimationClip> Clips = new();
    private static readonly Lazy<string> DefaultContentDirectory = new(() =>
        FindContentDirectory(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The content folder (holding "animation/"). Defaults to the nearest "content" folder at or above the program's
    /// folder, so the game, the tests and the benchmarks all find the repository's content. A run using another folder
    /// says so per runtime (<see cref="PlatformHooks.ContentDirectory"/>).
    /// </summary>
    public static string ContentDirectory => DefaultContentDirectory.Value;

    /// <summary>Forgets the files read from <paramref name="contentDir"/> (live reload: the next load reads them again).</summary>
    public static void Forget(string contentDir)
    {
        lock (Gate)
        {
            foreach (var key in Controllers.Keys.ToArray()) if (key.dir == contentDir) Controllers.Remove(key);
            foreach (var key in Clips.Keys.ToArray()) if (key.dir == contentDir) Clips.Remove(key);
        }
    }

    /// <summary>The nearest folder named "content" with animation controller files in it, searching from <paramref name="start"/> upwards.</summary>
    public static string? FindContentDirectory(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // A folder that only looks the part (a build's copy emptied when the project stopped copying content) is
            // passed over, or the nearest empty copy would hide the real one further up.
            var controllers = Path.Combine(candidate, ControllersFolder);
            if (Directory.Exists(controllers) && Directory.EnumerateFiles(controllers, "*.json").Any()) return candidate;
        }
        return null;
    }

    /// <summary>True when a controller of that name has a file under <paramref name="contentDir"/>.</summary>
    public static bool ControllerExists(string name, string contentDir)
    {
        lock (Gate)
        {
            if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return false;
            return File.Exists(Path.Combine(contentDir, ControllersFolder, name + ".json"));
        }
    }

    /// <summary>The controller of that name; throws <see cref="AnimationContentException"/> when missing or broken.</summary>
    public static AnimatorController LoadController(string name, string? contentDir = null)
    {
        lock (Gate)
        {
            var dir = contentDir ?? ContentDirectory;
            if (Controllers.TryGetValue((dir, name), out var cached)) return cached;
            var file = FileOf(dir, ControllersFolder, name);
            var controller = ControllerLoader.Parse(name, ReadText(file, Relative(dir, file)), Relative(dir, file), clip => LoadClipLocked(clip, dir));
            Controllers[(dir, name)] = controller;
            return controller;
        }
    }

    /// <summary>
    /// Starts loading every controller under <paramref name="contentDir"/> (with the clips they use) on a worker thread,
    /// so that a level's first animators find them parsed rather than parse them during the load. Pass the folder as the
    /// animators will name it (<see cref="PlatformHooks.ContentDirectory"/>): the cache is keyed by it. A file that fails
    /// is left alone here; its first real use reports it as usual.
    /// </summary>
    public static Task PreloadControllers(string contentDir) => Task.Run(() =>
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(Path.Combine(contentDir, ControllersFolder), "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            try
            {
                LoadController(Path.GetFileNameWithoutExtension(f), contentDir);
            }
            catch (Exception)
            {
                // Only a head start: whatever went wrong happens again, and is reported, where the controller is used.
            }
        }
    });

    /// <summary>The clip of that name; throws <see cref="AnimationContentException"/> when missing or broken.</summary>
    public static AnimationClip LoadClip(string name, string? contentDir = null)
    {
        lock (Gate) return LoadClipLocked(name, contentDir ?? ContentDirectory);
    }

    private static AnimationClip LoadClipLocked(string name, string dir)
    {
        if (Clips.TryGetValue((dir, name), out var cached)) return cached;
        var file = FileOf(dir, ClipsFolder, name);
        var clip = ClipLoader.Parse(name, ReadText(file, Relative(dir, file)), Relative(dir, file));
        Clips[(dir, name)] = clip;
        return clip;
    }

    /// <summary>Parses a controller from text, resolving clips through <paramref name="clips"/> (tests, tools).</summary>
    public static AnimatorController ParseController(string name, string text, Func<string, AnimationClip> clips, string file = "(text)") =>
        ControllerLoader.Parse(name, text, file, clips);

    /// <summary>Parses a clip from text (tests, tools).</summary>
    public static AnimationClip ParseClip(string name, string text, string file = "(text)") => ClipLoader.Parse(name, text, file);

    /// <summary>
    /// Checks every clip and controller file under <paramref name="contentDir"/>; returns the first error
    /// ("file:line: field: problem") or null when all load. Nothing is cached, so edited files are read afresh.
    /// </summary>
    public static string? ValidateAll(string contentDir)
    {
        var clipDir = Path.Combine(contentDir, ClipsFolder);
        var ctrlDir = Path.Combine(contentDir, ControllersFolder);
        var clips = new Dictionary<string, AnimationClip>();
        try
        {
            if (Directory.Exists(clipDir))
                foreach (var f in Directory.GetFiles(clipDir, "*.json").Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileNameWithoutExtension(f);
                    clips[name] = ClipLoader.Parse(name, ReadText(f, Relative(contentDir, f)), Relative(contentDir, f));
                }
            if (Directory.Exists(ctrlDir))
                foreach (var f in Directory.GetFiles(ctrlDir, "*.json").Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileNameWithoutExtension(f);
                    ControllerLoader.Parse(name, ReadText(f, Relative(contentDir, f)), Relative(contentDir, f),
                        c => clips.TryGetValue(c, out var clip) ? clip : throw new FileNotFoundException(c));
                }
        }
        catch (AnimationContentException e) { return e.Message; }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
        return null;
    }

    private static string FileOf(string dir, string folder, string name)
    {
        // Names come from content; keep them inside the folder.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new AnimationContentException(folder, 0, null, $"'{name}' is not a valid animation name");
        var file = Path.Combine(dir, folder, name + ".json");
        if (!File.Exists(file)) throw new FileNotFoundException($"{Path.Combine(folder, name + ".json")}: no such file", file);
        return file;
    }

    /// <summary>A file's text; bad UTF-8 is a located error rather than silently replaced characters.</summary>
    internal static string ReadText(string file, string display)
    {
        var bytes = BoundedFile.Read(file, BoundedFile.ContentBytes, out var problem)
            ?? throw new AnimationContentException(display, 0, null, problem);
        if (ContentNode.Utf8Problem(bytes, out int line) is { } notUtf8) throw new AnimationContentException(display, line, null, notUtf8);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    // Named from the content folder in use (its own name, as scene files are), not always "content".
    private static string Relative(string dir, string file) =>
        Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir))), Path.GetRelativePath(dir, file)).Replace('\\', '/');
}

/// <summary>Lets the content checker (--check-content) validate animation clips and controllers like any other content file.</summary>
public sealed class AnimationFileValidator : IContentFileValidator
{
    public bool Handles(string relativePath) =>
        relativePath.EndsWith(".json", StringComparison.Ordinal) &&
        (relativePath.StartsWith(AnimationContent.ClipsFolder + "/", StringComparison.Ordinal) ||
         relativePath.StartsWith(AnimationContent.ControllersFolder + "/", StringComparison.Ordinal));

    public void Validate(string fullPath, string relativePath, ContentLoader loader)
    {
        var name = Path.GetFileNameWithoutExtension(fullPath);
        var display = loader.DisplayName(fullPath);
        try
        {
            var text = AnimationContent.ReadText(fullPath, display);
            if (relativePath.StartsWith(AnimationContent.ClipsFolder + "/", StringComparison.Ordinal))
                AnimationContent.ParseClip(name, text, display);
            else
            {
                // Clips are read afresh from the same folder, so the check sees the files as they are now.
                var clipDir = Path.Combine(loader.ContentRoot, AnimationContent.ClipsFolder);
                AnimationContent.ParseController(name, text, clip =>
                {
                    var f = Path.Combine(clipDir, clip + ".json");
                    if (clip.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !File.Exists(f)) throw new FileNotFoundException(clip);
                    return AnimationContent.ParseClip(clip, AnimationContent.ReadText(f, loader.DisplayName(f)), loader.DisplayName(f));
                }, display);
            }
        }
        catch (AnimationContentException e)
        {
            throw new ContentException(new ContentLocation(e.File, e.Line, Field: e.Field), e.Reason);
        }
        catch (IOException e)
        {
            throw new ContentException(new ContentLocation(display, 0), e.Message);
        }
    }
}
