/*
 * Builds the whole file in one array: a 44-byte header, then two little-endian bytes per sample,
 * so empty input gives just the header.
 */
using System.Buffers.Binary;

namespace Wobble.SoundGen;

/// <summary>Writes 16-bit PCM mono WAV.</summary>
public static class WavWriter
{
    /// <summary>The WAV bytes of <paramref name="samples"/> (floats in -1..1, clipped and rounded).</summary>
    public static byte[] Mono16(ReadOnlySpan<double> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes (the tag and the size itself), hence 44 - 8 = 36
        // plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // Bytes per second: at 22050 samples of 2 bytes each, 44100.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes first so the cast cannot overflow; full scale maps to 32767 or
            // -32767, and -32768 is never written.
            var v = (short)Math.Round(Math.Clamp(samples[i], -1, 1) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (2 * i))..], v);
        }

        return bytes;
    }
}
