/*
 * Builds each piece in code through one path: Element creates the object and places it, then
 * Label, Button and Panel add their components to it and hand back the component, so callers can
 * adjust it afterwards. Button also calls Label for its caption. The class keeps no state beyond
 * its fixed colours, and the parent passed in must already belong to a scene.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// Makes the plain UI pieces the settings and controls screens build their rows from (a panel, a text, a button),
/// in the same looks as the content's menu buttons. Placed from the parent's top-left corner, in reference units.
/// </summary>
public static class UIBuild
{
    public static readonly Color Plate = Hex("#1E1830D8");
    public static readonly Color Edge = Hex("#FF7A3688");
    public static readonly Color Ink = Hex("#F3E9DC");
    public static readonly Color Quiet = Hex("#B9A995");
    public static readonly Color Accent = Hex("#FF7A36");

    /// <summary>
    /// A string that does not parse gives white instead of an exception, so a mistyped colour shows
    /// up only on screen.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;

    public static SceneObject Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = SceneObject.Create(name, parent.SceneObject.Scene!, parent);
        o.Layer = parent.SceneObject.Layer;
        var r = o.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the full
        // size: w = 200 gives a piece 200 wide.
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return o;
    }

    public static Text Label(string name, Transform parent, string text, float x, float y, float w, float h, int size,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var o = Element(name, parent, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.bold = bold;
        t.shadow = false;
        // Ink is not a compile-time constant and cannot be a default argument, so null stands for
        // it.
        t.color = color ?? Ink;
        return t;
    }

    /// <summary>A plate with a centred label that clicks <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, string label, float x, float y, float w, float h, Action onClick, Key shortcut = Key.None, int size = 18)
    {
        var o = Element(name, parent, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.color = Plate;
        img.roundness = 0.25f;
        img.outline = true;
        img.outlineColor = Edge;
        var b = o.AddComponent<Button>();
        b.shortcut = shortcut;
        b.highlightedColor = new Color(1f, 0.85f, 0.85f);
        b.onClick.AddListener(onClick);
        // The caption is a child at 0, 0 with the plate's own w and h, which is what centres it.
        // An empty label adds no child; a null one throws here.
        if (label.Length > 0) Label("Label", o.Transform, label, 0, 0, w, h, size, TextAnchor.MiddleCenter, bold: true);
        return b;
    }

    public static Image Panel(string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var o = Element(name, parent, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.roundness = 0.06f;
        img.raycastTarget = true;
        return img;
    }
}
