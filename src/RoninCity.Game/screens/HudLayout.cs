using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Screens;

/// <summary>
/// Which on-screen controls layout the HUD uses, and the desk one itself. The touch layout is the buttons as the
/// level file places them (large, round, in the lower right). The desk layout puts the same buttons, whichever are
/// switched on, small in one strip along the bottom edge with their key caps, clear of the radar and of the middle
/// of the picture; the three swing buttons show as one, crouch shows when it is on, and FINISH lights up gold.
/// The choice follows the preference <see cref="PlayerSettings.OnScreenControls"/>: the last input's kind, or fixed.
/// </summary>
public sealed class HudLayout : Behaviour
{
    public const string Desktop = "desktop", Touch = "touch";

    /// <summary>The subtrees whose buttons join the strip, in strip order.</summary>
    public List<SceneObject> roots = new();
    /// <summary>Buttons that stay working (their keys) but are not shown in the strip: the other two swing buttons, the wheel.</summary>
    public List<SceneObject> folded = new();
    /// <summary>The swing button that stands for all three in the strip, and its label there.</summary>
    public SceneObject? swingButton;
    public string swingLabel = "SWING";
    public SceneObject? crouchButton;
    public SceneObject? finishButton;
    public Color finishLitColor = new(0.96f, 0.77f, 0.26f);
    /// <summary>The strip's free span (reference units): right of the radar, to the right edge.</summary>
    public float left = 184f, right = 1012f, bottom = 10f;
    public float height = 30f, gap = 10f, minWidth = 58f, maxWidth = 176f;
    public int fontSize = 13;

    /// <summary>"desktop" or "touch": the layout drawn this frame.</summary>
    public string layout = Desktop;

    private sealed class Saved
    {
        public RectTransform Rect = null!;
        public Vector2 AnchorMin, AnchorMax, Pivot, Position, Size;
        public Text? Label;
        public RectTransform? LabelRect;
        public Vector2 LabelPosition, LabelSize;
        public int FontSize;
        public string? LabelText, MeasuredText;
        public float MeasuredWidth;
        public Image? Image;
        public Color ImageColor;
    }

    private readonly Dictionary<SceneObject, Saved> _saved = new();
    private readonly Dictionary<Key, float> _capWidths = new();
    private readonly List<Button> _strip = new();
    private readonly List<Button> _scratch = new();
    private readonly List<CanvasGroup> _foldGroups = new();
    private FighterMotor? _motor;
    private bool _applied;

    private void Awake()
    {
        foreach (var f in folded)
        {
            if (!f.Exists()) continue;
            var g = f.GetComponent<CanvasGroup>() ?? f.AddComponent<CanvasGroup>();
            _foldGroups.Add(g);
        }
    }

    /// <summary>The layout the preference and the last input ask for.</summary>
    public static string Choose(int onScreenControls, InputDevice last) => onScreenControls switch
    {
        1 => Desktop,
        2 => Touch,
        _ => last == InputDevice.Touch ? Touch : Desktop,
    };

    private void LateUpdate()
    {
        var want = Choose(PlayerSettings.Read(Prefs, PlayerSettings.OnScreenControls, Log), Input.LastDevice);
        bool desk = want == Desktop;
        if (!ReferenceEquals(want, layout) || !_applied)
        {
            layout = want;
            _applied = true;
            for (int i = 0; i < _foldGroups.Count; i++)
            {
                _foldGroups[i].alpha = desk ? 0f : 1f;
                _foldGroups[i].blocksRaycasts = !desk;
            }
            if (!desk) RestoreAll();
        }
        if (desk) ArrangeStrip();
    }

    private void ArrangeStrip()
    {
        _strip.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].Exists() || !roots[i].ActiveInHierarchy) continue;
            _scratch.Clear();
            roots[i].GetComponentsInChildren(_scratch);
            for (int j = 0; j < _scratch.Count; j++)
            {
                var b = _scratch[j];
                if (b.SceneObject.ActiveInHierarchy && !IsFolded(b.SceneObject) && b.GetComponent<RectTransform>() != null) _strip.Add(b);
            }
        }
        // Pause sits at the right end, where the touch layout has it too.
        for (int i = 0; i < _strip.Count - 1; i++)
            if (_strip[i].action == KeyBindings.Pause.Id) { var p = _strip[i]; _strip.RemoveAt(i); _strip.Add(p); break; }

        float total = 0f;
        for (int i = 0; i < _strip.Count; i++) total += WidthOf(_strip[i]) + (i > 0 ? gap : 0f);
        float span = right - left;
        // Too many for one row: a second row above, still below the middle of the picture.
        int rows = total > span ? 2 : 1;
        int perRow = rows == 1 ? _strip.Count : (_strip.Count + 1) / 2;
        for (int row = 0; row < rows; row++)
        {
            int from = row * perRow, to = Math.Min(_strip.Count, from + perRow);
            float rowWidth = 0f;
            for (int i = from; i < to; i++) rowWidth += WidthOf(_strip[i]) + (i > from ? gap : 0f);
            float scale = rowWidth > span ? span / rowWidth : 1f;
            float x = left + MathF.Max(0f, (span - rowWidth * scale) / 2f);
            float y = Canvas.ReferenceHeight - bottom - height - (rows - 1 - row) * (height + gap + 4f);
            for (int i = from; i < to; i++)
            {
                float w = WidthOf(_strip[i]) * scale;
                Place(_strip[i], x, y, w);
                x += w + gap * scale;
            }
        }
        ShowStates();
    }

    private bool IsFolded(SceneObject o)
    {
        for (int i = 0; i < folded.Count; i++)
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.SceneObject == folded[i]) return true;
        return false;
    }

    // Measured again only when the label changes (GUN / HOLSTER).
    private float WidthOf(Button b)
    {
        var s = Save(b.SceneObject);
        if (s.Label == null) return minWidth;
        if (b.SceneObject == swingButton && s.Label.text != swingLabel) s.Label.text = swingLabel;
        if (!ReferenceEquals(s.MeasuredText, s.Label.text))
        {
            s.MeasuredText = s.Label.text;
            s.MeasuredWidth = TextMetrics.Measure(s.Label.text, fontSize, bold: true, spacingFactor: 0f).X;
        }
        return Math.Clamp(s.MeasuredWidth + 20f + CapWidth(b), minWidth, maxWidth);
    }

    private void Place(Button b, float x, float y, float w)
    {
        var s = Save(b.SceneObject);
        var r = s.Rect;
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y) - ParentOrigin(r);
        r.sizeDelta = new Vector2(w, height);
        if (s.Label != null && s.Label.fontSize != fontSize) s.Label.fontSize = fontSize;
        // The label keeps clear of the key cap over the right end.
        if (s.LabelRect != null && s.LabelRect != r)
        {
            float cap = CapWidth(b);
            s.LabelRect.anchoredPosition = new Vector2(s.LabelPosition.X - cap / 2f, s.LabelPosition.Y);
            s.LabelRect.sizeDelta = new Vector2(s.LabelSize.X - cap, s.LabelSize.Y);
        }
    }

    // Measured once per key: the strip is laid out every frame.
    private float CapWidth(Button b)
    {
        var key = b.ShownShortcut(Input.LastDevice);
        if (key == Key.None) return 0f;
        if (!_capWidths.TryGetValue(key, out float w)) _capWidths[key] = w = ShortcutCap.Rect(key, default).Width;
        return w;
    }

    // The strip is laid out in canvas units; a button inside a moved or scaled parent is placed against that parent's corner.
    private static Vector2 ParentOrigin(RectTransform r)
    {
        var p = RectTransform.ParentLayout(r.Transform).WorldRect;
        return new Vector2(p.X, p.Y);
    }

    private void ShowStates()
    {
        if (crouchButton.Exists() && crouchButton!.GetComponent<Button>() is { } crouch)
        {
            _motor ??= FindMotor();
            crouch.isOn = _motor != null && _motor.isCrouching;
        }
        if (finishButton.Exists() && finishButton!.GetComponent<Button>() is { } finish && _saved.TryGetValue(finishButton, out var s) && s.Image != null)
        {
            finish.isOn = finish.interactable;
            s.Image.color = finish.interactable ? finishLitColor : s.ImageColor;
        }
    }

    private FighterMotor? FindMotor()
    {
        var player = Runtime.Scenes.FindWithTag("Player");
        return player?.GetComponent<FighterMotor>();
    }

    private Saved Save(SceneObject o)
    {
        if (_saved.TryGetValue(o, out var s)) return s;
        var r = o.GetComponent<RectTransform>()!;
        var label = o.GetComponentInChildren<Text>();
        var image = o.GetComponent<Image>();
        var labelRect = label?.GetComponent<RectTransform>();
        s = new Saved
        {
            Rect = r, AnchorMin = r.anchorMin, AnchorMax = r.anchorMax, Pivot = r.pivot, Position = r.anchoredPosition, Size = r.sizeDelta,
            Label = label, FontSize = label?.fontSize ?? 0, LabelText = label?.text, LabelRect = labelRect,
            LabelPosition = labelRect?.anchoredPosition ?? Vector2.Zero, LabelSize = labelRect?.sizeDelta ?? Vector2.Zero, Image = image, ImageColor = image?.color ?? Color.White,
        };
        _saved[o] = s;
        return s;
    }

    private void RestoreAll()
    {
        foreach (var (o, s) in _saved)
        {
            s.Rect.anchorMin = s.AnchorMin;
            s.Rect.anchorMax = s.AnchorMax;
            s.Rect.pivot = s.Pivot;
            s.Rect.anchoredPosition = s.Position;
            s.Rect.sizeDelta = s.Size;
            if (s.Label != null)
            {
                s.Label.fontSize = s.FontSize;
                if (o == swingButton && s.LabelText != null) s.Label.text = s.LabelText;
            }
            if (s.LabelRect != null && s.LabelRect != s.Rect)
            {
                s.LabelRect.anchoredPosition = s.LabelPosition;
                s.LabelRect.sizeDelta = s.LabelSize;
            }
            if (s.Image != null) s.Image.color = s.ImageColor;
            if (o.GetComponent<Button>() is { } b) b.isOn = false;
        }
    }
}
