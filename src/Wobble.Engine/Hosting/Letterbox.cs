using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Where the portrait game picture sits in a window of any shape: the largest 9:16 box that fits,
/// centred, with bars on the other sides. The picture is drawn at <see cref="Width"/> x
/// <see cref="Height"/> pixels (the box's own size, capped at <see cref="MaxHeight"/>) and scaled
/// into the box, and the pointer is mapped back through the same box.
/// </summary>
public readonly record struct Letterbox(int Width, int Height, float X, float Y, float Scale)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The tallest picture drawn; a larger box scales it up (the UI is laid out for 1080 x 1920).</summary>
    public const int MaxHeight = 1920;

    /// <summary>The box for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);

        // The box in window pixels: full height when the window is wider than 9:16, else full width.
        var boxHeight = Math.Min(windowHeight, windowWidth * (double)AspectHeight / AspectWidth);
        var height = Math.Max(1, (int)Math.Round(Math.Min(boxHeight, MaxHeight)));
        var width = Math.Max(1, (int)Math.Round(height * (double)AspectWidth / AspectHeight));
        var scale = (float)(boxHeight / height);

        // Whole pixels for the corner, so an unscaled picture lands on the pixel grid.
        var x = MathF.Floor((float)((windowWidth - (width * scale)) / 2));
        var y = MathF.Floor((float)((windowHeight - (height * scale)) / 2));
        return new Letterbox(width, height, x, y, scale);
    }

    /// <summary>
    /// A window point (pixels, y down from the top) in picture pixels (y down from the top). Points
    /// in the bars fall outside 0..Width / 0..Height, so they hit nothing.
    /// </summary>
    public Vector2 ToPicture(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>Whether a window point lies on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var p = ToPicture(window);
        return p.X >= 0 && p.Y >= 0 && p.X < Width && p.Y < Height;
    }
}
