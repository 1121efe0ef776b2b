using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Layout;

/// <summary>
/// What a player would see wrong on screen right now, at the 1024 x 576 reference: two shown buttons (key caps
/// included) that overlap, a shown button under a panel drawn over it, a text larger than its own rectangle or
/// running out of the panel that holds it. The window scales the whole picture uniformly, so what fits here fits
/// at every window size.
/// </summary>
internal static class UILayoutCheck
{
    private const float Slack = 1f;

    private sealed record Shown(SceneObject Obj, UIRectF Rect, int Order);

    public static List<string> Problems(Runtime rt)
    {
        var ui = UISystem.Of(rt);
        ui.Layout();
        var buttons = new List<Shown>();
        var panels = new List<Shown>();
        var texts = new List<Shown>();
        int order = 0;
        var canvases = new List<Canvas>();
        foreach (var c in ui.Canvases) if (c.IsActiveAndEnabled) canvases.Add(c);
        canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in canvases) Walk(c.SceneObject, 1f, buttons, panels, texts, ref order);

        var problems = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].Rect, buttons[j].Rect))
                    problems.Add($"buttons '{buttons[i].Obj.Path}' {Show(buttons[i].Rect)} and '{buttons[j].Obj.Path}' {Show(buttons[j].Rect)} overlap");
        foreach (var b in buttons)
            foreach (var p in panels)
                if (p.Order > b.Order && !IsAncestor(p.Obj, b.Obj) && !IsAncestor(b.Obj, p.Obj) && Overlap(b.Rect, p.Rect))
                    problems.Add($"button '{b.Obj.Path}' {Show(b.Rect)} is covered by '{p.Obj.Path}' {Show(p.Rect)} drawn over it");
        foreach (var b in buttons)
        {
            var button = b.Obj.GetComponent<Button>()!;
            if (button.shortcut == Key.None) continue;
            var rect = b.Obj.GetComponent<RectTransform>()!.WorldRect;
            var cap = ShortcutCap.Rect(button.shortcut, rect);
            var seen = Visible(b.Obj, rect);
            if (seen != null && Gap(cap, seen.Value) > CapGap)
                problems.Add($"the key cap of '{b.Obj.Path}' {Show(cap)} sits {Gap(cap, seen.Value):F0} away from what the player sees of it {Show(seen.Value)}");
        }
        foreach (var t in texts)
        {
            var text = t.Obj.GetComponent<Text>()!;
            var size = TextMetrics.Measure(text);
            if (size.X > t.Rect.Width + Slack || size.Y > t.Rect.Height + Slack)
                problems.Add($"text '{t.Obj.Path}' (\"{Short(text.text)}\") needs {size.X:F0} x {size.Y:F0} but has {t.Rect.Width:F0} x {t.Rect.Height:F0}");
            var holder = Holder(t.Obj);
            var drawn = Drawn(text, t.Rect, size);
            if (holder != null && !Inside(drawn, holder.Value.rect))
                problems.Add($"text '{t.Obj.Path}' (\"{Short(text.text)}\") {Show(drawn)} runs out of its panel '{holder.Value.obj.Path}' {Show(holder.Value.rect)}");
        }
        return problems;
    }

    private static void Walk(SceneObject o, float alpha, List<Shown> buttons, List<Shown> panels, List<Shown> texts, ref int order)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<CanvasGroup>() is { } g) alpha *= Math.Clamp(g.alpha, 0f, 1f);
        // A panel on its way out, or not yet in, is not what the player reads.
        if (o.GetComponent<UITween>() is { } tw && (!tw.IsOpen || tw.IsAnimating)) return;
        if (alpha <= 0.02f) return;
        var rect = o.GetComponent<RectTransform>();
        if (rect != null)
        {
            var button = o.GetComponent<Button>();
            var image = o.GetComponent<Image>();
            var text = o.GetComponent<Text>();
            if (button is { Enabled: true }) buttons.Add(new Shown(o, ShortcutCap.Bounds(button, rect), order++));
            else if (image is { Enabled: true, raycastTarget: true } && image.color.A * alpha > 0.05f)
            {
                // A panel over the whole screen (a modal question's backdrop) hides what was drawn before it.
                var r = rect.WorldRect;
                if (r.X <= 0 && r.Y <= 0 && r.Width >= Canvas.ReferenceWidth && r.Height >= Canvas.ReferenceHeight)
                {
                    buttons.Clear();
                    panels.Clear();
                    texts.Clear();
                }
                panels.Add(new Shown(o, r, order++));
            }
            if (text is { Enabled: true } && text.text.Length > 0 && text.color.A * alpha > 0.05f) texts.Add(new Shown(o, rect.WorldRect, order++));
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, alpha, buttons, panels, texts, ref order);
    }

    // A key cap belongs to what it is drawn by: within a few units of the button's face, or of its label where
    // the button itself is invisible (a text link).
    private const float CapGap = 6f;

    private static UIRectF? Visible(SceneObject o, UIRectF rect)
    {
        if (o.GetComponent<Image>() is { Enabled: true } img && img.color.A > 0.05f) return rect;
        UIRectF? seen = null;
        foreach (var child in o.Transform.Children)
        {
            var text = child.SceneObject.GetComponent<Text>();
            var r = child.SceneObject.GetComponent<RectTransform>();
            if (!child.SceneObject.ActiveSelf || text == null || r == null || text.text.Length == 0) continue;
            var drawn = Drawn(text, r.WorldRect, TextMetrics.Measure(text));
            seen = seen is { } s ? Union(s, drawn) : drawn;
        }
        return seen;
    }

    private static UIRectF Union(UIRectF a, UIRectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new UIRectF(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    private static float Gap(UIRectF a, UIRectF b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.X - (b.X + b.Width), b.X - (a.X + a.Width)));
        float dy = MathF.Max(0f, MathF.Max(a.Y - (b.Y + b.Height), b.Y - (a.Y + a.Height)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // The nearest ancestor (or the object itself) that draws a panel or a button behind the text.
    private static (SceneObject obj, UIRectF rect)? Holder(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            var r = so.GetComponent<RectTransform>();
            if (r == null) return null;
            if (so.GetComponent<Image>() is { Enabled: true } img && img.color.A > 0.05f) return (so, r.WorldRect);
        }
        return null;
    }

    // Where the text lands inside its rectangle, by its alignment (it may hang out of a small one).
    private static UIRectF Drawn(Text t, UIRectF r, System.Numerics.Vector2 size)
    {
        int a = (int)t.alignment, col = a % 3, row = a / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - size.X) / 2 : r.X + r.Width - size.X;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - size.Y) / 2 : r.Y + r.Height - size.Y;
        return new UIRectF(x, y, size.X, size.Y);
    }

    private static bool Overlap(UIRectF a, UIRectF b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    private static bool Inside(UIRectF inner, UIRectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent) if (t.SceneObject == a) return true;
        return false;
    }

    private static string Show(UIRectF r) => $"[{r.X:F0}, {r.Y:F0}, {r.Width:F0} x {r.Height:F0}]";

    private static string Short(string s) => (s.Length > 30 ? s[..30] + "..." : s).Replace("\n", " / ");
}
