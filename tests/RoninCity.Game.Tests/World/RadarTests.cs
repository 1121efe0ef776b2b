/*
 * Checks the radar, which gives each tracked object two blips, one riding on it and one held at
 * the rim, and chooses between them by distance. Both blips stay in the scene as children of the
 * object; moving one to the Radar layer and the other to the Invisible layer decides which shows.
 * RadarScene builds the radar at the origin and steps once so the blips exist before a test looks
 * at them. Later tests cover removed objects, killed enemies and the camera above the map.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Tests.Enemies;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

public sealed class RadarTests
{
    /// <summary>
    /// Serves as the radar's switchDistance: up to and including it the near blip shows, beyond it
    /// the border blip.
    /// </summary>
    private const float Range = 10f;

    /// <summary>A radar at the origin with one blip template (a root and its "radarSprite" picture) and tracked markers.</summary>
    private sealed class RadarScene
    {
        public readonly GameRig Rig = new();
        public readonly Radar Radar;
        public readonly List<SceneObject> Tracked = new();

        /// <summary>
        /// The radar receives its own copy of the list, in the same order, so an index means the
        /// same object in Tracked, Near and Border.
        /// </summary>
        public RadarScene(params Vector3[] at)
        {
            Rig.Rt.MakeCurrent();
            var template = Rig.Make("Blip");
            template.Layer = Layers.Radar;
            var pic = Rig.Make("radarSprite", template.Transform);
            pic.Layer = Layers.Radar;
            pic.AddComponent<SpriteRenderer>();
            template.SetActive(false);
            foreach (var p in at)
            {
                var o = Rig.Make("Tracked" + Tracked.Count);
                o.Transform.Position = p;
                Tracked.Add(o);
            }
            var owner = Rig.Make("Owner");
            Radar = owner.AddComponent(new Radar
            {
                trackedObjects = new List<SceneObject>(Tracked), radarPrefab = template, switchDistance = Range,
                helpTransform = Rig.Make("Help").Transform,
            }) as Radar ?? throw new InvalidOperationException();
            template.SetActive(true);
            Rig.Step();
        }

        public SceneObject Near(int i) => Radar.RadarObjects[i];
        public SceneObject Border(int i) => Radar.borderObjects[i];
    }

    /// <summary>
    /// The picture is a child with a layer of its own, so it is checked apart from the blip's root.
    /// </summary>
    private static int PictureLayer(SceneObject blip) => blip.Transform.Find("radarSprite")!.SceneObject.Layer;

    /// <summary>
    /// The radar stands at the origin, so the object's z is its distance. At 10 the near blip is
    /// still shown, and at 10.01 the border blip takes over.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(Range, true)] // exactly at the range: still the near blip
    [InlineData(Range + 0.01f, false)]
    [InlineData(3 * Range, false)]
    public void Exactly_one_blip_is_on_the_radar_layer(float distance, bool nearShown)
    {
        var s = new RadarScene(new Vector3(0, 0, distance));
        int shown = Layers.Radar, hidden = Layers.Invisible;
        Assert.Equal(nearShown ? shown : hidden, s.Near(0).Layer);
        Assert.Equal(nearShown ? shown : hidden, PictureLayer(s.Near(0)));
        Assert.Equal(nearShown ? hidden : shown, s.Border(0).Layer);
        Assert.Equal(nearShown ? hidden : shown, PictureLayer(s.Border(0)));
    }

    [Fact]
    public void Blips_ride_on_their_object_and_an_empty_list_makes_none()
    {
        var s = new RadarScene(new Vector3(2, 0, 3));
        Assert.Same(s.Tracked[0].Transform, s.Near(0).Transform.Parent);
        Assert.Same(s.Tracked[0].Transform, s.Border(0).Transform.Parent);
        s.Tracked[0].Transform.Position = new Vector3(-4, 0, 1);
        s.Rig.Step();
        // The blip has no offset from its parent, so its world position equals the object's new
        // one.
        Assert.Equal(new Vector3(-4, 0, 1), s.Near(0).Transform.Position);

        var empty = new RadarScene();
        Assert.Empty(empty.Radar.RadarObjects);
        Assert.Empty(empty.Radar.borderObjects);
    }

    /// <summary>
    /// The rows give x, then z, then the height y.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f, 10f)]      // straight north, level: on the rim due north
    [InlineData(30f, 0f, 0f, 0f)]       // due east
    [InlineData(-21.21f, -21.21f, 0f, 225f)] // south-west
    public void The_border_blip_sits_on_the_rim_towards_the_object(float x, float z, float y, float bearing)
    {
        var s = new RadarScene(new Vector3(x, y, z));
        var p = s.Border(0).Transform.Position;
        Assert.Equal(Range, p.Length(), 3);
        // The expected place is the object's direction scaled to 10: (-21.21, 0, -21.21) is about
        // 30 long and gives roughly (-7.07, 0, -7.07).
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(p, dir * Range) < 1e-3f, $"border at {p}, expected {dir * Range} (bearing {bearing})");
    }

    [Fact]
    public void A_higher_object_puts_its_border_blip_on_the_slanted_line_and_back_in_range_it_stays_put()
    {
        // The distance includes height: (0, 10, 30) is about 31.6 long, so the blip lands near (0,
        // 3.16, 9.49). Seen from above that is 9.49 from the centre, below the 9.6 checked here.
        var s = new RadarScene(new Vector3(0, 10, 30));
        var p = s.Border(0).Transform.Position;
        Assert.Equal(Range, p.Length(), 3);
        Assert.True(new Vector2(p.X, p.Z).Length() < Range - 0.4f, "seen from above it shows inside the rim");
        // Kept as a local position because the parent moves next, which changes the world position
        // even when the blip is not placed again.
        var placed = s.Border(0).Transform.LocalPosition;

        s.Tracked[0].Transform.Position = new Vector3(0, 0, 5);
        s.Rig.Step();
        Assert.Equal(Layers.Radar, s.Near(0).Layer);
        Assert.Equal(Layers.Invisible, s.Border(0).Layer);
        // Not placed again: it only rides along with its object.
        Assert.True(Vector3.Distance(placed, s.Border(0).Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_removed_object_does_not_stop_the_others()
    {
        var s = new RadarScene(new Vector3(0, 0, 30), new Vector3(0, 0, 2));
        // The destroyed object comes first in the list, so the radar has to get past it to reach
        // the other. The second object keeps index 1 afterwards.
        s.Tracked[0].Destroy();
        s.Rig.Step();
        // Moving from 2 to 40 forces a switch of blips, which shows that the radar is still
        // updating this object.
        s.Tracked[1].Transform.Position = new Vector3(0, 0, 40);
        s.Rig.Step();
        Assert.Equal(Layers.Radar, s.Border(1).Layer);
        Assert.Equal(Layers.Invisible, s.Near(1).Layer);
    }

    [Fact]
    public void A_killed_enemy_loses_both_radar_pictures()
    {
        var f = new EnemyFixture();
        var enemy = f.Enemy("Thug", new Vector3(0, 0, 30));
        var template = f.Scene.CreateObject("Blip");
        f.Scene.CreateObject("radarSprite", template.Transform).AddComponent<SpriteRenderer>();
        var radar = f.Player.AddComponent(new Radar
        {
            trackedObjects = new() { enemy.SceneObject }, radarPrefab = template, switchDistance = Range,
            helpTransform = f.Scene.CreateObject("Help").Transform,
        }) as Radar;
        f.Step();
        var near = radar!.RadarObjects[0].Transform.Find("radarSprite")!.SceneObject;
        var border = radar.borderObjects[0].Transform.Find("radarSprite")!.SceneObject;
        // Both pictures are active at first, although one of them is hidden: the radar hides by
        // layer, so death can be told apart by the active flag.
        Assert.True(near.ActiveSelf && border.ActiveSelf);

        enemy.GetHit(1000, false);
        f.Step();
        Assert.False(near.ActiveSelf);
        Assert.False(border.ActiveSelf);
        Assert.Equal(Layers.Radar, border.Layer); // the radar keeps setting layers on the hidden pictures
    }

    [Fact]
    public void The_radar_camera_follows_its_target_across_the_ground_at_its_own_height()
    {
        var rig = new GameRig();
        var target = rig.Make("Fighter");
        var cam = rig.Make("MiniMapCamera");
        cam.Transform.Position = new Vector3(0, 60, 0);
        cam.AddComponent(new miniCameraScript { MiniMapTarget = target.Transform });
        target.Transform.Position = new Vector3(12, 3, -7);
        rig.Step();
        // x and z come from the target, while the height stays at the camera's 60 instead of the
        // target's 3.
        Assert.Equal(new Vector3(12, 60, -7), cam.Transform.Position);
        // Looking straight down, north up while it hangs under nothing.
        Assert.True(Vector3.Distance(cam.Transform.Forward, -Vector3.UnitY) < 1e-4f);
    }
}
