namespace Wobble.Host.Tests;

/// <summary>A test that needs a virtual X display: skipped, saying why, where Xvfb cannot be found.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb is null)
        {
            Skip = "Xvfb is not installed, so no virtual display can be had for the window (install the xvfb package)";
        }
    }

    /// <summary>The X server found on PATH, or none.</summary>
    public static string? Xvfb { get; } = Find("Xvfb");

    private static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>A test that sends real clicks or keys to the window: needs xdotool beside Xvfb, and is skipped, saying so, without.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (XvfbFactAttribute.Xvfb is null)
        {
            Skip = "Xvfb is not installed, so no virtual display can be had for the window (install the xvfb package)";
        }
        else if (!File.Exists("/usr/bin/xdotool"))
        {
            Skip = "xdotool is not installed, so nothing can click or press keys in the window (install the xdotool package)";
        }
    }
}
