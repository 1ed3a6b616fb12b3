/*
 * Turns a pixmap into PNG bytes in memory. Encode compresses the rows into one zlib stream, then
 * writes the signature and the header, data and end chunks in the order the format demands. Chunk
 * frames each with its length and checksum.
 */
using System.IO.Compression;
using Wobble.Engine.UI;

namespace Wobble.PictureGen;

/// <summary>Writes 8-bit RGBA PNG files (rows top first, no filtering).</summary>
internal static class PngWriter
{
    public static byte[] Encode(Pixmap image)
    {
        using var raw = new MemoryStream();
        // The block must close before raw is read, because disposing the zlib stream writes its
        // last bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One filter byte leads each row, so a width of 2 takes 1 + 8 = 9 bytes.
            var row = new byte[1 + (image.Width * 4)];
            for (var y = 0; y < image.Height; y++)
            {
                row[0] = 0;
                for (var x = 0; x < image.Width; x++)
                {
                    var (r, g, b, a) = image.Bytes(x, y);
                    var i = 1 + (x * 4);
                    (row[i], row[i + 1], row[i + 2], row[i + 3]) = (r, g, b, a);
                }

                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        (header[8], header[9], header[10], header[11], header[12]) = (8, 6, 0, 0, 0);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buffer = new byte[4];
        WriteBigEndian(buffer, 0, (uint)data.Length);
        s.Write(buffer);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        s.Write(typed);
        WriteBigEndian(buffer, 0, PngCrc.Of(typed));
        s.Write(buffer);
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
