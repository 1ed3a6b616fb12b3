using System.Buffers.Binary;
using System.IO.Compression;

namespace Wobble.Engine.UI;

/// <summary>
/// Reads PNG pictures into RGBA bytes (top row first) without native code, so pictures load in
/// tests and tools as they do in the game. Handles every colour type and bit depth of the
/// format, without interlacing; anything else is an <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Pixels) Decode(Stream stream)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public static (int Width, int Height, byte[] Pixels) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (pos + 8 <= data.Length && !ended)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            var type = data.Slice(pos + 4, 4);
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException("truncated PNG chunk");
            }

            var body = data.Slice(pos + 8, length);
            switch ((char)type[0], (char)type[1], (char)type[2], (char)type[3])
            {
                case ('I', 'H', 'D', 'R'):
                    if (length < 13)
                    {
                        throw new InvalidDataException("truncated PNG header");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0)
                    {
                        throw new InvalidDataException("interlaced PNG files are not supported; save it without interlacing");
                    }

                    break;
                case ('P', 'L', 'T', 'E'):
                    palette = body.ToArray();
                    break;
                case ('t', 'R', 'N', 'S'):
                    transparency = body.ToArray();
                    break;
                case ('I', 'D', 'A', 'T'):
                    idat.Write(body);
                    break;
                case ('I', 'E', 'N', 'D'):
                    ended = true;
                    break;
            }

            pos += 12 + length;
        }

        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new InvalidDataException($"bad PNG size {width}x{height}");
        }

        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"unknown PNG colour type {colorType}"),
        };
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (colorType == 3 && palette is null))
        {
            throw new InvalidDataException($"unsupported PNG bit depth {bitDepth} for colour type {colorType}");
        }

        var bitsPerPixel = channels * bitDepth;
        var stride = ((width * bitsPerPixel) + 7) / 8;
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG image data ends early");
                }

                read += n;
            }
        }

        Unfilter(raw, stride, height, bpp);
        return (width, height, ToRgba(raw, width, height, stride, bitDepth, colorType, palette, transparency));
    }

    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            var prior = row - (stride + 1);
            var filter = raw[row - 1];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[row + x - bpp] : 0;
                int b = y > 0 ? raw[prior + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prior + x - bpp] : 0;
                raw[row + x] = filter switch
                {
                    0 => raw[row + x],
                    1 => (byte)(raw[row + x] + a),
                    2 => (byte)(raw[row + x] + b),
                    3 => (byte)(raw[row + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[row + x] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad PNG row filter {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int stride, int depth, int colorType, byte[]? palette, byte[]? trns)
    {
        var output = new byte[width * height * 4];
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << Math.Min(depth, 8)) - 1;
        Span<int> s = stackalloc int[4];
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                for (var ch = 0; ch < channels; ch++)
                {
                    s[ch] = Sample(raw, row, (x * channels) + ch, depth);
                }

                switch (colorType)
                {
                    case 0:
                        var g = (byte)(s[0] * 255 / max);
                        output[o] = output[o + 1] = output[o + 2] = g;
                        output[o + 3] = trns is { Length: >= 2 } && Sample16(trns, 0, depth) == s[0] ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        output[o] = (byte)s[0];
                        output[o + 1] = (byte)s[1];
                        output[o + 2] = (byte)s[2];
                        output[o + 3] = trns is { Length: >= 6 } && Sample16(trns, 0, depth) == s[0] && Sample16(trns, 2, depth) == s[1] && Sample16(trns, 4, depth) == s[2] ? (byte)0 : (byte)255;
                        break;
                    case 3:
                        var index = s[0];
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("PNG palette index out of range");
                        }

                        output[o] = palette[index * 3];
                        output[o + 1] = palette[(index * 3) + 1];
                        output[o + 2] = palette[(index * 3) + 2];
                        output[o + 3] = trns is not null && index < trns.Length ? trns[index] : (byte)255;
                        break;
                    case 4:
                        output[o] = output[o + 1] = output[o + 2] = (byte)s[0];
                        output[o + 3] = (byte)s[1];
                        break;
                    default:
                        output[o] = (byte)s[0];
                        output[o + 1] = (byte)s[1];
                        output[o + 2] = (byte)s[2];
                        output[o + 3] = (byte)s[3];
                        break;
                }
            }
        }

        return output;
    }

    // One sample of a row; 16-bit samples give their high byte, sub-byte samples their raw value.
    private static int Sample(byte[] raw, int row, int index, int depth) => depth switch
    {
        8 => raw[row + index],
        16 => raw[row + (index * 2)],
        _ => (raw[row + (index * depth / 8)] >> (8 - depth - (index * depth % 8))) & ((1 << depth) - 1),
    };

    // A tRNS key sample compared against the decoded sample scale.
    private static int Sample16(byte[] trns, int offset, int depth)
    {
        var v = (trns[offset] << 8) | trns[offset + 1];
        return depth == 16 ? v >> 8 : v;
    }
}
