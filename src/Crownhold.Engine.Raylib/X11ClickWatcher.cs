/*
 * Opens a separate connection to the X server, asks for raw button events there and hands back
 * press and release counts on demand. TryStart does the whole setup and yields either a ready
 * watcher or null. Between calls, events queue on the connection; Drain empties that queue without
 * waiting and keeps no totals, so each event is counted in one call only. Dispose closes the
 * connection, after which Drain must not be called.
 */
using System.Runtime.InteropServices;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Counts left-button presses straight from the X server (XInput2 raw events on the root window).
/// raylib keeps only where the button is at each poll, so a click that goes down and up between two
/// frames (a touchpad tap does) never shows; these counts let the input backend put it back. Linux on
/// X11 only; elsewhere, or without libXi, there is no watcher and such clicks stay lost.
/// </summary>
internal sealed unsafe partial class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    /// <summary>
    /// The server assigns this extension number at run time; Drain compares it to tell XInput2
    /// events from those of other extensions.
    /// </summary>
    private readonly int xiOpcode;

    private X11ClickWatcher(IntPtr display, int xiOpcode)
    {
        this.display = display;
        this.xiOpcode = xiOpcode;
    }

    /// <summary>A watcher on the current X display, or null where there is none to watch.</summary>
    public static X11ClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                return null;
            }

            // The highest version this client speaks, 2.2, goes in; the call overwrites both with
            // what the server supports, and a nonzero status means XInput2 is unusable.
            int major = 2;
            int minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }

            byte* bits = stackalloc byte[4];
            // stackalloc memory has no guaranteed contents, and a stray bit would select another
            // event type.
            new Span<byte>(bits, 4).Clear();
            // One bit per event number: 15 sets bit 7 of byte 1, and 16 sets bit 0 of byte 2, so
            // four bytes cover events 0 to 31.
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            // Xlib buffers requests; flushing starts the selection now, so clicks made before the
            // first Drain are queued too.
            XFlush(d);
            return new X11ClickWatcher(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Input: no XInput2 here; a click shorter than a frame may be missed.");
            return null;
        }
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public (int presses, int releases) Drain()
    {
        int presses = 0;
        int releases = 0;
        // An XEvent is a union padded to 24 longs, 192 bytes on 64-bit; XNextEvent may fill all of
        // it.
        byte* ev = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so it is called only while events are pending.
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            // The order matters: event data is fetched only for this extension's events, and a
            // zero result leaves nothing to free, so skipping XFreeEventData is right here.
            if (cookie->type != GenericEvent || cookie->extension != xiOpcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            var raw = (XIRawEvent*)cookie->data;
            if (raw->detail == LeftButton)
            {
                if (cookie->evtype == XIRawButtonPress)
                {
                    presses++;
                }
                else if (cookie->evtype == XIRawButtonRelease)
                {
                    releases++;
                }
            }

            // Reached for other buttons as well, since every successful XGetEventData needs its
            // own free; raw points into that data and is invalid afterwards.
            XFreeEventData(display, cookie);
        }

        return (presses, releases);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>
    /// Field order and widths must match Xlib's C struct: nuint stands for unsigned long, and
    /// padding puts extension at byte 32 and data at byte 48 on 64-bit.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>
    /// Declares only the leading part of the C struct, which is enough because it is read through a
    /// pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }
}
