using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The gun's aim help with the fighter prefab's settings: a shot turns to the nearest enemy in clear view inside a
/// narrow cone of the fighter's facing, never to one outside it or behind a wall; the tracer spans the shot; the
/// crosshair sits where the shot will land.
/// </summary>
public sealed class GunAimTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    private PlayerWeaponScript Gun => _rig.Ps.player_weapon;

    private SceneObject Thug(float bearing, float distance, string name = "Thug")
    {
        float r = bearing * MathX.Deg2Rad;
        return _rig.MakeEnemy(name, new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * distance, 100);
    }

    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(5f, 10f, true)]      // a few degrees off: the help turns the shot
    [InlineData(-6f, 20f, true)]
    [InlineData(12f, 10f, false)]    // well off the facing: the shot goes straight on and misses
    [InlineData(-25f, 4f, false)]
    [InlineData(4f, 35f, false)]     // beyond the help's range, and off the straight line
    public void A_shot_goes_to_an_enemy_only_inside_the_narrow_cone(float bearing, float distance, bool hit)
    {
        var thug = Thug(bearing, distance);
        _rig.Step(2);
        Gun.Fire();
        Assert.Equal(hit ? 50 : 100, CombatRig.Health(thug));
    }

    [Fact]
    public void The_nearest_in_the_cone_takes_the_shot_and_a_wall_shields_one_from_the_help()
    {
        var far = Thug(2f, 14f, "Far");
        var near = Thug(-4f, 8f, "Near");
        var hidden = Thug(5f, 5f, "Hidden");
        var wall = _rig.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(MathF.Sin(5f * MathX.Deg2Rad) * 3.5f, 0, 3.5f);
        wall.AddComponent(new BoxCollider { size = new Vector3(0.6f, 3, 0.2f), center = new Vector3(0, 1.5f, 0) });
        _rig.Step(2);
        Gun.AimPoint(out var target);
        Assert.Same(near, target);
        Gun.Fire();
        Assert.Equal(50, CombatRig.Health(near));
        Assert.Equal(100, CombatRig.Health(far));
        Assert.Equal(100, CombatRig.Health(hidden));
        // The fighter turned the few degrees to face the one he shot.
        var to = near.Transform.Position - _rig.Fighter.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), _rig.Fighter.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_tracer_runs_from_the_barrel_to_where_the_shot_lands()
    {
        _rig.Ps.Equip_Unequip_Gun();
        var thug = Thug(0f, 9f);
        _rig.Step(2);
        Gun.Fire();
        var tracer = _rig.Rt.Scenes.Find("Tracer(Clone)") ?? _rig.Rt.Scenes.Find("Tracer");
        Assert.NotNull(tracer);
        var start = Gun.flashPoint!.Position;
        float length = tracer!.Transform.LocalScale.Z;
        var end = tracer.Transform.Position + tracer.Transform.Forward * length;
        // It ends on the thug's body, between the barrel and his far side.
        var thugAt = thug.Transform.Position;
        Assert.InRange(new Vector2(end.X - thugAt.X, end.Z - thugAt.Z).Length(), 0f, 0.6f);
        Assert.Equal(start, tracer.Transform.Position);
        _rig.Seconds(0.2f);
        Assert.False(tracer.Exists());
    }

    [Fact]
    public void The_crosshair_shows_only_with_the_gun_and_sits_over_the_enemy_the_shot_will_take()
    {
        var cam = _rig.Scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.SetPositionAndRotation(new Vector3(0.6f, 2.6f, -4f), MathX.Euler(12, 0, 0));
        var camera = cam.AddComponent<Camera>();
        var canvas = _rig.Scene.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var mark = _rig.Scene.CreateObject("Crosshair", canvas.Transform);
        mark.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, sizeDelta = new Vector2(26, 26) });
        var ring = mark.AddComponent<Image>();
        mark.SetActive(false);
        var hud = new GunCrosshair { crosshair = mark, tinted = new() { ring } };
        canvas.AddComponent(hud);
        var thug = Thug(4f, 9f);
        _rig.Step(2);
        Assert.False(mark.ActiveSelf);

        _rig.Ps.Equip_Unequip_Gun();
        _rig.Step();
        Assert.True(mark.ActiveSelf);
        Assert.Same(thug, hud.Target);
        Assert.Equal(hud.lockedColor, ring.color);
        // The ray back through the crosshair passes the thug's chest.
        var at = mark.GetComponent<RectTransform>()!.anchoredPosition;
        var (origin, dir) = camera.ViewportRay(new Vector2(at.X / Canvas.ReferenceWidth, at.Y / Canvas.ReferenceHeight), Canvas.ReferenceWidth / Canvas.ReferenceHeight);
        var chest = thug.Transform.Position + new Vector3(0, 1.25f, 0);
        var miss = Vector3.Cross(chest - origin, dir).Length();
        Assert.True(miss < 0.05f, $"the crosshair's ray passes {miss:0.00} m from the chest");

        thug.Transform.Position = new Vector3(6, 0, 9);    // out of the cone: the crosshair goes white on open street
        _rig.Step();
        Assert.Null(hud.Target);
        Assert.Equal(hud.freeColor, ring.color);

        _rig.Ps.Equip_Unequip_Gun();
        _rig.Step();
        Assert.False(mark.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, 40f)]      // gun drawn, mouse moving: he turns with the view
    [InlineData(true, false, 0f)]      // gun drawn, mouse still: the view alone turns nobody
    [InlineData(false, true, 0f)]      // sword in hand: the mouse only looks
    public void With_the_gun_drawn_the_mouse_turns_the_fighter_with_the_view(bool gun, bool mouse, float expectedYaw)
    {
        var cam = _rig.Scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 2.5f, -4f), MathX.Euler(12, 40, 0));
        if (gun) _rig.Ps.Equip_Unequip_Gun();
        _rig.Step();
        _rig.Rt.Input.LookDelta = mouse ? new Vector2(3f, 0f) : Vector2.Zero;
        _rig.Step();
        _rig.Rt.Input.LookDelta = Vector2.Zero;
        float yaw = _rig.Fighter.Transform.EulerAngles.Y;
        Assert.Equal(expectedYaw, yaw > 180f ? yaw - 360f : yaw, 1);
    }
}
