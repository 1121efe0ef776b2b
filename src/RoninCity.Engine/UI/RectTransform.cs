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
    public UIRectF WorldRect => Layout.WorldRect;

    /// <summary>The product of this element's and its ancestors' scales: how much larger than designed it is drawn.</summary>
    public Vector2 LossyScale => Layout.Scale;

    /// <summary>The element's layout, worked out from the canvas down through its ancestors.</summary>
    public UILayout Layout => LayoutIn(ParentLayout(Transform));

    /// <summary>
    /// The element's layout inside its parent's (the nearest ancestor element's, or the canvas's). A drawer walking
    /// the tree from the canvas down passes each element's layout to its children instead of asking each child to
    /// climb back up.
    /// </summary>
    public UILayout LayoutIn(in UILayout parent)
    {
        var parentRect = parent.Rect;
        float ax0 = parentRect.X + anchorMin.X * parentRect.Width, ax1 = parentRect.X + anchorMax.X * parentRect.Width;
        float ay0 = parentRect.Y + anchorMin.Y * parentRect.Height, ay1 = parentRect.Y + anchorMax.Y * parentRect.Height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        var rect = new UIRectF(px - pivot.X * w, py - pivot.Y * h, w, h);
        var s = Transform.LocalScale;
        // Scaling about the pivot (px, py): x -> px + s * (x - px), then the parent's map.
        return new UILayout(rect, parent.Sx * s.X, parent.Sy * s.Y,
            parent.Ox + parent.Sx * px * (1f - s.X), parent.Oy + parent.Sy * py * (1f - s.Y));
    }

    /// <summary>The layout an element on <paramref name="t"/> is placed in: its nearest ancestor element's, else its canvas's.</summary>
    public static UILayout ParentLayout(Transform t)
    {
        var p = t.Parent;
        while (p != null)
        {
            var pr = p.SceneObject.GetComponent<RectTransform>();
            if (pr != null) return pr.Layout;
            var canvas = p.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return UILayout.Canvas(canvas.referenceSize);
            p = p.Parent;
        }
        return UILayout.Canvas(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Where an element sits: its rectangle in its parent's unscaled frame, and the scale and offset that map that frame
/// to the canvas (every ancestor's scale about its pivot, and its own).
/// </summary>
public readonly record struct UILayout(UIRectF Rect, float Sx, float Sy, float Ox, float Oy)
{
    /// <summary>The layout of a canvas of the given size: the whole canvas, nothing scaled.</summary>
    public static UILayout Canvas(Vector2 size) => new(new UIRectF(0, 0, size.X, size.Y), 1, 1, 0, 0);

    public UIRectF WorldRect => new(Ox + Sx * Rect.X, Oy + Sy * Rect.Y, Sx * Rect.Width, Sy * Rect.Height);
    public Vector2 Scale => new(Sx, Sy);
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
