using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>A headless runtime with an empty live scene and the repository's content (prefabs and animation files).</summary>
internal sealed class PackageRig
{
    /// <summary>
    /// Searched for once, on first use, and a missing folder fails with a clear message.
    /// </summary>
    private static readonly Lazy<string> ContentDir = new(() =>
        AnimationContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found"));

    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly ContentLoader Loader;

    public PackageRig()
    {
        // A fixed seed keeps runs repeatable, and callback errors reach the test.
        Rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        Scene = Rt.Scenes.NewScene(1);
        Loader = new ContentLoader(ContentDir.Value, ComponentRegistry.WithEngine(typeof(Outfit).Assembly), Rt.Audio);
    }

    public static string Content => ContentDir.Value;

    public SceneObject Make(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>A live copy of a prefab ("characters/FighterBody").</summary>
    public SceneObject Spawn(string prefab, System.Numerics.Vector3 position = default)
    {
        // Instantiate takes no runtime argument, so this rig's must be made current first.
        Rt.MakeCurrent();
        return SceneObject.Instantiate(Loader.GetPrefab(prefab), position, System.Numerics.Quaternion.Identity);
    }

    public void Step(int frames = 1) => Rt.Run(frames, 0.02f);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds) => Rt.Run((int)MathF.Round(seconds / 0.02f), 0.02f);

    /// <summary>A UI element with a rectangle of the given size at the centre of its parent.</summary>
    public SceneObject MakeUI(string name, Transform parent, float w = 200, float h = 100, bool active = true)
    {
        var o = Make(name, parent);
        o.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(w, h);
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
}

internal static class PackageRigExtensions
{
    /// <summary>A 60 x 60 walkable ground slab with its top at y = 0.</summary>
    public static SceneObject Ground(this PackageRig rig)
    {
        var g = rig.Make("Ground");
        g.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { size = new System.Numerics.Vector3(60, 1, 60) });
        g.AddComponent<NavWalkable>();
        return g;
    }

    /// <summary>
    /// The position is the box's center, not its base.
    /// </summary>
    public static SceneObject Wall(this PackageRig rig, System.Numerics.Vector3 at, System.Numerics.Vector3 size)
    {
        var w = rig.Make("Wall");
        w.Transform.Position = at;
        w.AddComponent(new BoxCollider { size = size });
        return w;
    }
}
