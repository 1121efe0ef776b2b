using System.Numerics;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;
using EImage = RoninCity.Engine.Image;

namespace RoninCity.Desktop.UI;

/// <summary>Measures a null-terminated UTF-8 text in a font at a pixel size and spacing (raylib's, or a test's).</summary>
public delegate Vector2 TextMeasure(Font font, byte[] utf8, float px, float spacing);

/// <summary>
/// Turns the engine's UI tree into the frame's draw commands, scaled from the 1024 x 576 reference: canvases by sorting
/// order (adverts sit on the highest), panels and images with fill amounts, texts in the game's font, buttons with
/// their normal, hovered, pressed and not-interactable looks and their keyboard shortcut on a small key cap. Layout
/// goes from each canvas down once; texts are converted and measured only when they or their size change. Needs no
/// window, so what the UI would draw can be checked headless.
/// </summary>
public sealed partial class UIDrawBuilder
{
    private readonly FontSet _fonts;
    private readonly TextMeasure _measure;
    private readonly UIDrawList _list = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<string, int> _spriteGroups = new();
    private RenderSurface _surface;
    private float _scale;
    private int _shapes;
    private InputDevice _device;
    private float _textScale = 1f;
    private Button? _focused;

    public UIDrawBuilder(FontSet fonts, TextMeasure measure)
    {
        _fonts = fonts;
        _measure = measure;
    }

    /// <summary>UI elements in the last frame (the debug overlay shows it).</summary>
    public int DrawnElements { get; private set; }

    /// <summary>This frame's commands, in painter's order and sorted into texture runs.</summary>
    public UIDrawList Build(Runtime rt, RenderSurface surface)
    {
        _surface = surface;
        _scale = surface.UiScale;
        _device = rt.Input.LastDevice;
        _textScale = PlayerSettings.Read(rt.Prefs, PlayerSettings.TextSize, rt.Log) / 100f;
        var ui = UISystem.Of(rt);
        _focused = ui.FocusVisible ? ui.Focused : null;
        _shapes = (int)Raylib.GetShapesTexture().Id;
        DrawnElements = 0;
        _frame++;
        _list.Clear();
        _canvases.Clear();
        foreach (var c in UISystem.Of(rt).Canvases) if (c.IsActiveAndEnabled) _canvases.Add(c);
        // Stable order for equal sorting orders: the order they were enabled in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var c in _canvases)
        {
            var root = c.SceneObject;
            Walk(root, 1f, root.GetComponent<RectTransform>() != null ? RectTransform.ParentLayout(root.Transform) : UILayout.Canvas(c.referenceSize));
        }
        _list.Sort();
        PruneTexts(rt);
        return _list;
    }

    private void Walk(SceneObject o, float alpha, in UILayout parent)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        var rect = o.GetComponent<RectTransform>();
        Button? button = null;
        UILayout layout;
        if (rect != null)
        {
            layout = rect.LayoutIn(parent);
            button = o.GetComponent<Button>();
            var r = ToPixels(layout.WorldRect);
            var tint = EColor.White;
            if (button is { Enabled: true })
            {
                tint = button.IsShownSelected ? button.normalColor
                    : !button.interactable ? button.disabledColor
                    : button.IsPressed ? button.pressedColor
                    : button.IsHovered ? button.highlightedColor
                    : button.normalColor;
            }
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is EImage img && img.Enabled) AddImage(img, r, tint, alpha);
                else if (comps[i] is Text txt && txt.Enabled) AddText(txt, r, alpha, layout.Sy);
            }
            if (button is { Enabled: true } && (button.IsShownSelected || button.isOn)) AddSelection(button, r, alpha);
            else if (button is { Enabled: true, interactable: false }) alpha *= 0.55f;
        }
        else layout = o.GetComponent<Canvas>() is { } canvas ? UILayout.Canvas(canvas.referenceSize) : parent;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, alpha, layout);
        if (button is { Enabled: true } && button.ShownShortcut(_device) is var key && key != Key.None && rect != null)
            AddShortcut(key, layout.WorldRect, button.interactable ? alpha : alpha * 0.8f);
        if (button != null && button == _focused && rect != null) AddFocus(ToPixels(layout.WorldRect), alpha);
    }

    private Rectangle ToPixels(UIRectF r) =>
        new(_surface.X + r.X * _scale, _surface.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static Raylib_cs.Color Rl(EColor c, EColor tint, float alpha) => new(
        SceneRenderer.ToByte(c.R * tint.R), SceneRenderer.ToByte(c.G * tint.G), SceneRenderer.ToByte(c.B * tint.B),
        SceneRenderer.ToByte(c.A * tint.A * alpha));

    // One pixel round every shape: raylib's edge rules may light the pixel a coordinate ends on.
    private ref UIDrawCommand Shape(UIDrawKind kind, Rectangle r, Raylib_cs.Color color, float grow = 0f)
    {
        ref var c = ref _list.Add();
        c.Kind = kind;
        c.Group = _shapes;
        c.Rect = r;
        c.Color = color;
        c.Bounds = UIDrawCommand.Grow(r, grow + 1f);
        return ref c;
    }

    private int SpriteGroup(string sprite)
    {
        if (!_spriteGroups.TryGetValue(sprite, out int g)) _spriteGroups[sprite] = g = -1 - _spriteGroups.Count;
        return g;
    }

    /// <summary>Commands of <paramref name="kind"/> this frame (tests look at what would be drawn).</summary>
    public int CountOf(UIDrawKind kind)
    {
        int n = 0;
        for (int i = 0; i < _list.Count; i++) if (_list[i].Kind == kind) n++;
        return n;
    }
}
