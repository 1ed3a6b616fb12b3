/*
 * Holds a picture as float pixels and paints shapes onto it in call order, later over earlier.
 * Fill asks an inside test about 16 points per pixel and hands the covered share to Over, which
 * blends the colour in. Bytes rounds a pixel to 8 bits only when it is read, so layers build up at
 * float precision. A new picture starts fully transparent.
 */
namespace Wobble.PictureGen;

/// <summary>A picture being painted: straight-alpha RGBA floats, y down; shapes are covered by 4×4 supersampling.</summary>
internal sealed class Pixmap(int width, int height)
{
    private const int Samples = 4;
    private readonly float[] _px = new float[width * height * 4];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Paints where <paramref name="inside"/> holds, in the colour <paramref name="paint"/> gives for the pixel centre.</summary>
    public void Fill(Func<double, double, bool> inside, Func<double, double, Rgba> paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel, the centres
                        // of Mask's own 4×4 samples, so a text mask is read one to one.
                        if (inside(x + ((sx + 0.5) / Samples), y + ((sy + 0.5) / Samples)))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // The paint function runs once per touched pixel; only coverage is
                    // supersampled. Four hits of 16 scale the alpha by 0.25.
                    Over(x, y, paint(x + 0.5, y + 0.5), hits / (double)(Samples * Samples));
                }
            }
        }
    }

    public void Fill(Func<double, double, bool> inside, Rgba color) => Fill(inside, (_, _) => color);

    /// <summary>
    /// x and y must lie inside the picture: only the flat array index is checked, so x = Width
    /// would read the next row.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Bytes(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (ToByte(_px[i]), ToByte(_px[i + 1]), ToByte(_px[i + 2]), ToByte(_px[i + 3]));
    }

    // Source-over blending of straight-alpha colours.
    private void Over(int x, int y, Rgba c, double coverage)
    {
        var i = ((y * Width) + x) * 4;
        var sa = c.A * coverage;
        var da = _px[i + 3];
        var outA = sa + (da * (1 - sa));
        // Guards the division below, for alpha of zero or, at the rim of a fade such as
        // Sunburst's, slightly less.
        if (outA <= 0)
        {
            return;
        }

        // Colours are weighted by alpha and divided by the result's alpha, so paint on an empty
        // pixel keeps its full colour: 0.25 coverage of white stays white at alpha 0.25.
        _px[i] = (float)(((c.R * sa) + (_px[i] * da * (1 - sa))) / outA);
        _px[i + 1] = (float)(((c.G * sa) + (_px[i + 1] * da * (1 - sa))) / outA);
        _px[i + 2] = (float)(((c.B * sa) + (_px[i + 2] * da * (1 - sa))) / outA);
        _px[i + 3] = (float)outA;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
}

/// <summary>A colour with components from 0 to 1.</summary>
internal readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    public static Rgba White => new(1, 1, 1);

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 run past the end colours; alpha is blended too.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, double t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Rgba Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255.0, ((rgb >> 8) & 0xFF) / 255.0, (rgb & 0xFF) / 255.0);
}
