namespace RoninCity.Engine;

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Base of drawn UI elements: a colour and whether pointer presses stop here.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
}

/// <summary>A coloured rectangle, optionally textured (a render texture such as the radar's), with a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>Texture or sprite name; empty draws a plain rectangle.</summary>
    public string sprite = "";
    public ImageFillMethod fillMethod = ImageFillMethod.None;
    public float fillAmount = 1f;
    /// <summary>Corner roundness 0..1 for plain rectangles (buttons, panels).</summary>
    public float roundness;
    public bool outline;
    public Color outlineColor = new(1, 1, 1, 0.6f);
}

/// <summary>A text drawn in the game's font. <see cref="Version"/> changes with the text, so drawers rebuild only then.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Version++;
        }
    }

    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool shadow = true;

    public int Version { get; private set; }

    public Text() => raycastTarget = false;
}
