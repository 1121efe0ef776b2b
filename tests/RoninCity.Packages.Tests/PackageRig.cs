using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>A headless runtime with an empty live scene and the repository's content (prefabs and animation files).</summary>
internal sealed class PackageRig
{
    private static readonly Lazy<string> ContentDir = new(() =>
        AnimationContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found"));

    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly ContentLoader Loader;

    public PackageRig()
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        Scene = Rt.Scenes.NewScene(1);
        Loader = new ContentLoader(ContentDir.Value, ComponentRegistry.WithEngine(typeof(Outfit).Assembly), Rt.Audio);
    }

    public static string Content => ContentDir.Value;

    public SceneObject Make(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>A live copy of a prefab ("characters/FighterBody").</summary>
    public SceneObject Spawn(string prefab, System.Numerics.Vector3 position = default)
    {
        Rt.MakeCurrent();
        return SceneObject.Instantiate(Loader.GetPrefab(prefab), position, System.Numerics.Quaternion.Identity);
    }

    public void Step(int frames = 1) => Rt.Run(frames, 0.02f);
}
