namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Where a frame's picture goes: a rectangle (top-left origin, pixels) inside a framebuffer of the given height,
/// either the window's back buffer (letterboxed) or an off-screen render texture (screenshots).
/// </summary>
public readonly record struct RenderSurface(int X, int Y, int Width, int Height, int FramebufferWidth, int FramebufferHeight, uint Framebuffer = 0)
{
    /// <summary>The rectangle in OpenGL's bottom-left convention.</summary>
    public (int x, int y, int w, int h) Gl(int x, int y, int w, int h) => (x, FramebufferHeight - (y + h), w, h);

    /// <summary>UI reference units to surface pixels.</summary>
    public float UiScale => Width / RoninCity.Engine.Canvas.ReferenceWidth;
}
