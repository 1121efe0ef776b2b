using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests;

/// <summary>A runtime with an empty live scene of a chosen build index, exceptions thrown, fixed seed.</summary>
internal sealed class GameRig
{
    public readonly Runtime Rt;
    public Scene Scene { get; private set; }

    public GameRig(int buildIndex = 1)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        Scene = Rt.Scenes.NewScene(buildIndex);
    }

    public SceneObject Make(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>A UI element with a rectangle of the given size at the centre of its parent.</summary>
    public SceneObject MakeUI(string name, Transform parent, float w = 200, float h = 100, bool active = true)
    {
        var o = Make(name, parent);
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(w, h);
        o.AddComponent<Image>();
        if (!active) o.SetActive(false);
        return o;
    }

    public SceneObject MakeCanvas(string name = "Canvas")
    {
        var c = Make(name);
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>The repository's own content folder (not a build copy), found above the test's folder.</summary>
    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RoninCity.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs frames of 0.02 s of real time each.</summary>
    public void Step(int frames = 1) => Rt.Run(frames, 0.02f);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds) => Rt.Run((int)MathF.Round(seconds / 0.02f), 0.02f);
}
