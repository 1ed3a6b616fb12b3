/*
 * Rasterises the requested characters of a font file into one texture and maps each codepoint to a
 * quad measured in em pixels from the baseline, y up. A missing file or an incomplete result logs
 * a warning and gives null; otherwise the GPU texture passes to the returned atlas.
 */
using Raylib_cs;
using Wobble.Engine.UI;
using EngineFont = Wobble.Engine.UI.Font;

namespace Wobble.Engine.Raylib.UI;

/// <summary>Rasterises engine fonts with raylib, one atlas per em size, for labels.</summary>
internal static class FontAtlases
{
    public static unsafe FontAtlas? Create(EngineFont font, int emPixels, IReadOnlyList<int> characters)
    {
        if (font.FilePath is not { } file || !File.Exists(file))
        {
            Log.Warning($"Font {font.Name} has no file to draw from.");
            return null;
        }

        // raylib sizes a font by its ascent-to-descent height.
        var height = font.Ascender - font.Descender;
        // With 2048 units per em and a height of 2400, 32 em pixels give 37.5, rounded to 38.
        var size = Math.Max(1, (int)MathF.Round(emPixels * height / (float)font.UnitsPerEm));
        var codepoints = characters.ToArray();
        var rl = Raylib_cs.Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        // The count must match too, since raylib can answer a failed load with its default font.
        if (rl.GlyphCount <= 0 || rl.Texture.Id == 0 || rl.GlyphCount != codepoints.Length)
        {
            Log.Warning($"Font {font.Name} could not be rasterised at {size} px (got {rl.GlyphCount} glyphs).");
            Raylib_cs.Raylib.UnloadFont(rl);
            return null;
        }

        Raylib_cs.Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        var ascent = (int)(font.Ascender * (size / (float)height));
        // Undoes the rounding of size: 37.5 / 38 shrinks quads by about 1.3% to the exact em size.
        var k = emPixels * height / (size * (float)font.UnitsPerEm);
        float tw = rl.Texture.Width, th = rl.Texture.Height;
        var glyphs = new Dictionary<int, GlyphQuad>(rl.GlyphCount);
        for (var i = 0; i < rl.GlyphCount; i++)
        {
            var g = rl.Glyphs[i];
            var r = rl.Recs[i];
            // OffsetY runs down from the line's top; subtracting it from the ascent gives height
            // above the baseline.
            var top = ascent - g.OffsetY;
            var uv = new Rect(r.X / tw, 1 - ((r.Y + r.Height) / th), r.Width / tw, r.Height / th);
            glyphs[g.Value] = new GlyphQuad(g.OffsetX * k, (top - r.Height) * k, (g.OffsetX + r.Width) * k, top * k, uv);
        }

        // Only the atlas is drawn from: the glyphs' own pictures raylib keeps beside it go now.
        Raylib_cs.Raylib.UnloadFontData(rl.Glyphs, rl.GlyphCount);
        Raylib_cs.Raylib.MemFree(rl.Recs);
        var texture = new Texture(rl.Texture.Width, rl.Texture.Height)
        {
            Name = $"{font.Name}@{emPixels}",
            RendererData = new GpuTexture { Handle = rl.Texture },
        };
        return new FontAtlas(emPixels, texture, glyphs);
    }
}
