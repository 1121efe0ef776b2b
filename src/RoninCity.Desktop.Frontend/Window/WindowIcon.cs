using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Host;

namespace RoninCity.Desktop;

/// <summary>Gives the window the game's icon (the task bar and the title bar show it where the desktop takes one).</summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static unsafe void Set()
    {
        var pixels = GameIcon.Draw(Size);
        // The window system copies the pixels, so they need only live for the call.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
