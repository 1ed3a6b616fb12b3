namespace Wobble.Engine.UI;

/// <summary>Where a glyph's picture lies: its box in pixels for a font of em size PixelSize, from the pen on the baseline (y up), and its texture coordinates.</summary>
public readonly record struct GlyphQuad(float Left, float Bottom, float Right, float Top, Rect Uv);

/// <summary>The glyph pictures of a font at one em size in pixels, made by the renderer.</summary>
public sealed class FontAtlas(int pixelSize, Texture texture, Dictionary<int, GlyphQuad> glyphs)
{
    public int PixelSize { get; } = pixelSize;

    public Texture Texture { get; } = texture;

    public bool TryGetGlyph(int codepoint, out GlyphQuad quad) => glyphs.TryGetValue(codepoint, out quad);
}
