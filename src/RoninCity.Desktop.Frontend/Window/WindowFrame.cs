namespace RoninCity.Desktop.Window;

/// <summary>What the window's parts share about the frame being run: where the picture sits in the window.</summary>
public sealed class WindowFrame
{
    /// <summary>The 16:9 picture in the window, set by the window's loop before each frame.</summary>
    public Letterbox Box { get; set; }
}
