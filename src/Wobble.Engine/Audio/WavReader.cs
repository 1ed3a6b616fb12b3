/*
 * Turns the bytes of a WAV file into an AudioClip of 16-bit samples. ReadFile loads the whole file
 * into memory and passes it to Read, which walks the chunks in file order. ReadFormat checks the
 * format chunk and hands back the values that Read needs to test and decode the data chunk, so the
 * format must come first. Read returns at the first data chunk, and whatever follows it is not
 * examined. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Wobble.Engine;

/// <summary>
/// Reads RIFF/WAVE files of 8- or 16-bit PCM, mono or stereo, at any rate from 1 kHz to 384 kHz.
/// 8-bit data becomes 16-bit. Anything else (a truncated file, another format, a compressed
/// encoding) is a <see cref="ContentException"/> naming the file.
/// </summary>
public static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>Reads the WAV file at <paramref name="filePath"/>; <paramref name="displayName"/> names it in errors.</summary>
    public static AudioClip ReadFile(string filePath, string? displayName = null)
    {
        var shown = displayName ?? filePath;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are wrapped; others, such as the ArgumentException for
            // an empty path, reach the caller unchanged.
            throw new ContentException($"{shown}: cannot be read: {ex.Message}", ex);
        }

        return Read(bytes, Path.GetFileNameWithoutExtension(filePath), shown);
    }

    /// <summary>Reads WAV data; the clip is called <paramref name="clipName"/>, errors name <paramref name="displayName"/>.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string clipName, string displayName)
    {
        // The length test comes first so that the slices stay in range. The size stored in bytes 4
        // to 7 is ignored; chunks are checked against the real length instead.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Fail(displayName, "not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        // Fewer than 8 bytes cannot hold a chunk header, so a short tail, or a position pushed
        // past the end by padding, ends the walk.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared unsigned, before the casts to int below: a size of 0xFFFFFFFF would turn
            // into -1 there.
            if (size > (uint)(data.Length - body))
            {
                throw Fail(displayName, $"truncated: the '{ChunkName(id)}' chunk needs {size} bytes, {data.Length - body} remain");
            }

            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                ReadFormat(chunk, displayName, out channels, out rate, out bits, out blockAlign);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Fail(displayName, "the data chunk comes before the format chunk");
                }

                // ReadFormat lets only block sizes of 1, 2 and 4 through, so this cannot divide by
                // zero. Ten bytes of 16-bit stereo leave 10 % 4 = 2 and fail; an empty chunk
                // passes and gives a clip without samples.
                if (chunk.Length % blockAlign != 0)
                {
                    throw Fail(displayName, $"truncated: {chunk.Length} data bytes are not whole frames of {blockAlign} bytes");
                }

                return new AudioClip(clipName, rate, channels, Decode(chunk, bits));
            }

            // Chunks are padded to an even size.
            pos = body + (int)size + (int)(size & 1);
        }

        throw Fail(displayName, haveFormat ? "truncated: no data chunk" : "truncated: no format chunk");
    }

    private static void ReadFormat(ReadOnlySpan<byte> fmt, string name, out int channels, out int rate, out int bits, out int blockAlign)
    {
        if (fmt.Length < 16)
        {
            throw Fail(name, "the format chunk is too short");
        }

        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate32 = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The code sits in bytes 24 and 25, hence 26. A shorter extensible chunk keeps 0xFFFE and
        // is refused by the PCM test.
        if (format == FormatExtensible && fmt.Length >= 26)
        {
            // The sub-format GUID starts with the plain format code.
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (format != FormatPcm)
        {
            throw Fail(name, $"unsupported encoding (format code {format}); only PCM is read");
        }

        if (bits is not (8 or 16))
        {
            throw Fail(name, $"unsupported sample size of {bits} bits; only 8- and 16-bit PCM are read");
        }

        if (channels is not (1 or 2))
        {
            throw Fail(name, $"unsupported channel count {channels}; only mono and stereo are read");
        }

        if (rate32 is < 1000 or > 384000)
        {
            throw Fail(name, $"unsupported sample rate {rate32} Hz");
        }

        // The range test above makes this cast lossless.
        rate = (int)rate32;
        if (blockAlign != channels * bits / 8)
        {
            throw Fail(name, $"the block size {blockAlign} does not match {channels} channel(s) of {bits} bits");
        }
    }

    private static short[] Decode(ReadOnlySpan<byte> data, int bits)
    {
        if (bits == 8)
        {
            // 8-bit WAV is unsigned with 128 as silence.
            var samples8 = new short[data.Length];
            for (var i = 0; i < data.Length; i++)
            {
                // Maps 0 to -32768, 128 to 0 and 255 to 32512.
                samples8[i] = (short)((data[i] - 128) << 8);
            }

            return samples8;
        }

        // Whole 16-bit frames have an even byte count, so halving drops nothing. Stereo samples
        // stay interleaved as in the file.
        var samples = new short[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        }

        return samples;
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            // The id can hold arbitrary bytes; unprintable ones become '?' to keep the error
            // message readable.
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }

        return new string(chars);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees each caller's throw as
    /// the end of that path.
    /// </summary>
    private static ContentException Fail(string name, string what) => new($"{name}: {what}");
}
