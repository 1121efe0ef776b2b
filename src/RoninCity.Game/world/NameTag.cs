using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.World;

/// <summary>
/// A HUD tag that names a character and keeps over his head on screen (the protected cousin's "COUSIN"). Drawn with
/// the HUD, it is kept inside the part of the screen the HUD leaves free, so a character behind the counters or the
/// buttons, or off the edge of the view, still has his tag at the nearest free spot, and the HUD panels he stands
/// behind turn see-through. It goes once the character is gone, or once he is no longer protected (safe inside).
/// </summary>
public sealed class NameTag : Behaviour
{
    /// <summary>The character the tag follows.</summary>
    public SceneObject target = null!;
    /// <summary>Metres above the character's feet where the tag points.</summary>
    public float height = 2.15f;
    /// <summary>The screen kept free of the HUD, in reference units from the top left (x, y, width, height).</summary>
    public Vector4 freeArea = new(12f, 96f, 1000f, 410f);
    /// <summary>The object shown and moved: a child of this one, anchored at the canvas's top left.</summary>
    public SceneObject tag = null!;
    /// <summary>The tag's text: the name, with an arrow towards him while he is out of the view.</summary>
    [OptionalInContent] public Text label = null!;
    public string tagName = "COUSIN";
    /// <summary>HUD panels that turn see-through while the character stands behind them on screen.</summary>
    public List<SceneObject> clearOf = new();
    /// <summary>How see-through a panel over him gets (its alpha).</summary>
    public float clearAlpha = 0.25f;

    private RectTransform? _rect;
    private NPCScript? _npc;
    private string _inView = "", _left = "", _right = "", _behind = "";
    private readonly List<CanvasGroup> _groups = new();

    /// <summary>True while the tag shows.</summary>
    public bool Showing => tag.ActiveSelf;

    private void Start()
    {
        _rect = tag.GetComponent<RectTransform>();
        _npc = target.Exists() ? target.GetComponent<NPCScript>() : null;
        // Made once: the label changes between these as he moves in and out of the view.
        _inView = tagName;
        _left = "\u2190 " + tagName;
        _right = tagName + " \u2192";
        _behind = "\u2193 " + tagName;
        foreach (var panel in clearOf)
            if (panel.Exists()) _groups.Add(panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>());
    }

    private void LateUpdate()
    {
        bool show = target.Exists() && target.ActiveInHierarchy && _npc is not { isDead: true } && (_npc == null || _npc.levelFailIfKilled);
        var cam = show ? Camera.Main(Runtime) : null;
        show = show && cam != null && _rect != null;
        if (tag.ActiveSelf != show) tag.SetActive(show);
        if (!show)
        {
            ClearPanels(default, false);
            return;
        }
        const float Aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        var feet = target.Transform.Position;
        var head = feet + new Vector3(0f, height, 0f);
        bool front = cam!.WorldToViewport(head, Aspect, out var v);
        Vector2 f = default;
        bool body = front && cam.WorldToViewport(feet, Aspect, out f);
        ClearPanels(body ? Body(v, f) : default, body);
        var at = new Vector2(v.X * Canvas.ReferenceWidth, v.Y * Canvas.ReferenceHeight);
        // Behind the camera the projection mirrors: the tag keeps to the bottom edge on his side instead.
        if (!front)
        {
            var rel = target.Transform.Position - cam.Transform.Position;
            float side = Vector3.Dot(rel, cam.Transform.Right);
            at = new Vector2(Canvas.ReferenceWidth * 0.5f + MathF.Sign(side) * Canvas.ReferenceWidth, float.MaxValue);
        }
        var placed = Clamp(at, freeArea, _rect!.sizeDelta);
        _rect.anchoredPosition = placed;
        if (label == null) return;
        bool seen = front && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        var text = seen ? _inView : !front ? _behind : v.X < 0f ? _left : v.X > 1f ? _right : _inView;
        if (!ReferenceEquals(label.text, text)) label.text = text;
    }

    // His figure on screen, in reference units: from the feet up to the tag's point, a little under half as wide.
    private static UIRectF Body(Vector2 head, Vector2 feet)
    {
        float top = head.Y * Canvas.ReferenceHeight, bottom = feet.Y * Canvas.ReferenceHeight;
        float h = MathF.Max(1f, bottom - top), w = h * 0.45f;
        return new UIRectF(head.X * Canvas.ReferenceWidth - w * 0.5f, top, w, h);
    }

    // A panel over him fades to see-through and comes back once he has moved out from under it.
    private void ClearPanels(UIRectF him, bool seen)
    {
        float step = Time.UnscaledDeltaTime * 4f;
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (!g.SceneObject.Exists()) continue;
            var rect = g.SceneObject.GetComponent<RectTransform>();
            bool over = seen && rect != null && Overlaps(rect.WorldRect, him);
            float want = over ? clearAlpha : 1f;
            g.alpha = g.alpha < want ? MathF.Min(want, g.alpha + step) : MathF.Max(want, g.alpha - step);
        }
    }

    private static bool Overlaps(UIRectF a, UIRectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Where a tag of <paramref name="size"/> pointing at <paramref name="at"/> sits inside the free area (anchored at the canvas's top left).</summary>
    public static Vector2 Clamp(Vector2 at, Vector4 free, Vector2 size)
    {
        float x = Math.Clamp(at.X, free.X + size.X * 0.5f, free.X + free.Z - size.X * 0.5f);
        // The tag stands above the point it names.
        float y = Math.Clamp(at.Y - size.Y * 0.5f, free.Y + size.Y * 0.5f, free.Y + free.W - size.Y * 0.5f);
        return new Vector2(x, y);
    }
}
