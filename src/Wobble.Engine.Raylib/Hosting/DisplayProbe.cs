using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib;

/// <summary>
/// raylib crashes the process when its window cannot be made (no display, no GLX), so on Linux
/// the host first opens the X display itself and reports what is missing as an error. The
/// probe's connection stays open until the window is (<see cref="Release"/>): a virtual display
/// started without -noreset resets when its last client leaves, and a window opened during that
/// reset fails.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    private static readonly Lock Gate = new();
    private static IntPtr _held;

    /// <summary>Why no window can be opened here, or none when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: DISPLAY is not set (run with --headless, or under xvfb-run)";
        }

        lock (Gate)
        {
            try
            {
                var display = _held != IntPtr.Zero ? _held : XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero)
                {
                    return $"the display {name} cannot be opened (run with --headless, or under xvfb-run)";
                }

                _held = display;
                if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                {
                    _ = XCloseDisplay(display);
                    _held = IntPtr.Zero;
                    return $"the display {name} offers no OpenGL (its server has no GLX extension): no window can be opened (run with --headless)";
                }

                return null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"no window can be opened: the X11 library is missing ({ex.Message})";
            }
        }
    }

    /// <summary>Lets the probe's connection go, once the window holds one of its own (or none will be opened).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held != IntPtr.Zero)
            {
                _ = XCloseDisplay(_held);
                _held = IntPtr.Zero;
            }
        }
    }

    /// <summary>
    /// The desktop's work area (the screen less its panels) as the window manager publishes it
    /// (_NET_WORKAREA, of the first desktop), or none where there is no such manager or no X.
    /// Read on the probe's connection, so call it while the probe holds one.
    /// </summary>
    public static ScreenArea? WorkArea()
    {
        lock (Gate)
        {
            if (_held == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var atom = XInternAtom(_held, "_NET_WORKAREA", 1);
                if (atom == 0)
                {
                    return null;
                }

                const nuint Cardinal = 6;
                if (XGetWindowProperty(_held, XDefaultRootWindow(_held), atom, 0, 4, 0, Cardinal, out _, out var format, out var count, out _, out var data) != 0 || data == null)
                {
                    return null;
                }

                try
                {
                    // Format 32 comes back as C longs, whatever their size.
                    if (format != 32 || count < 4)
                    {
                        return null;
                    }

                    var values = (nint*)data;
                    return new ScreenArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                }
                finally
                {
                    _ = XFree(data);
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
}
