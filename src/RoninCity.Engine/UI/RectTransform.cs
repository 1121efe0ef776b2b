using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A UI element's rectangle in its parent's rectangle. Coordinates are UI reference units, origin top-left, y down.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>
    /// The element's rectangle in canvas coordinates (x, y, width, height). The element's own scale and every
    /// ancestor's scale apply about their pivots, so scaling a panel scales its children with it (tweens do).
    /// </summary>
    public UIRectF WorldRect
    {
        get
        {
            Layout(out var rect, out var map);
            return map.Apply(rect);
        }
    }

    /// <summary>The product of this element's and its ancestors' scales: how much larger than designed it is drawn.</summary>
    public Vector2 LossyScale
    {
        get
        {
            Layout(out _, out var map);
            return new Vector2(map.Sx, map.Sy);
        }
    }

    // The rectangle in the parent's unscaled frame, and the map from this element's unscaled frame to the canvas.
    private void Layout(out UIRectF rect, out UIMap map)
    {
        UIRectF parentRect;
        UIMap parentMap;
        var parent = ParentRectTransform(out var canvasSize);
        if (parent != null) parent.Layout(out parentRect, out parentMap);
        else
        {
            parentRect = new UIRectF(0, 0, canvasSize.X, canvasSize.Y);
            parentMap = UIMap.Identity;
        }
        float ax0 = parentRect.X + anchorMin.X * parentRect.Width, ax1 = parentRect.X + anchorMax.X * parentRect.Width;
        float ay0 = parentRect.Y + anchorMin.Y * parentRect.Height, ay1 = parentRect.Y + anchorMax.Y * parentRect.Height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        rect = new UIRectF(px - pivot.X * w, py - pivot.Y * h, w, h);
        var s = Transform.LocalScale;
        // Scaling about the pivot (px, py): x -> px + s * (x - px), then the parent's map.
        map = new UIMap(parentMap.Sx * s.X, parentMap.Sy * s.Y,
            parentMap.Ox + parentMap.Sx * px * (1f - s.X), parentMap.Oy + parentMap.Sy * py * (1f - s.Y));
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    private RectTransform? ParentRectTransform(out Vector2 canvasSize)
    {
        var p = Transform.Parent;
        while (p != null)
        {
            var pr = p.SceneObject.GetComponent<RectTransform>();
            if (pr != null) { canvasSize = default; return pr; }
            var canvas = p.SceneObject.GetComponent<Canvas>();
            if (canvas != null) { canvasSize = canvas.referenceSize; return null; }
            p = p.Parent;
        }
        canvasSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return null;
    }

    private readonly record struct UIMap(float Sx, float Sy, float Ox, float Oy)
    {
        public static readonly UIMap Identity = new(1, 1, 0, 0);
        public UIRectF Apply(UIRectF r) => new(Ox + Sx * r.X, Oy + Sy * r.Y, Sx * r.Width, Sy * r.Height);
    }
}

public readonly record struct UIRectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>Root of a screen-space UI tree, drawn over the 3D picture; reference size 1024 x 576.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1024f;
    public const float ReferenceHeight = 576f;

    public Vector2 referenceSize = new(ReferenceWidth, ReferenceHeight);
    public int sortingOrder;

    private void OnEnable() => UISystem.Of(Runtime).Canvases.Add(this);
    private void OnDisable() => UISystem.Of(Runtime).Canvases.Remove(this);
}
