using System.Runtime.InteropServices;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose: it hands what has been drawn so far to the driver. A software rasteriser
/// then starts filling those pixels on its own threads while this thread goes on with the rest of the frame, where
/// otherwise it starts only when the frame is shown. Found once in the system's OpenGL library; without one it does
/// nothing.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Find();

    public static bool Available => Entry != null;

    public static void Now()
    {
        if (Entry != null) Entry();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
