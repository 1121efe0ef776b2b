namespace RoninCity.Engine;

/// <summary>
/// Sizes a text element to its text: its height (and, with <see cref="fitWidth"/>, its width) becomes the drawn
/// size of the text plus <see cref="padding"/>, never less than the minimum. Laid out by the UI system after
/// Update, so a text changed during the frame is drawn at its new size.
/// </summary>
public sealed class FitToText : Behaviour
{
    public bool fitWidth;
    public bool fitHeight = true;
    /// <summary>Added to the text's size (x to the width, y to the height).</summary>
    public System.Numerics.Vector2 padding;
    public float minWidth;
    public float minHeight;

    private void OnEnable() => UISystem.Of(Runtime).Fitters.Add(this);
    private void OnDisable() => UISystem.Of(Runtime).Fitters.Remove(this);

    /// <summary>Applies the fit now.</summary>
    public void Fit()
    {
        var text = GetComponent<Text>();
        var rect = GetComponent<RectTransform>();
        if (text == null || rect == null) return;
        var size = TextMetrics.Measure(text);
        var d = rect.sizeDelta;
        // A stretched axis measures from its anchors: the size delta is what it adds to the parent's span.
        if (fitWidth && rect.anchorMin.X == rect.anchorMax.X) d.X = MathF.Max(minWidth, MathF.Ceiling(size.X + padding.X));
        if (fitHeight && rect.anchorMin.Y == rect.anchorMax.Y) d.Y = MathF.Max(minHeight, MathF.Ceiling(size.Y + padding.Y));
        rect.sizeDelta = d;
    }
}
