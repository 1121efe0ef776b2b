using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.World;

/// <summary>A level (the spine in place) with helpers for volumes and for things that walk into them.</summary>
internal sealed class WorldRig
{
    public readonly LevelFixture F;
    public static readonly Vector3 Away = new(0, 0, 40);

    public WorldRig()
    {
        F = new LevelFixture(1);
        F.Begin();
    }

    public Runtime Rt => F.Rt;
    public Scene Scene => Rt.Scenes.ActiveScene;
    public SceneObject Player => F.Fighter.SceneObject;

    /// <summary>A trigger box of 2 m at the origin.</summary>
    public SceneObject Volume(string name = "Volume")
    {
        var v = Scene.CreateObject(name);
        v.AddComponent(new BoxCollider { size = new Vector3(2, 2, 2), center = new Vector3(0, 1, 0), isTrigger = true });
        return v;
    }

    /// <summary>A solid body (kinematic) with the given tag, parked far from the volumes.</summary>
    public SceneObject Mover(string name, string tag, int colliders = 1)
    {
        var m = Scene.CreateObject(name);
        m.Tag = tag;
        Body(m, colliders);
        m.Transform.Position = Away;
        return m;
    }

    /// <summary>Gives an existing object a kinematic body and colliders so it can walk into volumes.</summary>
    public static void Body(SceneObject o, int colliders = 1)
    {
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        for (int i = 0; i < colliders; i++)
            o.AddComponent(new BoxCollider { size = new Vector3(0.5f, 1.8f, 0.5f), center = new Vector3(0, 0.9f + i * 0.1f, 0) });
    }

    public void MoveTo(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        F.Rig.Step(3);
    }

    public void Enter(SceneObject o) => MoveTo(o, Vector3.Zero);
    public void Leave(SceneObject o) => MoveTo(o, Away);

    public SceneObject Plain(string name, bool active = true)
    {
        var o = Scene.CreateObject(name);
        if (!active) o.SetActive(false);
        return o;
    }
}
