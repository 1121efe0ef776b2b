/*
 * Steps a StaticShadowCache frame by frame without drawing anything and checks its decision:
 * Redraw the cached map, copy it (Cached), or draw all casters Direct. Rig holds a list of casters
 * and a shadow window; a test edits either one, calls Frame, and reads the mode, LastReason,
 * CachedCount and whether a given caster is in the map. The cache remembers earlier frames, so the
 * number and order of Frame calls are part of each test. The last test checks separately which
 * renderers count as moving.
 */
using System.Numerics;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>
/// The bookkeeping behind the cached shadow map of the still city, on a small fixture of casters stepped frame by
/// frame: when the map is drawn again, which casters it holds, and that anything changing shows at once.
/// </summary>
public class StaticShadowCacheTests
{
    /// <summary>
    /// Margin is how many texels the window may slide, along either axis, from where the map was
    /// drawn: 512 still copies, 513 forces a redraw.
    /// </summary>
    private const int Size = 1024, Margin = 512;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    /// <summary>A scene of casters: an owner, a mesh and a placement each; owners named "mover" count as moving.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The rig replaces the ownership rule with a name test, because its owners are plain
        /// strings and IsMovingOwner would call them all moving. The 24 is the depth the window may
        /// drift: 23.5 still copies, -24.5 redraws.
        /// </summary>
        public readonly StaticShadowCache Cache = new(2, 24f, o => o is string s && s.StartsWith("mover", StringComparison.Ordinal));
        public readonly List<(object owner, object mesh, Matrix4x4 model)> Casters = new();
        public readonly Dictionary<object, ShadowCaster> Seen = new();
        public ShadowWindow Window = new(Sun, 0, 0, 0f, ~0, 36f / Size, Size);
        /// <summary>
        /// Shared objects, so a caster shows the same mesh in every frame until a test swaps it.
        /// </summary>
        public static readonly object Box = new(), Pole = new();

        public Rig(int still = 20)
        {
            // Prop i stands at x = 3i, which puts prop7 at 21; later tests use that number to
            // change it without shifting it along x.
            for (int i = 0; i < still; i++) Casters.Add(("prop" + i, Box, Matrix4x4.CreateTranslation(i * 3f, 0, 0)));
        }

        /// <summary>
        /// Keeps the order the cache needs: open the frame, observe every caster, then decide.
        /// Deciding earlier would make casters not yet observed look gone.
        /// </summary>
        public ShadowMapMode Frame()
        {
            Cache.BeginFrame();
            // Cleared each frame so that a caster removed from the list cannot answer with its old
            // record.
            Seen.Clear();
            foreach (var (owner, mesh, model) in Casters) Seen[owner] = Cache.Observe(owner, mesh, model);
            return Cache.Decide(Window);
        }

        /// <summary>
        /// Returns the mode of the last frame alone; modes in between are not checked.
        /// </summary>
        public ShadowMapMode Frames(int n)
        {
            var m = ShadowMapMode.Direct;
            for (int i = 0; i < n; i++) m = Frame();
            return m;
        }

        /// <summary>
        /// An owner not observed in the latest frame counts as not cached.
        /// </summary>
        public bool Cached(object owner) => Seen.TryGetValue(owner, out var c) && Cache.IsCached(c);

        // Owners are told apart by reference, as renderers are: the change keeps the owner it had.
        public void Set(object owner, object? mesh = null, Matrix4x4? model = null)
        {
            // Finds the entry by text but keeps the stored owner object. The names are built at
            // run time, so a literal "prop7" is a different object, and storing it would look like
            // one caster gone and another arrived.
            int i = Casters.FindIndex(c => c.owner.Equals(owner));
            Casters[i] = (Casters[i].owner, mesh ?? Casters[i].mesh, model ?? Casters[i].model);
        }
    }

    [Theory]
    [InlineData(0, 0, 0f, ShadowMapMode.Cached)]
    [InlineData(Margin, -Margin, 0f, ShadowMapMode.Cached)]
    [InlineData(Margin + 1, 0, 0f, ShadowMapMode.Redraw)]
    [InlineData(0, -Margin - 1, 0f, ShadowMapMode.Redraw)]
    [InlineData(0, 0, 23.5f, ShadowMapMode.Cached)]
    [InlineData(0, 0, -24.5f, ShadowMapMode.Redraw)]
    public void The_still_city_is_drawn_once_and_copied_while_the_window_keeps_inside_the_map(int dx, int dy, float depth, ShadowMapMode expected)
    {
        var rig = new Rig();
        // Starts away from zero so that the test fails if offsets are measured from the world's
        // origin and not from where the map was drawn.
        rig.Window = rig.Window with { X = 1000, Y = -40 };
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.Equal(20, rig.Cache.CachedCount);
        Assert.Equal(ShadowMapMode.Cached, rig.Frames(5));

        rig.Window = rig.Window with { X = 1000 + dx, Y = -40 + dy, Depth = depth };
        Assert.Equal(expected, rig.Frame());
        // The window's lower-left texel in the cached map: the map is centred where it was drawn.
        var (ox, oy) = rig.Cache.Offset(rig.Window);
        // A copy reads from the slid position: dx = 512 and dy = -512 give (1024, 0), the far
        // corner allowed. A redraw centres the map on the new window, so the offset is back to
        // (512, 512).
        if (expected == ShadowMapMode.Cached) Assert.Equal((Margin + dx, Margin + dy), (ox, oy));
        else Assert.Equal((Margin, Margin), (ox, oy));
        Assert.InRange(ox, 0, Size);
        Assert.InRange(oy, 0, Size);
    }

    /// <summary>
    /// Columns after the change are the expected mode, the reason, how many casters the map holds
    /// afterwards and whether prop7 is still one of them. Changes to a caster drop that one,
    /// leaving 19; changes to the mask or grid redraw all 20; a turned light empties the map.
    /// </summary>
    [Theory]
    [InlineData("moves", ShadowMapMode.Redraw, "a still caster moved", 19, false)]
    [InlineData("turns on the spot", ShadowMapMode.Redraw, "a still caster moved", 19, false)]
    [InlineData("changes its mesh", ShadowMapMode.Redraw, "a still caster moved", 19, false)]
    [InlineData("is gone", ShadowMapMode.Redraw, "a still caster is gone", 19, false)]
    [InlineData("the mask changes", ShadowMapMode.Redraw, "the layer mask changed", 20, true)]
    [InlineData("the grid changes", ShadowMapMode.Redraw, "the grid changed", 20, true)]
    [InlineData("the light turns", ShadowMapMode.Direct, "the light turned", 0, false)]
    [InlineData("nothing", ShadowMapMode.Cached, "", 20, true)]
    public void A_change_to_what_the_map_holds_shows_in_the_very_next_frame(string change, ShadowMapMode expected, string reason, int cachedAfter, bool changedOneCached)
    {
        var rig = new Rig();
        rig.Frames(10);
        const string one = "prop7";
        Assert.True(rig.Cached(one));
        switch (change)
        {
            // A hundredth of a unit is enough to count as moved; there is no tolerance this
            // coarse.
            case "moves": rig.Set(one, model: Matrix4x4.CreateTranslation(21f, 0, 0.01f)); break;
            // Rotation is applied before the translation, so the position stays at 21 and just the
            // orientation differs. Comparing positions alone would miss it.
            case "turns on the spot": rig.Set(one, model: Matrix4x4.CreateRotationY(0.1f) * Matrix4x4.CreateTranslation(21f, 0, 0)); break;
            case "changes its mesh": rig.Set(one, mesh: Rig.Pole); break;
            case "is gone": rig.Casters.RemoveAll(c => c.owner.Equals(one)); break;
            // Clears one layer bit. The casters are the same, but a map drawn for another set of
            // layers cannot be reused.
            case "the mask changes": rig.Window = rig.Window with { Mask = ~0 & ~(1 << 9) }; break;
            case "the grid changes": rig.Window = rig.Window with { Texel = 40f / Size }; break;
            case "the light turns": rig.Window = rig.Window with { Light = Vector3.Normalize(new Vector3(0.31f, -1f, 0.4f)) }; break;
        }
        Assert.Equal(expected, rig.Frame());
        Assert.Equal(reason, rig.Cache.LastReason);
        Assert.Equal(cachedAfter, rig.Cache.CachedCount);
        // A caster that changed is drawn over the map each frame from now on, never from a stale copy.
        Assert.Equal(changedOneCached, rig.Cached(one));
    }

    [Fact]
    public void A_caster_that_moves_after_joining_the_map_is_drawn_over_it_until_it_has_kept_still()
    {
        var rig = new Rig();
        rig.Frames(3);
        var model = Matrix4x4.CreateTranslation(21f, 0, 0);
        for (int f = 0; f < 10; f++)
        {
            // The step adds up, so the placement differs from the last one in every frame.
            model *= Matrix4x4.CreateTranslation(0.05f, 0, 0);
            rig.Set("prop7", model: model);
            // The first step makes the map stale; later steps are only a mover's.
            Assert.Equal(f == 0 ? ShadowMapMode.Redraw : ShadowMapMode.Cached, rig.Frame());
            Assert.False(rig.Cached("prop7"));
        }
        // Keeping still long enough is not reason enough to draw the whole map again for one caster...
        Assert.Equal(ShadowMapMode.Cached, rig.Frames(StaticShadowCache.StillFrames + 5));
        Assert.False(rig.Cached("prop7"));
        // ...but the next redraw takes it in.
        rig.Window = rig.Window with { X = Margin + 1 };
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.True(rig.Cached("prop7"));
        Assert.Equal(20, rig.Cache.CachedCount);
    }

    [Fact]
    public void Casters_that_appear_later_join_the_map_once_enough_of_them_have_kept_still()
    {
        var rig = new Rig();
        rig.Frames(3);
        // Adds exactly the least number that may trigger a redraw; with fewer, these casters would
        // wait for another cause.
        for (int i = 0; i < StaticShadowCache.MinPromote; i++) rig.Casters.Add(("late" + i, Rig.Box, Matrix4x4.CreateTranslation(0, 0, i * 2f)));
        // For StillFrames frames after they appear the old map is copied and the newcomers stay
        // out; the redraw comes on the frame after that.
        for (int f = 0; f < StaticShadowCache.StillFrames; f++)
        {
            Assert.Equal(ShadowMapMode.Cached, rig.Frame());
            Assert.False(rig.Cached("late0"));
        }
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.Equal("still casters waiting", rig.Cache.LastReason);
        Assert.True(rig.Cached("late0"));
        Assert.Equal(20 + StaticShadowCache.MinPromote, rig.Cache.CachedCount);
    }

    [Fact]
    public void Moving_things_are_never_cached_and_a_scene_mostly_in_motion_is_drawn_directly()
    {
        // Four still casters against three movers is still enough for a map to be worth drawing.
        var rig = new Rig(still: 4);
        for (int i = 0; i < 3; i++) rig.Casters.Add(("mover" + i, Rig.Box, Matrix4x4.Identity));
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.Equal(4, rig.Cache.CachedCount);
        Assert.False(rig.Cached("mover0"));
        // Still for ages, a moving thing stays out of the map, and does not ask for it to be drawn again.
        Assert.Equal(ShadowMapMode.Cached, rig.Frames(StaticShadowCache.StillFrames + 1));
        rig.Window = rig.Window with { X = Margin + 1 };
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.False(rig.Cached("mover0"));
        Assert.Equal(4, rig.Cache.CachedCount);

        // A new scene of casters that all just appeared: a map would hold almost nothing yet.
        var busy = new Rig(still: 0);
        // An empty frame first, so the casters added next arrive later and are not taken as still
        // from the start.
        busy.Frame();
        for (int i = 0; i < 10; i++) busy.Casters.Add(("mover" + i, Rig.Box, Matrix4x4.Identity));
        busy.Casters.Add(("prop", Rig.Box, Matrix4x4.Identity));
        // Moves far past the margin, so an old map could not be copied and the choice is between
        // Redraw and Direct.
        busy.Window = busy.Window with { X = 5000 };
        Assert.Equal(ShadowMapMode.Direct, busy.Frame());
        Assert.Equal(0, busy.Cache.CachedCount);
    }

    [Fact]
    public void A_turning_sun_is_drawn_directly_until_it_settles()
    {
        var rig = new Rig();
        rig.Frames(3);
        for (int f = 0; f < 20; f++)
        {
            // The light's direction differs in every frame, so no map drawn for one frame would
            // fit the next.
            rig.Window = rig.Window with { Light = Vector3.Normalize(new Vector3(0.3f + (f + 1) * 0.001f, -1f, 0.4f)) };
            Assert.Equal(ShadowMapMode.Direct, rig.Frame());
        }
        // The loop starts at 1 because the redraw falls on the SettleFrames-th frame with an
        // unchanged light: SettleFrames - 1 direct frames, then the map.
        for (int f = 1; f < StaticShadowCache.SettleFrames; f++) Assert.Equal(ShadowMapMode.Direct, rig.Frame());
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.Equal(20, rig.Cache.CachedCount);
        Assert.Equal(ShadowMapMode.Cached, rig.Frame());
    }

    [Fact]
    public void A_new_scene_forgets_the_old_one_and_takes_its_own_placement_as_still()
    {
        var rig = new Rig();
        rig.Frames(5);
        // Without the reset the new casters would be latecomers and have to keep still for
        // StillFrames first; after it they join the map in their first frame.
        rig.Cache.Reset();
        rig.Casters.Clear();
        for (int i = 0; i < 6; i++) rig.Casters.Add(("next" + i, Rig.Pole, Matrix4x4.CreateTranslation(0, 0, i)));
        Assert.Equal(ShadowMapMode.Redraw, rig.Frame());
        Assert.Equal(6, rig.Cache.CachedCount);
        Assert.True(rig.Cached("next0"));
    }

    [Fact]
    public void Renderers_carried_by_a_body_an_animator_or_a_character_count_as_moving()
    {
        // Errors thrown in component callbacks surface here and fail the test, where they might
        // otherwise go unnoticed.
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        var scene = rt.Scenes.NewScene(1);
        static MeshRenderer Renderer(SceneObject o) => o.AddComponent<MeshRenderer>();

        var wall = Renderer(scene.CreateObject("Wall"));
        var crate = scene.CreateObject("Crate");
        crate.AddComponent(new Rigidbody());
        var crateMesh = Renderer(crate);
        var fighter = scene.CreateObject("Fighter");
        fighter.AddComponent<SkinnedMeshRenderer>();
        // The sword hangs two levels below the skinned mesh, so the check must climb the whole
        // chain of parents and not stop at the first.
        var sword = Renderer(scene.CreateObject("Sword", scene.CreateObject("Hand", fighter.Transform).Transform));
        var door = scene.CreateObject("Door");
        door.AddComponent<Animator>();
        var panel = Renderer(scene.CreateObject("Panel", door.Transform));
        // Having a parent is not enough to count as moving: the wall carries nothing that moves
        // it, so its sign stays still.
        var sign = Renderer(scene.CreateObject("Sign", wall.SceneObject.Transform));

        Assert.False(StaticShadowCache.IsMovingOwner(wall));
        Assert.False(StaticShadowCache.IsMovingOwner(sign));
        Assert.True(StaticShadowCache.IsMovingOwner(crateMesh));
        Assert.True(StaticShadowCache.IsMovingOwner(sword));
        Assert.True(StaticShadowCache.IsMovingOwner(panel));
        // An owner the rule cannot inspect counts as moving, so it is drawn every frame and cannot
        // leave a stale shadow in the map.
        Assert.True(StaticShadowCache.IsMovingOwner("not a component"));
    }
}
