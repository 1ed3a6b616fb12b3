using System.Buffers.Binary;

namespace Wobble.Tests;

/// <summary>
/// Seeded damage for property tests: files cut short and bytes flipped. The number of tries is a
/// few seconds' worth in CI; set WOBBLE_PROPERTY_SCALE (e.g. 100) for a longer run.
/// </summary>
public static class Damage
{
    public static int Tries(int ci) =>
        int.TryParse(Environment.GetEnvironmentVariable("WOBBLE_PROPERTY_SCALE"), out var scale) && scale > 1 ? ci * scale : ci;

    /// <summary>A copy cut short at a random length.</summary>
    public static byte[] Cut(byte[] data, Random random) => data[..random.Next(data.Length)];

    /// <summary>A copy with one to eight bytes set to random values.</summary>
    public static byte[] Flip(byte[] data, Random random)
    {
        var copy = (byte[])data.Clone();
        for (var n = random.Next(1, 9); n > 0 && copy.Length > 0; n--)
        {
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
        }

        return copy;
    }

    /// <summary>One of the two, half the time each.</summary>
    public static byte[] Either(byte[] data, Random random) => random.Next(2) == 0 ? Cut(data, random) : Flip(data, random);

    /// <summary>
    /// Recomputes the table checksums of a TrueType file in place, so damage inside a table gets
    /// past the checksum and reaches the structure checks behind it.
    /// </summary>
    public static byte[] RestampFontChecksums(byte[] font)
    {
        if (font.Length < 12)
        {
            return font;
        }

        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count && 12 + (16 * i) + 16 <= font.Length; i++)
        {
            var record = 12 + (16 * i);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            if (offset > font.Length || length > font.Length - offset)
            {
                continue;
            }

            var isHead = font.AsSpan(record, 4).SequenceEqual("head"u8);
            uint sum = 0;
            for (var at = 0; at < length; at += 4)
            {
                if (isHead && at == 8)
                {
                    continue;
                }

                uint word = 0;
                for (var k = 0; k < 4; k++)
                {
                    word = (word << 8) | (at + k < length ? font[offset + at + k] : 0u);
                }

                sum = unchecked(sum + word);
            }

            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 4), sum);
        }

        return font;
    }

    /// <summary>Where a table of a TrueType file starts and how long it is.</summary>
    public static (int Offset, int Length) FontTable(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
            }
        }

        throw new ArgumentException($"no table '{tag}'");
    }
}
