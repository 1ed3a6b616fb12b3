/*
 * Checks PNG decoding and picture loading on small files built in memory, so that the expected
 * pixels can be worked out by hand. Png packs rows that already hold their filter byte and
 * filtered values, and PngDecoder.Decode must turn them back into RGBA, four bytes a pixel. The
 * last test goes through Resources.Load instead, with files written to a TempContent folder, and
 * checks what a caller gets for unreadable, absent and good pictures.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. Resources is static and looks in a
/// temporary folder during these tests, so tests that read the shipped content must not overlap
/// them.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PictureTests
{
    /// <summary>A minimal PNG writer: one IDAT, each row with the given filter, real chunk checksums.</summary>
    private static byte[] Png(int width, int height, int depth, int colorType, byte[][] rows, byte[]? palette = null, byte[]? trns = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            Span<byte> n = stackalloc byte[4];
            // The length counts the body only, while the checksum below covers the type and the
            // body.
            BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
            file.Write(n);
            byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
            file.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(n, PngDecoder.Crc(typed));
            file.Write(n);
        }

        // The last three header bytes stay zero: compression method 0, filter method 0, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        Chunk("IHDR", ihdr);
        if (palette is not null)
        {
            Chunk("PLTE", palette);
        }

        if (trns is not null)
        {
            Chunk("tRNS", trns);
        }

        using var packed = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so packed is read only
        // after this block; leaveOpen keeps it open until then.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                z.Write(row);
            }
        }

        // Split the data over two chunks, as encoders may.
        var data = packed.ToArray();
        Chunk("IDAT", data[..(data.Length / 2)]);
        Chunk("IDAT", data[(data.Length / 2)..]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void RgbaRowsWithEveryFilterDecode()
    {
        // Two pixels per row: row filters none, sub, up, average, paeth over the same picture.
        byte[] p0 = [10, 20, 30, 255, 50, 60, 70, 128];
        // In the average row the last alpha is stored as 193: left 255 and above 128 average to
        // 191, rounded down, and 193 + 191 = 384 wraps to 128 in a byte.
        var rows = new[]
        {
            new byte[] { 0, 10, 20, 30, 255, 50, 60, 70, 128 },
            new byte[] { 1, 10, 20, 30, 255, 40, 40, 40, 129 },
            new byte[] { 2, 0, 0, 0, 0, 0, 0, 0, 0 },
            new byte[] { 3, 5, 10, 15, 128, 20, 20, 20, 193 },
            new byte[] { 4, 0, 0, 0, 0, 0, 0, 0, 0 },
        };

        var (w, h, pixels) = PngDecoder.Decode(Png(2, 5, 8, 6, rows));

        Assert.Equal((2, 5), (w, h));
        for (var y = 0; y < 5; y++)
        {
            Assert.Equal(p0, pixels[(y * 8)..((y + 1) * 8)]);
        }
    }

    [Fact]
    public void PaletteGrayAndSixteenBitPicturesDecode()
    {
        // 2-bit palette, 3 pixels: indices 0, 1, 2 with transparency for index 1.
        var (_, _, pal) = PngDecoder.Decode(Png(3, 1, 2, 3, [[0, 0b00_01_10_00]], palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [255, 0]));
        // The transparency table has two entries for three colours; index 2 has none and comes out
        // opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 0, 0, 0, 255, 255 }, pal);

        var (_, _, gray) = PngDecoder.Decode(Png(2, 1, 16, 0, [[0, 0x80, 0x00, 0xFF, 0xFF]]));
        // Sixteen-bit samples shrink to eight, 0x8000 to 128, and the gray value is repeated in
        // red, green and blue.
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 255, 255, 255 }, gray);
    }

    [Fact]
    public void BadFilesAreReportedAsContentErrorsAndMissingOnesAsNone()
    {
        using var content = new TempContent();
        content.Add("Views/Bad.png", "not a picture");
        File.WriteAllBytes(Path.Combine(content.Root, "Views", "Ok.png"), Png(1, 2, 8, 2, [[0, 1, 2, 3], [0, 4, 5, 6]]));

        var error = Assert.Throws<ContentException>(() => Resources.Load<Texture>("Views/Bad"));
        Assert.Contains("Views/Bad.png", error.Message);

        // A header chunk cut short: four bytes where thirteen belong.
        File.WriteAllBytes(Path.Combine(content.Root, "Views", "Short.png"), [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 4, 73, 72, 68, 82, 0, 0, 0, 1, 0, 0, 0, 0]);
        error = Assert.Throws<ContentException>(() => Resources.Load<Texture>("Views/Short"));
        Assert.Contains("Views/Short.png", error.Message);
        Assert.Null(Resources.Load<Sprite>("Views/Missing"));

        var sprite = Resources.Load<Sprite>("Views/Ok")!;
        Assert.Equal(new Rect(0, 0, 1, 2), sprite.Rect);
        Assert.Same(Resources.Load<Texture>("Views/Ok"), sprite.Texture);
        // The second row of the file is pixel row 0, so y in a texture counts from the bottom.
        Assert.Equal(new Color(4 / 255f, 5 / 255f, 6 / 255f), sprite.Texture.GetPixel(0, 0));
    }
}
