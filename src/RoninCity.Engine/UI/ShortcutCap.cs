using System.Collections.Concurrent;

namespace RoninCity.Engine;

/// <summary>
/// The small key cap drawn on a button with a shortcut: its label and where it sits (over the top-right corner,
/// partly outside the button). The desktop draws it here, and layout checks count it as part of the button.
/// </summary>
public static class ShortcutCap
{
    public const float FontSize = 11f;
    public const float PadX = 4f, PadY = 1.5f, Inset = 2f;

    // Made once per key: caps are placed every frame, and a key's own name is a new string each time it is asked.
    private static readonly ConcurrentDictionary<Key, string> Labels = new();
    private static readonly Func<Key, string> MakeLabel = Name;

    /// <summary>The cap's text for a key ("Esc", "Enter", "LMB", "Q").</summary>
    public static string Label(Key k) => Labels.TryGetValue(k, out var s) ? s : Labels.GetOrAdd(k, MakeLabel);

    private static string Name(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt => "Alt",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Mouse0 => "LMB",
        Key.Mouse1 => "RMB",
        Key.Mouse2 => "MMB",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.GamepadUp => "Pad ↑",
        Key.GamepadDown => "Pad ↓",
        Key.GamepadLeft => "Pad ←",
        Key.GamepadRight => "Pad →",
        >= Key.GamepadA and <= Key.GamepadBack => "Pad " + k.ToString()[7..],
        _ => k.ToString(),
    };

    /// <summary>The cap's rectangle for a button drawn at <paramref name="button"/> (reference units).</summary>
    public static UIRectF Rect(Key k, UIRectF button)
    {
        var size = TextMetrics.Measure(Label(k), FontSize, bold: true, spacingFactor: 0f);
        float w = size.X + PadX * 2, h = size.Y + PadY * 2;
        return new UIRectF(button.X + button.Width - w - Inset, button.Y - PadY, w, h);
    }

    /// <summary>What a button covers on screen: its rectangle and, with a shortcut, its key cap.</summary>
    public static UIRectF Bounds(Button b, RectTransform rect)
    {
        var r = rect.WorldRect;
        if (b.shortcut == Key.None) return r;
        var cap = Rect(b.shortcut, r);
        float x0 = MathF.Min(r.X, cap.X), y0 = MathF.Min(r.Y, cap.Y);
        float x1 = MathF.Max(r.X + r.Width, cap.X + cap.Width), y1 = MathF.Max(r.Y + r.Height, cap.Y + cap.Height);
        return new UIRectF(x0, y0, x1 - x0, y1 - y0);
    }
}
