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

    /// <summary>The element's rectangle in canvas coordinates (x, y, width, height).</summary>
    public UIRectF WorldRect
    {
        get
        {
            var parentRect = ParentRect();
            float ax0 = parentRect.X + anchorMin.X * parentRect.Width, ax1 = parentRect.X + anchorMax.X * parentRect.Width;
            float ay0 = parentRect.Y + anchorMin.Y * parentRect.Height, ay1 = parentRect.Y + anchorMax.Y * parentRect.Height;
            var s = Transform.LocalScale;
            float w = (ax1 - ax0 + sizeDelta.X), h = (ay1 - ay0 + sizeDelta.Y);
            float refX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float refY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
            // Scale about the pivot (tweens scale elements open and closed).
            float sw = w * s.X, sh = h * s.Y;
            return new UIRectF(refX - pivot.X * sw, refY - pivot.Y * sh, sw, sh);
        }
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    private UIRectF ParentRect()
    {
        var p = Transform.Parent;
        while (p != null)
        {
            var pr = p.SceneObject.GetComponent<RectTransform>();
            if (pr != null) return pr.WorldRect;
            var canvas = p.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return new UIRectF(0, 0, canvas.referenceSize.X, canvas.referenceSize.Y);
            p = p.Parent;
        }
        return new UIRectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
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
