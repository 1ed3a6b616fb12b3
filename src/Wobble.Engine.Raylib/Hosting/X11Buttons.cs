/*
 * Reports left-button edges by keeping its own X connection next to the window library's. TryOpen
 * connects, checks for XInput 2, subscribes on the root window and yields an instance only when
 * every step succeeded, so callers must handle null. The owner then calls Drain regularly; it
 * empties the queue through a callback on the calling thread. Dispose closes the connection and
 * must come last.
 */
using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases, every one and in order, read from the X server
/// on a connection of our own (XInput2 raw events). raylib keeps only the button's state at each
/// poll, so a click that begins and ends between two polls never shows there; the server queues
/// these events for us until we read them, however long a frame takes.
/// </summary>
internal sealed unsafe partial class X11Buttons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private readonly IntPtr _display;
    /// <summary>
    /// Extension number the server gave XInput at connect time; Drain compares it with each event,
    /// since other extensions send generic events too.
    /// </summary>
    private readonly int _opcode;

    private X11Buttons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the reader, or none where there is no X display with XInput 2.</summary>
    public static X11Buttons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 2;
            // The two calls signal success in opposite ways: XQueryExtension returns nonzero when
            // the extension exists, XIQueryVersion returns 0 when the version is accepted.
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            // One bit per event type, four bytes covering types 0 to 31. Type 15 is byte 1, bit 7
            // (15 >> 3 = 1, 15 & 7 = 7); type 16 is byte 2, bit 0.
            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            // Xlib buffers requests, so without the flush the selection could wait until the first
            // Drain and earlier clicks would be missed.
            _ = XFlush(display);
            return new X11Buttons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The native libraries are bound at their first call, so a system lacking libX11 or
            // libXi ends up here and gets null instead of a crash.
            return null;
        }
    }

    /// <summary>Hands every left-button edge queued since the last call to <paramref name="edge"/> (true: pressed), in order.</summary>
    public void Drain(Action<bool> edge)
    {
        // Xlib defines XEvent as a union padded to 24 longs, and XNextEvent writes into all of it;
        // a smaller buffer would corrupt the stack.
        var buffer = stackalloc long[24];
        // XNextEvent blocks on an empty queue, so XPending is asked before each read.
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var cookie = (EventCookie*)buffer;
            // The order matters: the cookie fields mean something only for a generic event, and
            // XGetEventData, which fills Data, must be paired with XFreeEventData once it
            // succeeds.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                // Data is read as a RawEvent only after the type matched; Detail holds the button
                // number, 1 being the left.
                if (cookie->EvType is RawButtonPress or RawButtonRelease && ((RawEvent*)cookie->Data)->Detail == 1)
                {
                    edge(cookie->EvType == RawButtonPress);
                }
            }
            finally
            {
                // Runs even when the callback throws; events not yet read then stay queued for the
                // next Drain.
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>
    /// Field order and widths must match the C structs: nuint stands for unsigned long, IntPtr for
    /// a pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Only the leading fields of XIRawEvent; that suffices because it is read through Xlib's
    /// pointer, never allocated or copied here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, long* eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, EventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
