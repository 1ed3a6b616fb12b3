using System.Buffers.Binary;
using StbImageSharp;

namespace Wobble.Engine.UI;

/// <summary>
/// Reads PNG pictures into RGBA bytes (top row first) with StbImageSharp, a managed decoder, so
/// pictures load in tests and tools as they do in the game. The chunks are checked first (their
/// lengths and checksums, a sane size): the decoder runs on raw pointers, and a file cut short or
/// with flipped bytes must be refused before it sees it. Anything wrong is an <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>Larger pictures are refused: no picture of this game comes near, and memory would run out first.</summary>
    public const int MaxSide = 16384;


    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Pixels) Decode(Stream stream)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public static (int Width, int Height, byte[] Pixels) Decode(ReadOnlySpan<byte> data)
    {
        var (width, height) = Check(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports bad data as plain exceptions with its own short reasons.
            throw new InvalidDataException($"the PNG data cannot be decoded ({ex.Message})", ex);
        }

        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
        {
            throw new InvalidDataException("the PNG data does not match its header");
        }

        return (width, height, image.Data);
    }

    /// <summary>Walks the chunks: each whole, with its checksum, a header first and an end last.</summary>
    private static (int Width, int Height) Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0;
        var pos = 8;
        var chunks = 0;
        var hasData = false;
        while (true)
        {
            if (pos + 12 > data.Length)
            {
                throw new InvalidDataException("the PNG file is cut short (no end chunk)");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException("truncated PNG chunk");
            }

            var typed = data.Slice(pos + 4, 4 + length);
            if (Crc(typed) != BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]))
            {
                throw new InvalidDataException($"PNG chunk {chunks} does not match its checksum (damaged?)");
            }

            var type = typed[..4];
            var body = typed[4..];
            if (chunks == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 13)
                {
                    throw new InvalidDataException("the PNG file does not start with its header");
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                {
                    throw new InvalidDataException($"bad PNG size {width}x{height}");
                }
            }

            hasData |= type.SequenceEqual("IDAT"u8);
            chunks++;
            pos += 12 + length;
            if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }

        return hasData ? (width, height) : throw new InvalidDataException("the PNG file has no image data");
    }

    /// <summary>The chunk checksum (CRC-32 over the chunk's type and data).</summary>
    internal static uint Crc(ReadOnlySpan<byte> data) => PngCrc.Of(data);
}

/// <summary>The CRC-32 of PNG chunks (over a chunk's type and data), for the decoder and for tools that write PNG files.</summary>
public static class PngCrc
{
    private static readonly uint[] Table = MakeTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
