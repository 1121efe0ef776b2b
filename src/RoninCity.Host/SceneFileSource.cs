using RoninCity.Engine;

namespace RoninCity.Host;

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
        inner.BuildFromFile(File, scene);
    }
}
