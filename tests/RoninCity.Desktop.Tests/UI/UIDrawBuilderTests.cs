/*
 * Builds a small HUD in a headless runtime, runs frames and reads the draw commands that
 * UIDrawBuilder returns, without a window or a real font. Hud owns the runtime, the elements and
 * the builder, and its Measure stands in for font measuring while counting the calls. Of, Text and
 * Shows turn a command list into something that can be compared. The later tests measure
 * allocations around Build and use a weak reference to see whether the builder lets go of a scene
 * that was left.
 */
using System.Numerics;
using System.Text;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.Tests.UI;

/// <summary>
/// What the UI would draw, built headless from a small HUD: every change to a text, colour, rectangle, scale or
/// activity shows in the very next frame's commands, and texts are converted and measured again only when needed.
/// </summary>
public class UIDrawBuilderTests
{
    /// <summary>
    /// A panel with a label and a bar inside it, and a button beside it on the same canvas. A
    /// surface 1024 wide draws one UI unit as one pixel, so the numbers below can be read straight
    /// from the layout.
    /// </summary>
    private sealed class Hud
    {
        /// <summary>
        /// An exception in a component's callback is thrown on and fails the test, where it could
        /// otherwise pass as a HUD that merely looks different.
        /// </summary>
        public readonly Runtime Rt = new(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        public readonly Canvas Canvas;
        public readonly RectTransform Panel;
        public readonly Image PanelImage;
        public readonly CanvasGroup Group;
        public readonly Text Label;
        public readonly Image Bar;
        public readonly Button Button;
        public readonly UIDrawBuilder Builder;
        /// <summary>
        /// Counts calls to Measure over the life of the Hud; tests compare it before and after a
        /// step.
        /// </summary>
        public int Measured;

        public Hud()
        {
            var scene = Rt.Scenes.NewScene(1);
            var canvas = scene.CreateObject("Canvas");
            Canvas = canvas.AddComponent<Canvas>();
            Panel = Element(scene, canvas, "Panel", new Vector2(100, 50), new Vector2(300, 100));
            PanelImage = Panel.SceneObject.AddComponent<Image>();
            PanelImage.color = new EColor(0.1f, 0.2f, 0.3f, 0.8f);
            PanelImage.roundness = 0.4f;
            PanelImage.outline = true;
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            var label = Element(scene, Panel.SceneObject, "Label", new Vector2(10, 10), new Vector2(200, 30));
            Label = label.SceneObject.AddComponent<Text>();
            Label.text = "HP 72";
            Label.fontSize = 20;
            Label.alignment = TextAnchor.UpperLeft;
            var bar = Element(scene, Panel.SceneObject, "Bar", new Vector2(10, 60), new Vector2(200, 20));
            Bar = bar.SceneObject.AddComponent<Image>();
            Bar.color = EColor.Red;
            Bar.fillMethod = ImageFillMethod.Horizontal;
            Bar.fillAmount = 1f;
            var button = Element(scene, canvas, "Jump", new Vector2(600, 400), new Vector2(90, 70));
            button.SceneObject.AddComponent<Image>();
            // The shortcut makes the builder add a key cap with its own text, so this HUD draws
            // two texts and two rounded rectangles. Tests that look for the label or the panel
            // have to tell them apart by size.
            Button = button.SceneObject.AddComponent<Button>();
            Button.shortcut = Key.Space;
            Rt.Frame(1f / 60f);
            Builder = new UIDrawBuilder(new FontSet(null, new GameLog()), Measure);
        }

        // Half the size in width per character, the size in height.
        private Vector2 Measure(Raylib_cs.Font font, byte[] utf8, float px, float spacing)
        {
            // The bytes end in a terminator that is not a character, hence the minus one: "HP 72"
            // at 20 px is 5 * 20 * 0.5 = 50 wide and 20 high.
            Measured++;
            return new Vector2((utf8.Length - 1) * px * 0.5f, px);
        }

        /// <summary>
        /// With anchors and pivot at zero, the position is simply the offset from the parent's top
        /// left corner: the label at (10, 10) in the panel at (100, 50) is drawn at (110, 60).
        /// </summary>
        private static RectTransform Element(Scene scene, SceneObject parent, string name, Vector2 topLeft, Vector2 size)
        {
            var r = scene.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.anchoredPosition = topLeft;
            r.sizeDelta = size;
            return r;
        }

        /// <summary>
        /// Runs one game frame and then builds, in that order, so the commands show the state after
        /// the frame. The height follows at 16:9: 1024 gives 576, and 2048 gives 1152 and doubles
        /// every size.
        /// </summary>
        public UIDrawList Frame(int width = 1024)
        {
            Rt.Frame(1f / 60f);
            return Builder.Build(Rt, new RenderSurface(0, 0, width, width * 9 / 16, width, width * 9 / 16));
        }
    }

    /// <summary>
    /// Keeps the drawing order, so a Find on the result gives the first match in the tree.
    /// </summary>
    private static List<UIDrawCommand> Of(UIDrawList list, UIDrawKind kind)
    {
        var found = new List<UIDrawCommand>();
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == kind) found.Add(list[i]);
        return found;
    }

    /// <summary>
    /// Leaves out the terminator at the end of the bytes.
    /// </summary>
    private static string Text(UIDrawCommand c) => Encoding.UTF8.GetString(c.Text!, 0, c.Text!.Length - 1);

    // What a change does to the next frame: (description of what the frame shows).
    private static string Shows(UIDrawList list)
    {
        // The snapshot is a string because a steady Build allocates nothing: its commands live in
        // storage that is used again, and a list kept from an earlier frame could not be relied on
        // for comparison.
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            sb.Append(c.Kind).Append(' ').Append($"{c.Rect.X},{c.Rect.Y},{c.Rect.Width},{c.Rect.Height}")
                .Append($" #{c.Color.R:X2}{c.Color.G:X2}{c.Color.B:X2}{c.Color.A:X2}");
            if (c.Kind == UIDrawKind.Text) sb.Append($" '{Text(c)}' {c.FontPx}px at {c.At.X},{c.At.Y}");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("position")]
    [InlineData("size")]
    [InlineData("scale")]
    [InlineData("fill")]
    [InlineData("group alpha")]
    [InlineData("not interactable")]
    [InlineData("object off")]
    [InlineData("image off")]
    [InlineData("canvas off")]
    public void A_change_shows_in_the_next_frame(string change)
    {
        var hud = new Hud();
        var before = Shows(hud.Frame());
        // A second unchanged frame, so the change below meets a builder whose cached texts are
        // already in use.
        Shows(hud.Frame());
        switch (change)
        {
            case "text": hud.Label.text = "HP 9"; break;
            case "colour": hud.PanelImage.color = EColor.White; break;
            case "position": hud.Panel.anchoredPosition = new Vector2(140, 60); break;
            case "size": hud.Panel.sizeDelta = new Vector2(320, 90); break;
            case "scale": hud.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "fill": hud.Bar.fillAmount = 0.25f; break;
            case "group alpha": hud.Group.alpha = 0.5f; break;
            case "not interactable": hud.Button.interactable = false; break;
            case "object off": hud.Label.SceneObject.SetActive(false); break;
            case "image off": hud.PanelImage.Enabled = false; break;
            case "canvas off": hud.Canvas.Enabled = false; break;
        }
        // Exactly one frame after the change; a builder that caught up a frame later would fail
        // here.
        var list = hud.Frame();
        var after = Shows(list);
        Assert.NotEqual(before, after);
        // The label is 20 px, or 10 px in the scale case; the key cap's text is another size. Find
        // gives a default value when a change has removed the command, so these three are read
        // only in cases where the element is still drawn.
        var text = Of(list, UIDrawKind.Text).Find(c => c.FontPx == 20f || c.FontPx == 10f);
        // The key cap is a rounded rectangle too, but narrow; 150 is the panel's width at half
        // scale.
        var panel = Of(list, UIDrawKind.RoundedRect).Find(c => c.Rect.Width >= 150);
        // Red without green is the bar; the button's plain rectangle is white or grey.
        var bar = Of(list, UIDrawKind.Rect).Find(c => c.Color.R == 255 && c.Color.G == 0);
        switch (change)
        {
            case "text":
                Assert.Equal("HP 9", Text(text));
                break;
            case "colour":
                Assert.Equal(new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255), panel.Color);
                break;
            case "position":
                Assert.Equal(new Raylib_cs.Rectangle(140, 60, 300, 100), panel.Rect);
                Assert.Equal(new Vector2(150, 70), text.At); // the label moves with its panel
                break;
            case "size":
                Assert.Equal(new Raylib_cs.Rectangle(100, 50, 320, 90), panel.Rect);
                break;
            // Scaling the panel reaches its children: the 20 px text becomes 10 px as the 300 wide
            // panel becomes 150.
            case "scale":
                Assert.Equal(10f, text.FontPx);
                Assert.Equal(150f, panel.Rect.Width);
                break;
            // A quarter of the bar's 200 units.
            case "fill":
                Assert.Equal(50f, bar.Rect.Width);
                break;
            // The group's alpha multiplies that of everything under it: 0.8 * 0.5 * 255 = 102 for
            // the panel, and 0.5 * 255 = 127.5, rounded up to 128, for the opaque text.
            case "group alpha":
                Assert.Equal(102, panel.Color.A); // 0.8 of 255, halved
                Assert.Equal(128, text.Color.A);
                break;
            case "not interactable":
                // The button is the rectangle that starts at x = 600. White at half strength gives
                // 128 in all four channels, alpha included.
                var jump = Of(list, UIDrawKind.Rect).Find(c => c.Rect.X == 600);
                Assert.Equal(new Raylib_cs.Color((byte)128, (byte)128, (byte)128, (byte)128), jump.Color);
                break;
            case "object off":
                Assert.Empty(Of(list, UIDrawKind.Text).FindAll(c => c.FontPx == 20f));
                break;
            // The width of 300 leaves the key cap out of the search. The outline belongs to the
            // same image and has to go with it.
            case "image off":
                Assert.Empty(Of(list, UIDrawKind.RoundedRect).FindAll(c => c.Rect.Width == 300));
                Assert.Empty(Of(list, UIDrawKind.RoundedLines));
                break;
            case "canvas off":
                Assert.Equal(0, list.Count);
                break;
        }
    }

    [Fact]
    public void A_text_is_measured_again_only_when_it_or_its_size_changes()
    {
        var hud = new Hud();
        hud.Frame();
        // The baseline is taken after one frame rather than assumed, since it includes the key
        // cap's text.
        int first = hud.Measured;
        Assert.True(first >= 2, "the label and the key cap are measured on the first frame");
        for (int i = 0; i < 5; i++) hud.Frame();
        Assert.Equal(first, hud.Measured);
        hud.Label.text = "HP 71";
        var list = hud.Frame();
        // One more and not two: the key cap's text did not change and must not be measured again.
        Assert.Equal(first + 1, hud.Measured);
        Assert.Equal("HP 71", Text(Of(list, UIDrawKind.Text).Find(c => c.FontPx == 20f)));
        // Same text again (no change), then a larger window: measured once more, at the new size.
        hud.Label.text = "HP 71";
        // Assigning an equal string is no change, so the count stays where it was.
        hud.Frame();
        Assert.Equal(first + 1, hud.Measured);
        // Twice the width doubles the font to 40 px and the label's place to ((100 + 10) * 2, (50
        // + 10) * 2) = (220, 120). The count is checked as a minimum, because the key cap may need
        // measuring at its new size as well.
        list = hud.Frame(2048);
        var label = Of(list, UIDrawKind.Text).Find(c => c.FontPx == 40f);
        Assert.Equal("HP 71", Text(label));
        Assert.Equal(new Vector2(220, 120), label.At);
        Assert.True(hud.Measured >= first + 2);
    }

    [Fact]
    public void Commands_keep_the_tree_order_and_bounds_cover_what_they_draw()
    {
        var hud = new Hud();
        var list = hud.Frame();
        var kinds = new List<UIDrawKind>();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            kinds.Add(c.Kind);
            if (c.Kind != UIDrawKind.Text)
            {
                // Bounds may be larger than the rectangle but not smaller, or part of what is
                // drawn would fall outside them.
                Assert.True(c.Bounds.X <= c.Rect.X && c.Bounds.Y <= c.Rect.Y, $"{c.Kind} bounds start inside its rectangle");
                Assert.True(c.Bounds.X + c.Bounds.Width >= c.Rect.X + c.Rect.Width && c.Bounds.Y + c.Bounds.Height >= c.Rect.Y + c.Rect.Height,
                    $"{c.Kind} bounds end inside its rectangle");
            }
            else
            {
                // The text's right end is worked out by the rule in Hud.Measure and must change
                // with it. For "HP 72" at 110 that is 110 + 50 = 160, plus the shadow. The bounds
                // must be strictly larger, so a box that fits the glyphs exactly fails.
                float right = c.At.X + (c.Text!.Length - 1) * c.FontPx * 0.5f + c.ShadowOffset;
                Assert.True(c.Bounds.X < c.At.X && c.Bounds.X + c.Bounds.Width > right && c.Bounds.Y + c.Bounds.Height > c.At.Y + c.FontPx + c.ShadowOffset);
            }
        }
        // Panel, its outline, the label, the bar; the button, then its key cap and the cap's label.
        Assert.Equal(new[] { UIDrawKind.RoundedRect, UIDrawKind.RoundedLines, UIDrawKind.Text, UIDrawKind.Rect, UIDrawKind.Rect, UIDrawKind.RoundedRect, UIDrawKind.Text }, kinds);
        // The indices rest on the order just checked: 6 is the key cap's text, named after the
        // shortcut and drawn without a shadow, and 2 is the HUD's label, which has one.
        Assert.Equal("Space", Text(list[6]));
        Assert.Equal(0f, list[6].ShadowOffset);
        Assert.True(list[2].ShadowOffset > 0f);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var hud = new Hud();
        // Frames at both sizes and three builds at the final one come first, so that buffers have
        // grown and texts are cached before counting starts.
        hud.Frame();
        hud.Frame(2048);
        var surface = new RenderSurface(0, 0, 1024, 576, 1024, 576);
        for (int i = 0; i < 3; i++) hud.Builder.Build(hud.Rt, surface);
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // loop calls Build alone: going through Hud.Frame would count the game's own allocations
        // too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) hud.Builder.Build(hud.Rt, surface);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("rendertest")]
    [InlineData("scene1")]
    [InlineData("scene3")]
    public void A_steady_frame_of_a_shipped_hud_builds_without_allocating(string scene)
    {
        var content = TempGame.RepositoryContent();
        var data = Directory.CreateTempSubdirectory("ui-alloc-").FullName;
        // For "rendertest" a scene file is named and the level is 0; for the others the digits
        // after "scene" are the level, so "scene3" starts level 3. The opener refuses all links.
        using var boot = new GameBootstrap(new LaunchOptions
        {
            ContentDir = content, DataDir = data, Seed = 1, Headless = true,
            SceneFile = scene == "rendertest" ? Path.Combine(content, "scenes", "rendertest.json") : null,
            Level = scene == "rendertest" ? 0 : int.Parse(scene[5..]),
        }, new UrlOpener(_ => false, content));
        Assert.True(boot.LoadFirstScene());
        // This measure counts the terminator as a character. That does no harm here, where only
        // allocations are checked and no width is compared.
        var builder = new UIDrawBuilder(new FontSet(null, new GameLog()), (_, utf8, px, _) => new Vector2(utf8.Length * px * 0.5f, px));
        var surface = new RenderSurface(0, 0, 1024, 576, 1024, 576);
        for (int i = 0; i < 3; i++) { boot.Runtime.Frame(1f / 60f); builder.Build(boot.Runtime, surface); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) builder.Build(boot.Runtime, surface);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a pass for the wrong reason: a scene without a HUD would allocate nothing
        // either.
        Assert.True(builder.DrawnElements > 5, "the scene's HUD is drawn");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Texts_of_a_left_scene_are_forgotten_at_once_so_the_scene_can_go()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        var builder = new UIDrawBuilder(new FontSet(null, new GameLog()), (_, utf8, px, _) => new Vector2(utf8.Length * px, px));
        var surface = new RenderSurface(0, 0, 1024, 576, 1024, 576);
        // Only a weak reference comes back, so whatever still holds the old scene after this call
        // is the runtime or the builder, not this test.
        var left = DrawOneScene(rt, builder, surface);
        rt.Scenes.NewScene(2);
        rt.Frame(1f / 60f);
        // A single Build after the change of scene is all the builder gets to drop its cached
        // texts.
        builder.Build(rt, surface);
        // The second collection takes objects that were only kept until their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(left.IsAlive, "the UI's text cache still holds the scene that was left");
    }

    // A scene with a text, drawn for a few frames; in its own frame so that no local keeps the scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DrawOneScene(Runtime rt, UIDrawBuilder builder, RenderSurface surface)
    {
        var scene = rt.Scenes.NewScene(1);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = scene.CreateObject("Label", canvas.Transform);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 30);
        label.AddComponent<Text>().text = "Level 1";
        for (int i = 0; i < 3; i++)
        {
            rt.Frame(1f / 60f);
            // Shows that the text was really drawn, and so had its chance to enter the cache;
            // without that the collection test would prove nothing.
            Assert.Contains("Level 1", Shows(builder.Build(rt, surface)));
        }
        return new WeakReference(scene);
    }
}
