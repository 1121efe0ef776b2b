using System.Runtime.InteropServices;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Counts mouse-button presses as the X server reports them, one by one. raylib only keeps each button's state at the
/// last event, so a click whose press and release both arrive between two frames (a touchpad tap, a quick click while
/// software rendering holds the frame at 25-50 ms) leaves the button up in both and is lost; this count still has it.
/// Listens to XInput2's raw button events on the root window, which any client may select without taking the
/// window's own events from the window toolkit. Only on X11 (Xwayland included); elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
public sealed class QuickClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1;
    // XEvent is a union of 24 longs; offsets below are those of the 64-bit ABI.
    private const int EventSize = 24 * 8, CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;
    private const int Buttons = 8;

    private readonly IntPtr _display, _event;
    private readonly int _opcode;
    private readonly int[] _presses = new int[Buttons];

    private QuickClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A counter on the X display, or null where there is none (another platform, no libXi, no XInput2).</summary>
    public static QuickClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 or later: raw events come even while a grab holds the pointer (captured for looking round).
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // One mask byte covers events 0-7, so raw press (15) and release (16) take three.
            var mask = Marshal.AllocHGlobal(3);
            Marshal.WriteByte(mask, 0, 0);
            Marshal.WriteByte(mask, 1, 1 << (RawButtonPress - 8));
            Marshal.WriteByte(mask, 2, 0);
            var masks = Marshal.AllocHGlobal(16);
            Marshal.WriteInt32(masks, 0, AllMasterDevices);
            Marshal.WriteInt32(masks, 4, 3);
            Marshal.WriteIntPtr(masks, 8, mask);
            int status = XISelectEvents(display, XDefaultRootWindow(display), masks, 1);
            XFlush(display);
            Marshal.FreeHGlobal(masks);
            Marshal.FreeHGlobal(mask);
            if (status != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new QuickClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Presses of mouse button <paramref name="button"/> (1 left, 2 middle, 3 right) since the last call; the other
    /// buttons' presses are kept for their own calls.
    /// </summary>
    public int TakePresses(int button)
    {
        Drain();
        if (button < 0 || button >= Buttons) return 0;
        int n = _presses[button];
        _presses[button] = 0;
        return n;
    }

    private void Drain()
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            if (Marshal.ReadInt32(_event, CookieEvType) == RawButtonPress)
            {
                int detail = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
                if (detail >= 0 && detail < Buttons) _presses[detail]++;
            }
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
