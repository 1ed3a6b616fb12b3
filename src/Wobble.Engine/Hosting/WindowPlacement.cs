using System.Text.Json;

namespace Wobble.Engine;

/// <summary>A rectangle of the desktop in screen pixels: a monitor's area, or a window's.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The width and height two areas share (0 when they do not meet).</summary>
    public (int Width, int Height) Overlap(ScreenArea other) => (
        Math.Max(0, Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X)),
        Math.Max(0, Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y)));
}

/// <summary>
/// The window's size and place on the desktop and whether it was fullscreen, kept between launches
/// in <see cref="FileName"/> beside the profile. The size and place are the windowed ones, so
/// leaving fullscreen comes back to them.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    // Beyond any real desktop; a file with more was not written by us.
    private const int MaxSize = 32768;
    private const int MaxCoordinate = 1 << 20;

    // How much of the window must lie on a monitor for the player to reach its title bar.
    private const int Grip = 64;

    public ScreenArea Area => new(X, Y, Width, Height);

    /// <summary>
    /// The placement kept in <paramref name="directory"/>, or none when there is none yet. A file
    /// that cannot be read or holds impossible values is ignored with a warning.
    /// </summary>
    public static WindowPlacement? Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            RegularFile.Require(path, "the window file");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var placement = new WindowPlacement(
                Int(root, "x", -MaxCoordinate, MaxCoordinate),
                Int(root, "y", -MaxCoordinate, MaxCoordinate),
                Int(root, "width", MinWidth, MaxSize),
                Int(root, "height", MinHeight, MaxSize),
                root.GetProperty("fullscreen").GetBoolean());
            return placement;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window file {path} was ignored ({ex.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Writes the placement into <paramref name="directory"/>, replacing the old file in one step.</summary>
    public void Save(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        var temp = path + ".tmp";
        using (var stream = RegularFile.CreateFresh(temp))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", X);
                writer.WriteNumber("y", Y);
                writer.WriteNumber("width", Width);
                writer.WriteNumber("height", Height);
                writer.WriteBoolean("fullscreen", Fullscreen);
                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// This placement moved so that it can be reached on one of <paramref name="monitors"/>: kept as
    /// it is when enough of it lies on one, else shrunk to fit with its shape kept and centred on the first monitor.
    /// </summary>
    public WindowPlacement KeepOnScreen(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        foreach (var monitor in monitors)
        {
            var (w, h) = Area.Overlap(monitor);
            if (w >= Math.Min(Grip, Width) && h >= Math.Min(Grip, Height))
            {
                return this;
            }
        }

        // Centred on the first monitor, and shrunk to it with its shape kept: the picture is portrait.
        var home = monitors[0];
        var centred = this with
        {
            X = home.X + ((home.Width - Width) / 2),
            Y = home.Y + ((home.Height - Height) / 2),
        };
        return centred.FitInside(home);
    }

    /// <summary>
    /// This placement no larger than <paramref name="area"/> (a monitor's work area): kept as it is
    /// when it fits, else shrunk to fit with its shape kept and centred there. Never below the
    /// smallest window, which a smaller area cannot hold anyway.
    /// </summary>
    public WindowPlacement FitInside(ScreenArea area)
    {
        if (area.Width <= 0 || area.Height <= 0 || (Width <= area.Width && Height <= area.Height))
        {
            return this;
        }

        var scale = Math.Min((double)area.Width / Width, (double)area.Height / Height);
        var width = Math.Max(MinWidth, (int)Math.Floor(Width * scale));
        var height = Math.Max(MinHeight, (int)Math.Floor(Height * scale));
        return this with
        {
            // Too small an area gets the title bar at its top left, where it can be grabbed.
            X = area.X + Math.Max(0, (area.Width - width) / 2),
            Y = area.Y + Math.Max(0, (area.Height - height) / 2),
            Width = width,
            Height = height,
        };
    }

    private static int Int(JsonElement root, string name, int min, int max)
    {
        var value = root.GetProperty(name).GetInt32();
        return value >= min && value <= max
            ? value
            : throw new FormatException($"{name} {value} is outside {min}..{max}");
    }
}
