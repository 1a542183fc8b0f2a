using System.Runtime.InteropServices;

namespace Ravelhold.Desktop.Input;

/// <summary>
/// Sees every press and release of the pointer's buttons, however short. raylib keeps only each button's state at
/// the moment it polls, so a click whose press and release both arrive between two polls (a quick click, a
/// touchpad tap, a click sent by a tool) leaves no trace there. On X11 this watches the X server's raw button
/// events (XInput 2) on a connection of its own, which every client may receive beside the window's own events;
/// elsewhere, or without XInput 2, it sees nothing and the window relies on raylib alone.
/// </summary>
internal sealed partial class PointerButtonWatch : IDisposable
{
    private nint _display;
    private int _opcode;
    private readonly byte[] _event = new byte[192];   // an XEvent, the largest of the union
    private readonly byte[] _cookie = new byte[56];   // an XGenericEventCookie
    private uint _pressed, _released;

    private PointerButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static PointerButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new PointerButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawButtons(nint display)
    {
        // 2.1 or later: raw events then reach us during the window's own grab too (a press grabs until its release).
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var mask = new byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
        try
        {
            var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
            return XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1) == 0;
        }
        finally { handle.Free(); }
    }

    /// <summary>Reads what has arrived; afterwards <see cref="TakePressed"/> and <see cref="TakeReleased"/> tell it.</summary>
    public void Poll()
    {
        if (_display == 0) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (BitConverter.ToInt32(_event, 0) != GenericEvent) continue;
            Buffer.BlockCopy(_event, 0, _cookie, 0, _cookie.Length);
            if (BitConverter.ToInt32(_cookie, CookieExtension) != _opcode) continue;
            int type = BitConverter.ToInt32(_cookie, CookieEventType);
            if (type is not (RawButtonPress or RawButtonRelease)) continue;
            if (XGetEventData(_display, _cookie) == 0) continue;
            try
            {
                nint data = BitConverter.ToInt64(_cookie, CookieData) is var p ? (nint)p : 0;
                int button = Marshal.ReadInt32(data, RawEventDetail);
                if (button is >= 1 and <= 31)
                {
                    if (type == RawButtonPress) _pressed |= 1u << button;
                    else _released |= 1u << button;
                }
            }
            finally { XFreeEventData(_display, _cookie); }
        }
    }

    /// <summary>Whether X button <paramref name="button"/> (1 left, 2 middle, 3 right) went down since the last take.</summary>
    public bool TakePressed(int button) => Take(ref _pressed, button);

    /// <summary>Whether X button <paramref name="button"/> came up since the last take.</summary>
    public bool TakeReleased(int button) => Take(ref _released, button);

    private static bool Take(ref uint bits, int button)
    {
        uint bit = 1u << button;
        bool had = (bits & bit) != 0;
        bits &= ~bit;
        return had;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit systems.
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48;
    private const int RawEventDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    // XCloseDisplay and XFlush return nothing worth checking (always 0 and 1), so callers discard it.
    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(nint display, [Out] byte[] ev);
    [LibraryImport("libX11.so.6")] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(nint display, [In, Out] byte[] cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(nint display, [In, Out] byte[] cookie);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
