using Raylib_cs;
using Wobble.Engine;
using EngineFont = Wobble.Engine.UI.Font;

namespace Wobble.Host.Tests;

/// <summary>
/// The native rasteriser trusts its font file. Every damaged copy the engine's font check lets
/// through must rasterise without harm; one that slipped through would crash this test run.
/// </summary>
public sealed class FontRasteriserTests
{
    [Fact]
    public unsafe void Damaged_fonts_that_pass_the_check_rasterise_safely()
    {
        var shipped = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Fonts", "UiFont.ttf"));
        var random = new Random(17);
        var rasterised = 0;
        for (var i = 0; rasterised < Damage.Tries(40) && i < Damage.Tries(4000); i++)
        {
            var data = Damage.RestampFontChecksums(Damage.Either(shipped, random));
            EngineFont font;
            try
            {
                font = EngineFont.FromBytes(data, "damaged");
            }
            catch (InvalidDataException)
            {
                continue;
            }

            // Every character, plus ones the font lacks, as a world label asking for any text would.
            int[] codepoints = [.. font.Codepoints, 0x4E00, 0x1F600, 0xFFFF, 0];
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, 20, cps, codepoints.Length, FontType.Default);
                if (glyphs != null)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }

            rasterised++;
        }

        Assert.True(rasterised > 0);
    }
}
