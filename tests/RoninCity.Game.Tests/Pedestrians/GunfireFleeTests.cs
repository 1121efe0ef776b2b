using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using static RoninCity.Game.Tests.Pedestrians.PedestrianFixture;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>Civilians run from gunfire, as the tips promise, and one who fled to a gang member stops beside him.</summary>
public sealed class GunfireFleeTests
{
    private readonly PedestrianFixture _f = new();

    private WeaponScript Gun(Vector3 at)
    {
        _f.Rt.MakeCurrent();
        var gun = _f.Scene.CreateObject("Gun");
        gun.Transform.Position = at;
        gun.AddComponent<AudioSource>();
        return gun.AddComponent<WeaponScript>();
    }

    public enum Kind { Calm, Protected, FledBefore, PanickingFromAHit, NoSafePoint }

    [Theory]
    // how far from the shot, what kind of civilian, whether he runs
    [InlineData(5f, Kind.Calm, true)]
    [InlineData(13f, Kind.Calm, true)]
    [InlineData(20f, Kind.Calm, false)]                // out of earshot
    [InlineData(5f, Kind.Protected, false)]            // the cousin keeps to the fighter
    [InlineData(5f, Kind.FledBefore, false)]           // already ran once, from an aim
    [InlineData(5f, Kind.PanickingFromAHit, false)]    // stands in panic; the hit's own flight comes later
    [InlineData(5f, Kind.NoSafePoint, false)]
    public void A_shot_sends_the_civilians_in_earshot_running_for_a_safe_point(float distance, Kind kind, bool runs)
    {
        var door = _f.Marker("Door", new Vector3(-20, 0, 20));
        var npc = _f.Civilian("Shopper", new Vector3(distance, 0, 0), c =>
        {
            if (kind != Kind.NoSafePoint) c.safePoints = new() { door };
            c.levelFailIfKilled = kind == Kind.Protected;
            c.canBeTargeted = kind is not (Kind.FledBefore or Kind.Protected);
        });
        _f.Step();
        if (kind == Kind.PanickingFromAHit) npc.GetComponent<Animator>()!.SetBool("PanicStand", true);
        var before = npc.Transform.Position;
        Gun(Vector3.Zero).Fire();
        _f.Seconds(2f);
        Assert.Equal(runs, Target(npc) == door);
        Assert.Equal(runs, !npc.canBeTargeted && kind == Kind.Calm);
        float moved = Vector3.Distance(before, npc.Transform.Position);
        Assert.True(runs ? moved > 1.5f : moved < 0.3f, $"moved {moved:0.0} m");
    }

    [Fact]
    public void The_fighters_own_shots_frighten_civilians_too()
    {
        var door = _f.Marker("Door", new Vector3(-20, 0, 20));
        var npc = _f.Civilian("Shopper", _f.Player.Transform.Position + new Vector3(4, 0, 0), c => c.safePoints = new() { door });
        _f.Step();
        Gunfire.Alarm(_f.Rt, _f.Player.Transform.Position);
        Assert.Same(door, Target(npc));
    }

    [Fact]
    public void A_civilian_who_fled_to_a_gang_member_stops_beside_him_and_does_not_trail_him_into_the_fight()
    {
        var guard = _f.Enemy("Guard", new Vector3(-6, 0, 10));
        var npc = _f.Civilian("Runner", new Vector3(-6, 0, 4), c => c.safePoints = new() { guard.SceneObject });
        _f.Step();
        npc.RunToSafePoint();
        _f.Seconds(6f);
        Assert.Null(Target(npc));
        var stood = npc.Transform.Position;
        // The guard goes off after the fighter: the civilian stays where he stopped.
        guard.Transform.Position = new Vector3(6, 0, -6);
        _f.Seconds(3f);
        Assert.True(Vector3.Distance(stood, npc.Transform.Position) < 0.3f);
        Assert.False(guard.playerDetected);
    }
}
