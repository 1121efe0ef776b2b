/*
 * Checks how rectangles, scales, canvas groups and button shortcuts behave in a small canvas,
 * panel and child hierarchy. Rectangle tests read WorldRect straight after building the tree, with
 * no frame run. Tests of clicks and hits call Step first and then go through UISystem, the button
 * itself or simulated input. Tree supplies the shared layout, and its numbers are the base of the
 * expected values, so a change there shifts several tests at once.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class UIModelTests
{
    /// <summary>
    /// The panel is 400 by 200 around (512, 288), so its low corner is (312, 188). The child hangs
    /// from that corner by anchor and pivot, offset by (20, 10), which puts it at (332, 198) when
    /// nothing is scaled.
    /// </summary>
    private static (TestRig rig, RectTransform panel, RectTransform child) Tree()
    {
        var rig = new TestRig();
        var canvas = rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = rig.Make("Panel", canvas.Transform).AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(400, 200);
        var child = rig.Make("Child", panel.Transform).AddComponent<RectTransform>();
        child.anchorMin = child.anchorMax = new Vector2(0, 0);
        child.pivot = new Vector2(0, 0);
        child.anchoredPosition = new Vector2(20, 10);
        child.sizeDelta = new Vector2(100, 50);
        return (rig, panel, child);
    }

    /// <summary>
    /// At scale 0.5 the panel shrinks about its centre, so its low corner moves to (412, 238). The
    /// child's offset halves to (10, 5), giving (422, 243), and its size halves to 50 by 25. At
    /// scale 0 everything collapses onto the pivot.
    /// </summary>
    [Theory]
    // panel scale, expected child rectangle (x, y, w, h); the panel is centred at (512, 288)
    [InlineData(1f, 332f, 198f, 100f, 50f)]
    [InlineData(0.5f, 422f, 243f, 50f, 25f)]
    [InlineData(0f, 512f, 288f, 0f, 0f)]
    public void A_scaled_panel_scales_its_children_about_its_pivot(float scale, float x, float y, float w, float h)
    {
        var (_, panel, child) = Tree();
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = child.WorldRect;
        Assert.Equal(new UIRectF(x, y, w, h), r);
        Assert.Equal(new Vector2(scale, scale), child.LossyScale);
    }

    /// <summary>
    /// Two routes must agree: WorldRect, which an element works out through its parents, and
    /// LayoutIn, which takes the parent's finished layout. The cases vary canvas size, scale and
    /// nesting so that neither route can rely on the default canvas or a direct parent.
    /// </summary>
    [Theory]
    // canvas reference size, whether a plain object (no rectangle) sits between panel and child, panel scale
    [InlineData(1024f, 576f, false, 1f)]
    [InlineData(800f, 600f, true, 0.5f)]
    [InlineData(1024f, 576f, true, 1.25f)]
    public void Laying_out_from_the_canvas_down_matches_each_element_climbing_up(float cw, float ch, bool plainBetween, float scale)
    {
        var rig = new TestRig();
        var canvasObject = rig.Make("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceSize = new Vector2(cw, ch);
        var panel = rig.Make("Panel", canvasObject.Transform).AddComponent<RectTransform>();
        panel.anchorMin = new Vector2(0.1f, 0.2f);
        panel.anchorMax = new Vector2(0.9f, 0.7f);
        panel.sizeDelta = new Vector2(-20, 10);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
        var holder = plainBetween ? rig.Make("Holder", panel.Transform).Transform : panel.Transform;
        var child = rig.Make("Child", holder).AddComponent<RectTransform>();
        child.anchorMin = new Vector2(1, 0);
        child.anchorMax = new Vector2(1, 0);
        child.pivot = new Vector2(1, 0);
        child.anchoredPosition = new Vector2(-8, 6);
        child.sizeDelta = new Vector2(60, 30);
        child.Transform.LocalScale = new Vector3(2, 2, 1);

        var panelLayout = panel.LayoutIn(UILayout.Canvas(canvas.referenceSize));
        // The child is laid out in the panel's layout even when the holder sits between them,
        // because an object without a rectangle adds no layout of its own.
        var childLayout = child.LayoutIn(panelLayout);
        Assert.Equal(panel.WorldRect, panelLayout.WorldRect);
        Assert.Equal(child.WorldRect, childLayout.WorldRect);
        Assert.Equal(child.LossyScale, childLayout.Scale);
        // Scales multiply down the tree: the child's 2 times the panel's 1, 0.5 or 1.25 gives 2, 1
        // or 2.5.
        Assert.Equal(new Vector2(2 * scale, 2 * scale), childLayout.Scale);
        // The canvas's own size places the panel (anchors 0.1-0.9 across, 20 narrower than them).
        Assert.Equal(0.1f * cw + 10, panelLayout.Rect.X, 3);
        // For a canvas 800 wide, the panel starts at 80 + 10 = 90 and is 640 - 20 = 620 wide. Rect
        // leaves the panel's own scale out, so the 0.5 of that case does not appear here.
        Assert.Equal(0.8f * cw - 20, panelLayout.Rect.Width, 3);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_a_refusing_group_stops_clicks_and_presses()
    {
        var (rig, panel, child) = Tree();
        child.SceneObject.AddComponent<Image>();
        var button = child.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var outer = panel.SceneObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var inner = child.SceneObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        rig.Step();
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(child.SceneObject), 4);
        var inside = child.WorldRect.Center;
        Assert.Equal(child.SceneObject, UISystem.Of(rig.Rt).HitTest(inside));

        // Only the outer group is changed, so the child's button is refused through its parent's
        // group.
        outer.interactable = false;
        outer.blocksRaycasts = false;
        Assert.False(button.Click());
        Assert.Null(UISystem.Of(rig.Rt).HitTest(inside));
        outer.interactable = true;
        // Raycasts are still off here, yet Click succeeds: it depends on interactable, not on the
        // hit test. The count of one also proves that the refused click never reached the
        // listener.
        Assert.True(button.Click());
        Assert.Equal(1, clicks);
    }

    [Theory]
    // where the mouse is pressed, and whether the mouse-shortcut button clicks
    [InlineData(100f, 100f, true)]     // over the world
    [InlineData(512f, 288f, false)]    // over another button: the press is that button's
    public void A_mouse_button_shortcut_clicks_only_for_a_press_over_the_world(float x, float y, bool clicks)
    {
        var (rig, panel, child) = Tree();
        panel.SceneObject.AddComponent<Image>();
        panel.SceneObject.AddComponent<Button>();
        var sword = child.SceneObject.AddComponent<Button>();
        sword.shortcut = Key.Mouse0;
        child.sizeDelta = Vector2.Zero;                     // a shortcut button needs no spot of its own under the mouse
        int n = 0;
        sword.onClick.AddListener(() => n++);
        // Frames run before the press, between press and release, and after the release, so that
        // the UI sees them as separate changes.
        rig.Step();
        rig.Rt.Input.SetPointer(new Vector2(x, y), true);
        rig.Rt.Input.SetKey(Key.Mouse0, true);
        rig.Step();
        rig.Rt.Input.SetPointer(new Vector2(x, y), false);
        rig.Rt.Input.SetKey(Key.Mouse0, false);
        rig.Step();
        Assert.Equal(clicks ? 1 : 0, n);
    }
}
