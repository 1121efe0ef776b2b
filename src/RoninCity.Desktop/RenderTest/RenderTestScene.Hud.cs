/*
 * Builds the render test's HUD on one canvas, with literal values for health, kills and cash. Rect
 * places an object and sizes it, and Img, Label and Btn add what is drawn or pressed. Positions
 * run right and down from the anchor, which goes from (0, 0) at the parent's top left to (1, 1) at
 * its bottom right, so things held to the right or bottom edge need negative offsets.
 */
using System.Numerics;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.RenderTest;

public static partial class RenderTestScene
{
    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a darkened colour stays as opaque as
    /// before. Nothing is clamped here: k above 1 brightens and can push a channel past 1.
    /// </summary>
    private static EColor Dim(EColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static readonly EColor Panel = new(0.04f, 0.05f, 0.08f, 0.62f);

    private static void BuildHud(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.Layer = Layers.UI;
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        // Radar, top left: the radar camera's render texture in a frame.
        var radarFrame = Rect(scene, root, "RadarFrame", new(0, 0), new(16, 16), new(152, 152));
        Img(radarFrame, new EColor(0.05f, 0.07f, 0.08f, 0.85f), roundness: 0.12f, outline: true);
        // Inset by 6 on each side: 6 + 140 + 6 fills the frame's 152. The ring below uses the same
        // box, so change both together.
        var radar = Rect(scene, radarFrame.Transform, "Radar", new(0, 0), new(6, 6), new(140, 140));
        // This name ties the image to the radar camera, whose targetTexture is set to the same
        // string.
        Img(radar, EColor.White, sprite: "RadarTexture");
        var ring = Rect(scene, radarFrame.Transform, "RadarRing", new(0, 0), new(6, 6), new(140, 140));
        Img(ring, new EColor(0.6f, 1f, 0.7f, 0.35f), sprite: "ring");

        // Health bar with a fill amount, next to the radar.
        var hpBack = Rect(scene, root, "HealthBack", new(0, 0), new(182, 22), new(232, 26));
        Img(hpBack, Panel, roundness: 0.5f, outline: true);
        var hp = Rect(scene, hpBack.Transform, "HealthFill", new(0, 0), new(4, 4), new(224, 18));
        var fill = Img(hp, new EColor(0.85f, 0.16f, 0.14f), roundness: 0.5f);
        fill.fillMethod = ImageFillMethod.Horizontal;
        // Matches the 72 / 100 written in the label below; the two are separate literals, so
        // change them together.
        fill.fillAmount = 0.72f;
        Label(scene, hpBack.Transform, "HealthText", "HP 72 / 100", 15, TextAnchor.MiddleCenter, new(0, 0), new(232, 26));

        // Centred by hand: the anchor is at half the width and the left edge sits 110 to its left,
        // half of 220.
        var kills = Rect(scene, root, "KillCounter", new(0.5f, 0), new(-110, 14), new(220, 40), pivotX: 0);
        Img(kills, Panel, roundness: 0.4f);
        Label(scene, kills.Transform, "people_text_UI", "ENEMIES  3 / 10", 20, TextAnchor.MiddleCenter, new(0, 0), new(220, 40), bold: true);

        var cash = Rect(scene, root, "Cash", new(1, 0), new(-246, 16), new(160, 36));
        Img(cash, Panel, roundness: 0.4f);
        Label(scene, cash.Transform, "cash_text_UI", "$ 250", 20, TextAnchor.MiddleRight, new(0, 0), new(146, 36), color: new EColor(1f, 0.86f, 0.3f));

        Btn(scene, root, "PauseButton", "II", Key.Escape, new(1, 0), new(-72, 12), new(56, 44), 22);

        // Action buttons, bottom right, each with its keyboard shortcut.
        Btn(scene, root, "SwordButton", "SWORD", Key.J, new(1, 1), new(-140, -140), new(116, 116), 20, round: 1f);
        Btn(scene, root, "JumpButton", "JUMP", Key.Space, new(1, 1), new(-246, -92), new(90, 72), 17, round: 0.5f);
        Btn(scene, root, "ThrowButton", "BLADE", Key.K, new(1, 1), new(-128, -236), new(90, 72), 17, round: 0.5f);
        var gun = Btn(scene, root, "GunButton", "GUN", Key.L, new(1, 1), new(-246, -190), new(90, 72), 17, round: 0.5f);
        gun.interactable = false;
        Btn(scene, root, "CarButton", "ENTER CAR", Key.E, new(0.5f, 1), new(-80, -70), new(160, 46), 17, round: 0.4f);

        // The on-screen stick, bottom left.
        var stick = Rect(scene, root, "Joystick", new(0, 1), new(40, -190), new(150, 150));
        Img(stick, new EColor(1, 1, 1, 0.16f), sprite: "circle");
        stick.AddComponent<PointerEventTrigger>();
        var knob = Rect(scene, stick.Transform, "Knob", new(0, 0), new(45, 45), new(60, 60));
        // Keeps the knob out of pointer hits, so a press on it is left to the stick below, which
        // holds the trigger. The knob starts centred: (150 - 60) / 2 = 45.
        Img(knob, new EColor(1, 1, 1, 0.55f), sprite: "circle").raycastTarget = false;

        // Label anchors to the top left, so this stays 540 down from the top whatever the canvas
        // height.
        Label(scene, root, "Hint", "Render test  ·  F3 debug overlay  ·  F11 full screen", 14, TextAnchor.LowerLeft, new(16, 540), new(600, 24),
            color: new EColor(1, 1, 1, 0.7f));
    }

    private static SceneObject Rect(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float pivotX = 0, float pivotY = 0)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = Layers.UI;
        var r = o.AddComponent<RectTransform>();
        // With both anchors on one point the rectangle does not stretch with its parent, and
        // sizeDelta is its plain size.
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = new(pivotX, pivotY);
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return o;
    }

    private static Image Img(SceneObject o, EColor color, string sprite = "", float roundness = 0, bool outline = false)
    {
        var img = o.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.roundness = roundness;
        img.outline = outline;
        return img;
    }

    private static Text Label(Scene scene, Transform parent, string name, string text, int size, TextAnchor align, Vector2 pos, Vector2 box,
        bool bold = false, EColor? color = null)
    {
        var o = Rect(scene, parent, name, Vector2.Zero, pos, box);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.bold = bold;
        // A colour cannot be a constant default for a parameter, so null stands for white.
        t.color = color ?? EColor.White;
        return t;
    }

    private static Button Btn(Scene scene, Transform parent, string name, string label, Key key, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, float round = 0.3f)
    {
        var o = Rect(scene, parent, name, anchor, pos, size);
        Img(o, new EColor(0.1f, 0.12f, 0.18f, 0.78f), roundness: round, outline: true);
        var b = o.AddComponent<Button>();
        b.shortcut = key;
        b.highlightedColor = new EColor(1.35f, 1.35f, 1.5f);
        b.pressedColor = new EColor(0.6f, 0.6f, 0.7f);
        Label(scene, o.Transform, "Text", label, fontSize, TextAnchor.MiddleCenter, Vector2.Zero, size, bold: true);
        return b;
    }
}
