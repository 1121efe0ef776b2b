using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Tests.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Characters;

/// <summary>A thug killed on the street falls away from the blow and lies on the ground, beside a bench, never in it.</summary>
public sealed class DeathRestTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    private static readonly Vector3 At = new(0, 0, 3);

    // A solid crate-like prop (a collider), or a bench that only a body support describes, as level 1's.
    private SceneObject Bench(Vector3 centre, Vector3 size, bool solid)
    {
        var b = _rig.Scene.CreateObject("Bench");
        b.Transform.Position = centre;
        if (solid) b.AddComponent(new BoxCollider { size = size });
        else b.AddComponent(new BodySupport { size = size });
        return b;
    }

    /// <summary>The body's skin as it is drawn now, in world space.</summary>
    private static List<Vector3> Skin(SceneObject body)
    {
        var r = body.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = r.sharedMesh!;
        // One matrix per bone, and three floats per vertex for positions and normals. The normals
        // are filled because Skin takes an array for them, but they are not used afterwards.
        var m = new Matrix4x4[mesh.BoneNames.Length];
        var p = new float[mesh.VertexCount * 3];
        var n = new float[mesh.VertexCount * 3];
        r.SkinMatrices(m);
        mesh.Skin(m, p, n);
        var world = body.Transform.LocalToWorld;
        var list = new List<Vector3>(mesh.VertexCount);
        // The skinned positions are relative to the body, so its own transform is applied to bring
        // them into the space the benches are measured in.
        for (int v = 0; v < mesh.VertexCount; v++) list.Add(Vector3.Transform(new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]), world));
        return list;
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum Prop { None, BenchBehind, BenchBehindAndLeft, SolidBehind }

    [Theory]
    // The thug faces the fighter (-Z); a blow along +Z comes from his front, along -Z from behind, along -X from his right.
    [InlineData("enemies/FistThug", 0f, 1f, Prop.None)]
    [InlineData("enemies/FistThug", 0f, -1f, Prop.None)]
    [InlineData("enemies/FistThug", -1f, 0f, Prop.None)]
    [InlineData("enemies/FistThug", 0f, 1f, Prop.BenchBehind)]
    [InlineData("enemies/FistThug", 0f, 1f, Prop.BenchBehindAndLeft)]
    [InlineData("enemies/FistThug", 0f, 1f, Prop.SolidBehind)]
    [InlineData("enemies/ThugSitting", 0f, 1f, Prop.BenchBehind)]
    public void A_dead_thug_lies_on_the_ground_away_from_the_blow_and_never_inside_a_bench(string prefab, float bx, float bz, Prop prop)
    {
        SceneObject? bench = null, bench2 = null;
        if (prop != Prop.None) bench = Bench(At + new Vector3(0, 0.225f, 0.7f), new Vector3(1.8f, 0.45f, 0.5f), prop == Prop.SolidBehind);
        if (prop == Prop.BenchBehindAndLeft) bench2 = Bench(At + new Vector3(0.75f, 0.225f, 0f), new Vector3(0.5f, 0.45f, 1.8f), false);
        _rig.Rt.MakeCurrent();
        var thug = SceneObject.Instantiate(_rig.Content.GetPrefab(prefab), At, MathX.LookRotation(-Vector3.UnitZ));
        thug.Name = "Thug";
        thug.GetComponent<NavMeshAgent>()!.speed = 0f;
        thug.GetComponent<EnemyAI>()!.gameManager = _rig.Gm;
        _rig.Seconds(0.5f);
        var blow = Vector3.Normalize(new Vector3(bx, 0, bz));
        CombatFeedback.Landed(_rig.Ps, thug, blow, HitKind.Sword, heavy: true);
        thug.GetComponent<EnemyAI>()!.GetHit(5000, true);
        _rig.Seconds(3f);

        Assert.True(thug.ActiveSelf, "the body stays until the game removes it");
        var skin = Skin(thug);
        float lowest = skin.Min(v => v.Y);
        Assert.True(lowest > -0.03f, $"no part of the body is under the street ({lowest:0.000})");
        var head = thug.Transform.FindDeep("mixamorig:Head")!.Position;
        var hips = thug.Transform.FindDeep("mixamorig:Hips")!.Position;
        Assert.True(head.Y < 0.5f && hips.Y < 0.45f, $"the body lies down (head {head.Y:0.00}, hips {hips.Y:0.00})");
        foreach (var b in new[] { bench, bench2 })
        {
            if (b == null) continue;
            var half = (b.GetComponent<BoxCollider>()?.size ?? b.GetComponent<BodySupport>()!.size) * 0.5f - new Vector3(0.01f);
            int inside = skin.Count(v => MathF.Abs(v.X - b.Transform.Position.X) < half.X && MathF.Abs(v.Y - b.Transform.Position.Y) < half.Y && MathF.Abs(v.Z - b.Transform.Position.Z) < half.Z);
            Assert.True(inside == 0, $"{inside} vertices inside the bench");
        }
        if (prop == Prop.None)
        {
            Assert.True(lowest < 0.06f, $"the body rests on the street, not above it ({lowest:0.000})");
            var fell = new Vector3(head.X - At.X, 0, head.Z - At.Z);
            Assert.True(Vector3.Dot(Vector3.Normalize(fell), blow) > 0.5f, "it falls the way the blow pushed it");
        }
    }
    public enum Slab { SwitchedOff, MovedAway, Destroyed }

    [Theory]
    [InlineData(Slab.SwitchedOff)]
    [InlineData(Slab.MovedAway)]
    [InlineData(Slab.Destroyed)]
    public void A_body_lying_still_follows_the_ground_when_it_changes_under_it(Slab gone)
    {
        var thug = Thug(At);
        _rig.Seconds(0.5f);
        Kill(thug, Vector3.UnitZ);
        _rig.Seconds(3f);
        float street = Skin(thug).Min(v => v.Y);
        Assert.True(street > -0.03f && street < 0.06f, $"the body rests on the street first ({street:0.000})");

        // A board pushed under the still body lifts it onto its top.
        var board = _rig.Scene.CreateObject("Board");
        board.Transform.Position = thug.Transform.Position + new Vector3(0, 0.05f, 0);
        board.AddComponent(new BoxCollider { size = new Vector3(4f, 0.1f, 4f) });
        _rig.Seconds(1f);
        float lifted = Skin(thug).Min(v => v.Y);
        Assert.True(lifted > 0.07f && lifted < 0.16f, $"the body lies on the board ({lifted:0.000})");

        // And when the board goes, the body comes back down to the street.
        if (gone == Slab.SwitchedOff) board.SetActive(false);
        else if (gone == Slab.MovedAway) board.Transform.Position += new Vector3(20f, 0, 0);
        else board.Destroy();
        _rig.Seconds(1f);
        float back = Skin(thug).Min(v => v.Y);
        Assert.True(back > -0.03f && back < 0.06f, $"the body is back on the street ({back:0.000})");
    }

    private SceneObject Thug(Vector3 at)
    {
        _rig.Rt.MakeCurrent();
        var thug = SceneObject.Instantiate(_rig.Content.GetPrefab("enemies/FistThug"), at, MathX.LookRotation(-Vector3.UnitZ));
        thug.GetComponent<NavMeshAgent>()!.speed = 0f;
        thug.GetComponent<EnemyAI>()!.gameManager = _rig.Gm;
        return thug;
    }

    private void Kill(SceneObject thug, Vector3 blow)
    {
        CombatFeedback.Landed(_rig.Ps, thug, blow, HitKind.Sword, heavy: true);
        thug.GetComponent<EnemyAI>()!.GetHit(5000, true);
    }

    [Theory]
    // Level 1's picture: two thugs with their backs to a bench, the fighter in front, each cut from the front so the
    // blow pushes him onto the bench: they fall aside, away from each other and the fighter.
    [InlineData(false)]
    // Walls either side leave nowhere but back, onto a low platform (a crate stack, a wide bench): they lie on it.
    [InlineData(true)]
    public void Two_thugs_cut_down_in_a_row_in_front_of_a_bench_rest_on_it_or_beside_it_never_in_it_in_each_other_or_in_the_fighter(bool walled)
    {
        var bench = walled
            ? Bench(new Vector3(0, 0.225f, 4.45f), new Vector3(2.2f, 0.45f, 2.3f), solid: false)
            : Bench(new Vector3(0, 0.225f, 3.6f), new Vector3(2.4f, 0.45f, 0.5f), solid: false);
        if (walled)
            foreach (float x in new[] { -1.25f, 1.25f }) { var w = Bench(new Vector3(x, 1.5f, 3.5f), new Vector3(0.3f, 3f, 4f), solid: true); w.Name = "Wall"; }
        _rig.Fighter.Transform.Position = new Vector3(0, 0, 1.9f);
        var first = Thug(new Vector3(-0.45f, 0, 3f));
        first.Name = "First";
        var second = Thug(new Vector3(0.45f, 0, 3f));
        second.Name = "Second";
        _rig.Seconds(0.5f);
        Kill(first, Vector3.UnitZ);
        _rig.Seconds(2.5f);
        Kill(second, Vector3.UnitZ);
        _rig.Seconds(3f);

        var fighterAt = _rig.Fighter.Transform.Position;
        var firstBody = first.GetComponent<DeathRest>()!;
        foreach (var body in new[] { first, second })
        {
            var skin = Skin(body);
            var half = bench.GetComponent<BodySupport>()!.size * 0.5f - new Vector3(0.01f);
            var b = bench.Transform.Position;
            int inBench = skin.Count(v => MathF.Abs(v.X - b.X) < half.X && MathF.Abs(v.Y - b.Y) < half.Y && MathF.Abs(v.Z - b.Z) < half.Z);
            Assert.True(inBench == 0, $"{body.Name}: {inBench} vertices inside the bench");
            Assert.True(skin.Min(v => v.Y) > -0.03f, $"{body.Name} under the street");
            int inFighter = skin.Count(v => new Vector2(v.X - fighterAt.X, v.Z - fighterAt.Z).Length() < 0.25f && v.Y < 1.7f);
            Assert.True(inFighter == 0, $"{body.Name}: {inFighter} vertices inside the fighter");
            var hips = body.Transform.FindDeep("mixamorig:Hips")!.Position;
            Assert.True(hips.Y < 0.95f, $"{body.Name} lies down rather than floats (hips {hips.Y:0.00})");
            // On the platform it rests on its top; beside the bench on the street.
            float under = walled ? 0.45f : 0f;
            Assert.InRange(skin.Min(v => v.Y), under - 0.03f, under + 0.08f);
        }
        // The second lies on the first: none of its skin sinks into the first one's parts.
        int sunk = Skin(second).Count(v => firstBody.TopAt(v, out float top) && v.Y < top - 0.12f);
        Assert.True(sunk < 20, $"{sunk} vertices of the second body inside the first");
    }

    [Theory]
    // The car's box over the thug where it ran him down: the player's car is carried by a rigid body; a box of the
    // same shape on its own stands for a fixed prop, which the dead may rest on.
    [InlineData(true)]
    [InlineData(false)]
    public void A_thug_run_down_by_a_car_stays_on_the_street_and_lies_there_once_it_drives_on(bool carried)
    {
        _rig.Rt.MakeCurrent();
        var thug = SceneObject.Instantiate(_rig.Content.GetPrefab("enemies/FistThug"), At, MathX.LookRotation(-Vector3.UnitZ));
        thug.GetComponent<NavMeshAgent>()!.speed = 0f;
        thug.GetComponent<EnemyAI>()!.gameManager = _rig.Gm;
        _rig.Seconds(0.2f);
        // The car arrives over him and kills him in the same frame, as its collision does.
        var car = _rig.Scene.CreateObject("Car");
        car.Layer = Layers.NameToLayer("Vehicle");
        car.Transform.Position = thug.Transform.Position;
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.1f, 4.2f), center = new Vector3(0f, 0.85f, 0f) });
        if (carried) car.AddComponent(new Rigidbody { isKinematic = true });
        thug.GetComponent<EnemyAI>()!.GetHit(1000, false);
        float highest = 0f;
        for (int f = 0; f < 30; f++)
        {
            _rig.Seconds(1f / 60f);
            highest = MathF.Max(highest, thug.Transform.Position.Y);
        }
        if (!carried)
        {
            // A fixed box is ground like a crate: the body is raised onto it, so the case above means something.
            Assert.True(highest > 1f, $"the fixed box did not hold the body up ({highest:0.00})");
            return;
        }
        // A body falling on the street rises a little while its limbs swing under it; the roof is 1.4 m up.
        Assert.True(highest < 0.5f, $"the body was lifted onto the car's roof ({highest:0.00} m)");
        car.Transform.Position = At + new Vector3(0f, 0f, -8f);
        _rig.Seconds(3f);
        var head = thug.Transform.FindDeep("mixamorig:Head")!.Position;
        var hips = thug.Transform.FindDeep("mixamorig:Hips")!.Position;
        Assert.True(head.Y < 0.5f && hips.Y < 0.45f, $"the body lies on the street (head {head.Y:0.00}, hips {hips.Y:0.00})");
        Assert.True(Skin(thug).Min(v => v.Y) > -0.03f, "no part of the body is under the street");
    }

    [Theory]
    // A thug leaning with his back to a wall, killed by a blow from his front (into the wall), from a side, or by the
    // scripted death a finisher plays.
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 0f, true)]
    public void A_thug_leaning_on_a_wall_falls_away_from_it_and_lies_on_the_street(float bx, float bz, bool scripted)
    {
        _rig.Rt.MakeCurrent();
        // Facing -X with his back 0.2 m from a wall on his +X side, as level 1's leaner stands.
        var thug = SceneObject.Instantiate(_rig.Content.GetPrefab("enemies/ThugLeaning"), At, MathX.Euler(0, -90, 0));
        thug.GetComponent<NavMeshAgent>()!.speed = 0f;
        var ai = thug.GetComponent<EnemyAI>()!;
        ai.gameManager = _rig.Gm;
        var wall = _rig.Scene.CreateObject("Wall");
        wall.Transform.Position = At + new Vector3(0.5f, 1.5f, 0f);
        wall.AddComponent(new BoxCollider { size = new Vector3(0.6f, 3f, 6f) });
        _rig.Seconds(0.5f);
        if (scripted) ai.CallGetHitFromAnimator();
        else
        {
            CombatFeedback.Landed(_rig.Ps, thug, new Vector3(bx, 0f, bz), HitKind.Sword, heavy: true);
            ai.GetHit(1000, true);
        }
        _rig.Seconds(4f);
        var head = thug.Transform.FindDeep("mixamorig:Head")!.Position;
        var hips = thug.Transform.FindDeep("mixamorig:Hips")!.Position;
        Assert.True(head.Y < 0.5f && hips.Y < 0.45f, $"the body lies on the street (head {head.Y:0.00}, hips {hips.Y:0.00})");
        Assert.True(head.X < At.X + 0.5f, $"the head is in the wall ({head.X - At.X:0.00} m towards it)");
    }

    [Theory]
    // A body face down or on its back lies flat: no arm under it props the torso up off the street. The blow along
    // -Z comes from behind the thug (he falls on his face), along +Z from his front (on his back).
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    public void A_body_on_its_face_or_back_lies_flat_on_the_street(float bx, float bz)
    {
        _rig.Rt.MakeCurrent();
        var thug = SceneObject.Instantiate(_rig.Content.GetPrefab("enemies/FistThug"), At, MathX.LookRotation(-Vector3.UnitZ));
        thug.GetComponent<NavMeshAgent>()!.speed = 0f;
        thug.GetComponent<EnemyAI>()!.gameManager = _rig.Gm;
        _rig.Seconds(0.5f);
        CombatFeedback.Landed(_rig.Ps, thug, new Vector3(bx, 0, bz), HitKind.Sword, heavy: true);
        thug.GetComponent<EnemyAI>()!.GetHit(5000, true);
        _rig.Seconds(3f);
        var head = thug.Transform.FindDeep("mixamorig:Head")!.Position;
        var hips = thug.Transform.FindDeep("mixamorig:Hips")!.Position;
        Assert.True(hips.Y < 0.3f && head.Y < 0.3f, $"the torso is held up off the street (hips {hips.Y:0.00}, head {head.Y:0.00}, body raised {thug.Transform.Position.Y:0.00})");
        Assert.True(Skin(thug).Min(v => v.Y) > -0.03f, "no part of the body is under the street");
    }
}
