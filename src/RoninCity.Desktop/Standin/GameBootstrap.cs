/*
 * Builds the runtime with its log and a single-scene source in the constructor, and leaves loading
 * that scene to a separate LoadFirstScene call.
 */
using RoninCity.Engine;

namespace RoninCity.Desktop;

// Stand-in until the content branch's bootstrap lands; deleted on merge.
public sealed class GameBootstrap
{
    public GameBootstrap(LaunchOptions options)
    {
        Options = options;
        Log = new GameLog { Console = options.Verbose };
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Runtime.Scenes.Source = new CodeSceneSource();
    }

    public LaunchOptions Options { get; }
    public GameLog Log { get; }
    public Runtime Runtime { get; }

    /// <summary>
    /// Index 0 is the one build index there is, because CodeSceneSource counts a single scene.
    /// </summary>
    public bool LoadFirstScene() => Runtime.Scenes.LoadNow(0);

    private sealed class CodeSceneSource : ISceneSource
    {
        public int SceneCount => 1;
        public void Build(int buildIndex, Scene scene) => RenderTest.RenderTestScene.Build(scene);
    }
}
