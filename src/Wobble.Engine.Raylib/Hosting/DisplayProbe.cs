using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib;

/// <summary>
/// raylib crashes the process when it cannot open a display, so on Linux the host first opens
/// (and closes) the X display itself and reports a missing one as an error.
/// </summary>
internal static partial class DisplayProbe
{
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

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the display {name} cannot be opened (run with --headless, or under xvfb-run)";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no window can be opened: the X11 library is missing ({ex.Message})";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
