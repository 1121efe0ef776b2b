/*
 * Covers five small world components: cash pickups, street lights with their fades, per-camera
 * fog, mesh hiding and light volumes. Pickups, street lights and light volumes are driven by
 * moving bodies in and out through WorldRig. The fog tests call the draw hooks by hand in place of
 * a rendered frame, and the hiding tests read the result as soon as the component is added. Fog
 * and ambient light live in the rig's shared render settings, so those tests set the scene's
 * values first and check that they come back.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>Cash pickups, street lights, per-camera fog and hidden meshes.</summary>
public sealed class WorldPieceTests
{
    private readonly WorldRig _w = new();

    private SceneObject Pickup(float amount)
    {
        var p = _w.Volume("Cash");
        p.AddComponent(new MoneyScript { amount = amount });
        return p;
    }

    [Fact]
    public void A_pickup_counts_once_even_when_two_colliders_of_the_fighter_enter_in_one_step()
    {
        var fighter = _w.Player;
        // Two colliders can raise two enter events in the same step, before the destroyed pickup
        // is gone. Counting both would give 300 instead of 150.
        WorldRig.Body(fighter, colliders: 2);
        var source = (AudioSource)fighter.AddComponent(new AudioSource { clipName = "pickup" });
        var cash = Pickup(150);
        _w.F.Rig.Step();

        _w.Enter(fighter);
        Assert.Equal(150f, _w.F.Gm.cashEarned);
        Assert.False(cash.Exists());
        Assert.Equal("150/500$", _w.F.Text(_w.F.Ui.cash_text_UI));
        // The sound plays from the fighter's own source, which is still there after the pickup has
        // been destroyed.
        Assert.Equal("pickup", source.LastPlayedClip);
    }

    [Fact]
    public void A_pickup_touched_by_anything_but_the_fighter_stays()
    {
        var cash = Pickup(150);
        _w.Enter(_w.Mover("Thug", "Enemy"));
        Assert.True(cash.Exists());
        Assert.Equal(0f, _w.F.Gm.cashEarned);
    }

    /// <summary>
    /// The light is switched off before the streetLight script is added, so a light found on later
    /// was lit by a visitor. A fade of 0 leaves no transition to wait for.
    /// </summary>
    private Light StreetLight(float fade)
    {
        var v = _w.Volume("StreetLight");
        var light = (Light)v.AddComponent(new Light { range = 8, fadeSeconds = fade });
        light.Enabled = false;
        v.AddComponent<streetLight>();
        return light;
    }

    [Fact]
    public void A_street_light_is_on_only_while_the_fighter_is_inside_and_the_car_leaves_it_alone()
    {
        var light = StreetLight(0f);
        var car = _w.Mover("Car", "PlayerCar");
        _w.Enter(car);
        Assert.False(light.Enabled);
        // The car leaves before the fighter comes, so the light seen next is his doing alone.
        _w.Leave(car);

        var fighter = _w.Mover("Fighter", "Player");
        _w.Enter(fighter);
        Assert.True(light.Enabled);
        _w.Leave(fighter);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void A_fading_light_reads_on_or_off_at_once_and_eases_its_picture_in_real_time()
    {
        var light = StreetLight(0.5f);
        var fighter = _w.Mover("Fighter", "Player");
        _w.Enter(fighter);                                 // 3 frames of 0.02 s have passed since the switch
        Assert.True(light.Enabled);
        // Three frames are 0.06 s of a 0.5 s fade, about 0.12 if it rises evenly, which the range
        // brackets with room for easing.
        Assert.InRange(light.Level, 0.05f, 0.3f);
        Assert.Contains(light, _w.Rt.LightList);
        _w.F.Rig.Seconds(0.6f);
        Assert.Equal(1f, light.Level);

        _w.Leave(fighter);
        // Enabled drops as soon as he leaves, while IsShowing stays true until the picture has
        // faded out. Game logic can therefore read the switch without waiting for the fade.
        Assert.False(light.Enabled);
        Assert.True(light.IsShowing);
        _w.Rt.Time.TimeScale = 0f;                         // a paused game still fades: the fade runs on real time
        _w.F.Rig.Seconds(0.6f);
        Assert.False(light.IsShowing);
        _w.Rt.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_light_on_as_the_level_opens_shows_at_once_and_a_removed_one_leaves_the_list()
    {
        var o = _w.Plain("Lamp");
        var light = (Light)o.AddComponent(new Light { fadeSeconds = 1f });
        // No step has run yet, so the full level comes from the start state; fadeSeconds applies
        // to later switches.
        Assert.Equal(1f, light.Level);
        o.Destroy();
        // The step lets the destruction take effect before the list is read.
        _w.F.Rig.Step();
        Assert.DoesNotContain(light, _w.Rt.LightList);
    }

    /// <summary>
    /// The two colours differ in every channel but alpha, so fog from the wrong owner shows up in
    /// the comparison.
    /// </summary>
    private static readonly Color SceneFog = new(0.2f, 0.3f, 0.4f, 1f);
    private static readonly Color CameraFog = new(0.9f, 0.1f, 0.1f, 1f);

    [Theory]
    // scene fog on, camera overrides, camera mode
    [InlineData(true, false, FogDensity.FogModes.Linear)]
    [InlineData(true, true, FogDensity.FogModes.Linear)]
    [InlineData(false, true, FogDensity.FogModes.ExponentialSquared)]
    public void A_camera_draws_with_its_own_fog_and_the_next_camera_gets_the_scene_fog_back(bool sceneFog, bool own, FogDensity.FogModes mode)
    {
        var render = _w.Rt.Render;
        render.fog = sceneFog;
        render.fogColor = SceneFog;
        render.fogDensity = 0.02f;
        // The scene's mode is one that none of the camera rows uses, so a mode left behind by the
        // camera would be noticed.
        render.fogMode = FogMode.Exponential;
        var camObj = _w.Plain("WaterCamera");
        camObj.AddComponent<Camera>();
        camObj.AddComponent(new FogDensity { fog = own, fogColor = CameraFog, fogDensity = 0.1f, fogMode = mode });
        var camera = camObj.GetComponent<Camera>()!;

        _w.Rt.RunDrawHooks(camera, before: true);
        // The settings are copied between the two hooks, because the second hook puts the scene's
        // values back.
        var during = (render.fog, render.fogColor, render.fogDensity, render.fogMode);
        _w.Rt.RunDrawHooks(camera, before: false);

        var expectedMode = mode switch { FogDensity.FogModes.Linear => FogMode.Linear, _ => FogMode.ExponentialSquared };
        // Without its own fog the camera must draw with the scene's values untouched. With it, fog
        // is on even where the scene has it off, as in the last row.
        Assert.Equal(own ? (true, CameraFog, 0.1f, expectedMode) : (sceneFog, SceneFog, 0.02f, FogMode.Exponential), during);
        Assert.Equal((sceneFog, SceneFog, 0.02f, FogMode.Exponential), (render.fog, render.fogColor, render.fogDensity, render.fogMode));
    }

    [Fact]
    public void Two_cameras_with_their_own_fog_each_hand_the_scene_fog_back()
    {
        var render = _w.Rt.Render;
        render.fog = false;
        render.fogColor = SceneFog;
        Camera Cam(string name, Color c)
        {
            var o = _w.Plain(name);
            // The fog component goes on before the camera here, the reverse of the test above, so
            // it must not need the camera to be there first.
            o.AddComponent(new FogDensity { fog = true, fogColor = c, fogDensity = 0.05f, fogMode = FogDensity.FogModes.Exponential });
            return (Camera)o.AddComponent<Camera>();
        }
        var a = Cam("A", CameraFog);
        var b = Cam("B", Color.White);
        // The cameras draw one after the other. If the first did not restore the scene's fog, the
        // second would save the wrong values and hand those back.
        foreach (var cam in new[] { a, b })
        {
            _w.Rt.RunDrawHooks(cam, before: true);
            Assert.True(render.fog);
            _w.Rt.RunDrawHooks(cam, before: false);
            Assert.Equal((false, SceneFog), (render.fog, render.fogColor));
        }
    }

    [Fact]
    public void Hidden_meshes_stay_hidden_while_colliders_work_and_switched_off_children_keep_theirs()
    {
        var area = _w.Volume("BlockedArea");
        area.AddComponent<MeshRenderer>();
        var shown = _w.Plain("Wall");
        shown.Transform.SetParent(area.Transform);
        shown.AddComponent<MeshRenderer>();
        var off = _w.Plain("Sign", active: false);
        off.Transform.SetParent(area.Transform);
        off.AddComponent<MeshRenderer>();
        // The hider is added last and no step follows, so it collects and switches off the
        // renderers while being added.
        var hider = (DisableAllMeshes)area.AddComponent<DisableAllMeshes>();

        // The two are the area's own renderer and the wall's. The sign is inactive, so it is left
        // out and keeps its renderer enabled.
        Assert.Equal(2, hider.renderers.Count);
        Assert.False(area.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(shown.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(off.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(area.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Every_kind_of_renderer_below_is_switched_off_not_only_meshes()
    {
        var van = _w.Volume("VanTrap");
        var body = _w.Plain("Body");
        body.Transform.SetParent(van.Transform);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        var sprite = body.AddComponent<SpriteRenderer>();
        var trail = _w.Plain("Exhaust");
        // The trail hangs two levels below the van, so the search has to go deeper than direct
        // children.
        trail.Transform.SetParent(body.Transform);
        var smoke = trail.AddComponent<TrailRenderer>();
        var mesh = van.AddComponent<MeshRenderer>();
        var hider = (DisableAllMeshes)van.AddComponent<DisableAllMeshes>();

        // One mesh on the van, a skinned mesh and a sprite on the body, and one trail make four.
        Assert.Equal(4, hider.renderers.Count);
        Assert.All(new Behaviour[] { mesh, skinned, sprite, smoke }, r => Assert.False(r.Enabled));
        Assert.True(van.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_light_volume_fades_the_place_in_real_time_on_entry_and_back_on_leaving()
    {
        var render = _w.Rt.Render;
        var day = new Color(0.8f, 0.8f, 0.8f, 1f);
        render.ambientLight = day;
        render.fogDensity = 0.01f;
        _w.F.Sun.intensity = 1.2f;
        var v = _w.Volume("Underpass");
        var dark = new Color(0.1f, 0.1f, 0.2f, 1f);
        v.AddComponent(new RenderFadeVolume { ambientLight = dark, fogDensity = 0.05f, sun = _w.F.Sun, sunIntensity = 0.2f, seconds = 0.5f });
        // With two colliders, entry can be reported twice. The volume must still keep the daylight
        // values from before the first report, or the way back would end on half-faded ones.
        var fighter = _w.Mover("Fighter", "Player", colliders: 2);

        _w.Enter(fighter);
        // The bounds lie just inside the dark 0.1 and the day 0.8, so neither an unstarted fade
        // nor a finished one passes.
        Assert.InRange(render.ambientLight.R, 0.11f, 0.79f);      // on its way, not a jump
        _w.F.Rig.Seconds(0.6f);
        Assert.Equal((dark, 0.05f, 0.2f), (render.ambientLight, render.fogDensity, _w.F.Sun.intensity));

        _w.Leave(fighter);
        // Game time stops once he has left, so the 0.5 s fade back can finish within these 0.6 s
        // only by running on real time.
        _w.Rt.Time.TimeScale = 0f;
        _w.F.Rig.Seconds(0.6f);
        Assert.Equal((day, 0.01f, 1.2f), (render.ambientLight, render.fogDensity, _w.F.Sun.intensity));
        _w.Rt.Time.TimeScale = 1f;
    }
}
