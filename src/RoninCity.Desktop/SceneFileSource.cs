/*
 * Passes each build index but one to the wrapped source, and builds that one from the named file
 * with the same source's loader, turning a missing file or a content error into a
 * SceneBuildException.
 */
using RoninCity.Engine;

namespace RoninCity.Desktop;

/// <summary>The build's scenes, with one build index served from a named scene file instead (--scene-file).</summary>
public sealed class SceneFileSource(ContentSceneSource inner, string file, int buildIndex) : ISceneSource
{
    public string File { get; } = file;

    public int SceneCount => inner.SceneCount;

    public void Build(int index, Scene scene)
    {
        if (index != buildIndex)
        {
            inner.Build(index, scene);
            return;
        }
        var loader = inner.Loader;
        if (!System.IO.File.Exists(File)) throw new SceneBuildException($"{loader.DisplayName(File)}: the scene file does not exist");
        loader.Audio = scene.Runtime.Audio;
        LoadedScene loaded;
        try
        {
            loaded = loader.LoadSceneFile(File);
        }
        catch (ContentException e)
        {
            throw new SceneBuildException(e.Message, e);
        }
        foreach (var root in loaded.Roots) scene.AddRootObject(root);
        // A file without render settings gets the defaults, so the runtime does not keep those of
        // an earlier scene.
        scene.Runtime.Render.CopyFrom(loaded.Render ?? new RenderSettings());
    }
}
