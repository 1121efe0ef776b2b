using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>A civilian standing in the fighter's way steps aside, or walks on out of a passage too narrow to sidestep in.</summary>
public sealed class GiveWayTests
{
    private readonly PedestrianFixture _f = new();

    private void Stall(float x, float z)
    {
        _f.Rt.MakeCurrent();
        var stall = _f.Scene.CreateObject("Stall");
        stall.Transform.Position = new Vector3(x, 1f, z);
        stall.AddComponent(new BoxCollider { size = new Vector3(4.4f, 2f, 2.4f) });
    }

    // The fighter walks from (0, 0, -4) along +Z at a walking pace for the given seconds.
    private void Walk(float seconds, float pace = 1.6f)
    {
        var p = _f.Player;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            p.Transform.Position += new Vector3(0f, 0f, pace * 0.02f);
            _f.Step();
        }
    }

    [Theory]
    // a passage between two stalls (its width), or open ground (0); whether the civilian must end off the line
    [InlineData(0f)]
    [InlineData(1.6f)]
    public void A_civilian_in_the_fighters_path_gets_out_of_it(float gap)
    {
        if (gap > 0f)
        {
            Stall(-(gap / 2f + 2.2f), 0f);
            Stall(gap / 2f + 2.2f, 0f);
        }
        NavigationSystem.Of(_f.Rt).Bake();
        _f.Player.Transform.Position = new Vector3(0f, 0f, -4f);
        var npc = _f.Civilian("Keeper", new Vector3(0f, 0f, 0f));
        _f.Step();
        Walk(5f);
        var fighter = _f.Player.Transform.Position;
        var own = npc.Transform.Position;
        // The fighter's body stops at a civilian's: only one who got out of the way lets him through (8 m walked).
        Assert.True(fighter.Z > 2.5f, $"the fighter was held up at {fighter} by the civilian at {own}");
        // Nor did he give way into a stall (his capsule's radius inside one's edge).
        bool inStall = MathF.Abs(own.X) > gap / 2f - 0.25f && MathF.Abs(own.Z) < 1.2f + 0.25f;
        if (gap > 0f) Assert.False(inStall, $"he stands at {own}, inside a stall");
    }

    [Theory]
    [InlineData(3f, 0f)]    // walking past a metre and a half to the side
    [InlineData(0f, -1.6f)] // backing away from him
    public void A_fighter_who_is_not_coming_at_him_leaves_him_where_he_stands(float side, float pace)
    {
        NavigationSystem.Of(_f.Rt).Bake();
        _f.Player.Transform.Position = new Vector3(side, 0f, pace < 0 ? -0.9f : -3f);
        var npc = _f.Civilian("Keeper", new Vector3(0f, 0f, 0f));
        _f.Step();
        var before = npc.Transform.Position;
        Walk(2f, pace == 0f ? 1.6f : pace);
        Assert.True(Vector3.Distance(before, npc.Transform.Position) < 0.05f);
    }
}
