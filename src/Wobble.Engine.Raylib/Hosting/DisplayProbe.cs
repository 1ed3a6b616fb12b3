using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib;

/// <summary>
/// raylib crashes the process when its window cannot be made (no display, no GLX), so on Linux
/// the host first opens the X display itself and reports what is missing as an error. The
/// probe's connection stays open until the window is (<see cref="Release"/>): a virtual display
/// started without -noreset resets when its last client leaves, and a window opened during that
/// reset fails.
/// </summary>
internal static partial class DisplayProbe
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

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
}
