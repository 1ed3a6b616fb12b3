namespace Wobble.Engine.UI;

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A picture: RGBA pixels, 8 bits each, the top row first (as stored in PNG files). Texture
/// coordinates run with v upwards: (0, 0) is the bottom-left pixel. The renderer uploads the
/// pixels on first use and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static Texture? _white;

    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>A 1×1 white texture, what untextured graphics sample.</summary>
    // One for the whole process, also when games start side by side on other threads.
    public static Texture White => LazyInitializer.EnsureInitialized(ref _white, () => new Texture(1, 1, [255, 255, 255, 255]) { Name = "White" });

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, top row first; none for a texture that lives only in the renderer (a font atlas).</summary>
    public byte[]? Pixels { get; private set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own data for this texture (its GPU handle); engine code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>The colour of a pixel, x from the left, y from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        if (Pixels is null)
        {
            return Color.Clear;
        }

        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (((Height - 1 - y) * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Replaces the pixels (same size), so the renderer uploads them again.</summary>
    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"expected {Width * Height * 4} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        }

        Pixels = pixels;
        Version++;
    }

    /// <summary>
    /// Drops the CPU copy of the pixels once the renderer holds the picture: kept, every picture
    /// would take its memory twice. <see cref="GetPixel"/> then gives clear; new pixels come with <see cref="SetPixels"/>.
    /// </summary>
    public void ReleasePixels() => Pixels = null;

    /// <summary>Reads a PNG file.</summary>
    public static Texture LoadPng(string file, string name = "")
    {
        using var stream = File.OpenRead(file);
        var (w, h, pixels) = PngDecoder.Decode(stream);
        return new Texture(w, h, pixels) { Name = name };
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}
