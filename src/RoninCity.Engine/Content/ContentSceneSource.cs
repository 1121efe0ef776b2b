namespace RoninCity.Engine;

/// <summary>
/// The build's scenes from content files: scene i is scenes/scene{i}.json under the content folder; scene 0 is the
/// menu, 1 to 10 the levels. A missing or broken file fails the load with one clear message (the old scene stays).
/// </summary>
public sealed class ContentSceneSource(ContentLoader loader) : ISceneSource
{
    /// <summary>Scenes in the build: the menu and ten levels.</summary>
    public const int BuildSceneCount = 11;

    public ContentLoader Loader { get; } = loader;

    public int SceneCount => BuildSceneCount;

    /// <summary>The file of scene <paramref name="buildIndex"/>.</summary>
    public string ScenePath(int buildIndex) => Path.Combine(Loader.ScenesFolder, $"scene{buildIndex}.json");

    /// <summary>Loads the scene's file into <paramref name="scene"/> and applies its render settings (defaults when it sets none).</summary>
    /// <exception cref="SceneBuildException">The file is missing or holds an error; the message names file, line, object and field.</exception>
    public void Build(int buildIndex, Scene scene) =>
        BuildFromFile(ScenePath(buildIndex), scene, $"the file does not exist, so scene {buildIndex} has no content");

    /// <summary>Loads any scene file into <paramref name="scene"/> (the render test, a level being made) and applies its render settings.</summary>
    /// <exception cref="SceneBuildException">The file is missing (<paramref name="missingReason"/> says why that matters) or holds an error.</exception>
    public void BuildFromFile(string path, Scene scene, string missingReason = "the scene file does not exist")
    {
        if (!File.Exists(path))
        {
            // A link to nothing, a loop or a folder is named as what it is; only a path with nothing there is "missing".
            var why = BoundedFile.Check(path, BoundedFile.ContentBytes, out _);
            bool missing = why == null || why == "the file does not exist";
            throw new SceneBuildException($"{Loader.DisplayName(path)}: {(missing ? missingReason : why)}");
        }
        Loader.Audio = scene.Runtime.Audio;
        if (Loader.Fonts != null) scene.Runtime.Screen.Fonts = Loader.Fonts;
        LoadedScene loaded;
        try
        {
            loaded = Loader.LoadSceneFile(path);
        }
        catch (ContentException e)
        {
            throw new SceneBuildException(e.Message, e);
        }
        foreach (var root in loaded.Roots) scene.AddRootObject(root);
        scene.Runtime.Render.CopyFrom(loaded.Render ?? new RenderSettings());
    }
}
