/*
 * Feeds Font.FromBytes the shipped font, copies damaged in known ways and random damage, and
 * checks that refused data ends in an InvalidDataException with a reason. Offsets follow the
 * OpenType table layouts, and numbers are written big-endian. Hand-made table edits go through
 * Edit, which restamps the checksums so that the check behind them is the one that fails. The
 * class sits in the process-wide collection, as the load by path depends on content settings that
 * the whole process shares.
 */
using System.Buffers.Binary;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

[Collection(ProcessWide.Name)]
public sealed class FontCheckTests
{
    /// <summary>
    /// Shared source for the tests and not to be changed: Edit and Flipped clone it, and an array
    /// range such as Shipped[..3000] is a copy as well.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Fonts", "UiFont.ttf"));

    private static byte[] Edit(Action<byte[]> edit)
    {
        var copy = (byte[])Shipped.Clone();
        edit(copy);
        return Damage.RestampFontChecksums(copy);
    }

    private static void U16(byte[] font, string table, int at, int value) =>
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Damage.FontTable(font, table).Offset + at), (ushort)value);

    /// <summary>
    /// The entry for glyph 3 sits 6 bytes into loca; a stored 100 means that the glyph starts 200
    /// bytes into glyf.
    /// </summary>
    private static int GlyphOffset(byte[] font, int glyph)
    {
        // The shipped font uses short locations (offset / 2).
        return Damage.FontTable(font, "glyf").Offset + (2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Damage.FontTable(font, "loca").Offset + (2 * glyph))));
    }

    /// <summary>
    /// Each row gives a name, the bytes and a phrase the error must contain. The cuts keep the
    /// table directory but lose table data; the flipped byte leaves the old checksum in place,
    /// which is what must catch it.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "cut at 3 KB", Shipped[..3000], "reaches past the end of the file" },
        { "cut at 22 KB", Shipped[..22000], "reaches past the end of the file" },
        { "cut at 30 KB", Shipped[..30000], "reaches past the end of the file" },
        { "cut into the last table", Shipped[..^3], "reaches past the end of the file" },
        { "a flipped outline byte", Flipped(Damage.FontTable(Shipped, "glyf").Offset + 500), "does not match its checksum" },
        { "a collection", Edit(f => "ttcf"u8.CopyTo(f)), "collections" },
        { "no units per em", Edit(f => U16(f, "head", 18, 0)), "units per em" },
        { "no metrics", Edit(f => U16(f, "hhea", 34, 0)), "hmtx" },
        { "locations going back", Edit(f => U16(f, "loca", 4, 0xFFFF)), "loca" },
        { "a wrong search field", Edit(f => CmapFormat4(f, sub => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(sub + 8), 2))), "search fields" },
        { "a glyph made of itself", Edit(SelfComposite), "made of itself" },
        { "a point outside its box", Edit(f => BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(GlyphOffset(f, 3) + 6), -1000)), "glyph 3" },
    };

    private static byte[] Flipped(int at)
    {
        var copy = (byte[])Shipped.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    private static void CmapFormat4(byte[] font, Action<int> edit)
    {
        var cmap = Damage.FontTable(font, "cmap").Offset;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Each encoding record takes 8 bytes after the 4-byte header, with the subtable offset
            // in its last 4, counted from the start of cmap.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + (8 * i) + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 4)
            {
                edit(sub);
                return;
            }
        }

        // Failing here keeps the case from going on with an unedited font.
        throw new InvalidOperationException("the shipped font has no format 4 map");
    }

    // Glyph 3 becomes a composite whose one component is glyph 3: the rasteriser would recurse for ever.
    private static void SelfComposite(byte[] font)
    {
        var at = GlyphOffset(font, 3);
        // A contour count of -1 marks a composite; the 10-byte glyph header is followed by the
        // component's flags and glyph index.
        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), -1);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 10), 0x0002);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), 3);
    }

    [Fact]
    public void The_shipped_font_passes()
    {
        var font = Font.FromBytes(Shipped, "UiFont");
        Assert.True(font.Codepoints.Count > 200);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_the_reason(string what, byte[] data, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Font.FromBytes(data, what));
        Assert.StartsWith("damaged font: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Loading_a_damaged_font_by_path_names_the_file()
    {
        using var content = new TempContent();
        File.WriteAllBytes(Path.Combine(content.Root, "Broken.ttf"), Shipped[..20000]);

        var error = Assert.Throws<ContentException>(() => Resources.Load<Font>("Broken"));
        Assert.StartsWith("Broken.ttf: damaged font: ", error.Message);
    }

    [Fact]
    public void Random_cuts_and_flips_give_a_usable_font_or_one_clear_error()
    {
        // The fixed seed repeats the same sequence; adding or removing a draw shifts all later
        // cases.
        var random = new Random(9);
        var accepted = 0;
        for (var i = 0; i < Damage.Tries(400); i++)
        {
            var data = Damage.Either(Shipped, random);

            // Half the time past the checksums, so the structure checks behind them are tried too.
            if (random.Next(2) == 0)
            {
                Damage.RestampFontChecksums(data);
            }

            // Any other exception type escapes the catch and fails the test, so a font must either
            // be refused up front or give a finite advance for all its codepoints.
            try
            {
                var font = Font.FromBytes(data, "damaged");
                foreach (var c in font.Codepoints)
                {
                    Assert.True(float.IsFinite(font.GetAdvance(c, 24f)));
                }

                accepted++;
            }
            catch (InvalidDataException ex)
            {
                Assert.StartsWith("damaged font: ", ex.Message);
            }
        }

        Assert.True(accepted > 0, "no damaged copy was usable: the check may refuse everything");
    }
}
