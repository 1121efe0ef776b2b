namespace RoninCity.Engine;

/// <summary>
/// Stacks a panel's active children from its top edge down, in order, <see cref="spacing"/> apart, and makes the
/// panel as tall as they are (with its paddings), so a panel grows with its text and a button under the text
/// never covers it. Children keep their own horizontal placement; each is placed by its top edge. Children that
/// stretch vertically (backgrounds) are left alone, and so are children anchored to the bottom edge (a row of
/// buttons under the text): leave room for them with <see cref="paddingBottom"/>.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float paddingTop = 16f;
    public float paddingBottom = 16f;
    public float spacing = 8f;
    public bool fitHeight = true;
    public float minHeight;

    private void OnEnable() => UISystem.Of(Runtime).Stacks.Add(this);
    private void OnDisable() => UISystem.Of(Runtime).Stacks.Remove(this);

    /// <summary>Applies the layout now (children's sizes first, so run fitters before).</summary>
    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        float y = paddingTop;
        bool any = false;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<RectTransform>();
            if (r == null || r.anchorMin.Y != r.anchorMax.Y || r.anchorMin.Y >= 1f) continue;
            if (any) y += spacing;
            float h = r.sizeDelta.Y;
            // Pin the child to the panel's top edge: anchored at y 0 of the parent, placed by its top.
            r.anchorMin = new System.Numerics.Vector2(r.anchorMin.X, 0f);
            r.anchorMax = new System.Numerics.Vector2(r.anchorMax.X, 0f);
            r.anchoredPosition = new System.Numerics.Vector2(r.anchoredPosition.X, y + r.pivot.Y * h);
            y += h;
            any = true;
        }
        if (!fitHeight || own.anchorMin.Y != own.anchorMax.Y) return;
        var d = own.sizeDelta;
        d.Y = MathF.Max(minHeight, y + paddingBottom);
        own.sizeDelta = d;
    }
}
