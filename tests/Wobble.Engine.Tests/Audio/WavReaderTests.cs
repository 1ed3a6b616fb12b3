/*
 * Checks WAV decoding by building files byte by byte, saving them in a temporary content folder
 * and loading them through Resources. Pcm16 encodes the samples, Chunk frames a block, Wav joins
 * the blocks into a file and Save writes it. Good files are compared sample by sample, and bad
 * ones must raise a ContentException that names the file and the reason.
 */
using System.Buffers.Binary;
using System.Text;
using Wobble.Engine;
using Wobble.Engine.Tests.Content;

namespace Wobble.Engine.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// Resources and its cache are static.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class WavReaderTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Reads_16_bit_mono_through_resources()
    {
        Save("Audio/Pop", Wav(22050, 1, 16, Pcm16(0, 1000, -32768, 32767)));

        var clip = Resources.Load<AudioClip>("Audio/Pop");

        Assert.NotNull(clip);
        Assert.Equal(("Pop", 22050, 1, 4), (clip.Name, clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(new short[] { 0, 1000, -32768, 32767 }, clip.Samples.ToArray());
        Assert.Equal(4.0 / 22050, clip.LengthSeconds, 12);
        // A second load gives the cached object itself, and a missing file gives null, not an
        // exception.
        Assert.Same(clip, Resources.Load<AudioClip>("Audio/Pop"));
        Assert.Null(Resources.Load<AudioClip>("Audio/Missing"));
    }

    [Fact]
    public void Reads_16_bit_stereo_past_other_chunks_of_odd_size()
    {
        // A 3-byte "LIST" chunk is padded to 4; the reader must step over the pad byte.
        var list = Chunk("LIST", [1, 2, 3]);
        Save("Audio/Duet", Wav(44100, 2, 16, Pcm16(1, -1, 2, -2, 3, -3), before: list));

        var clip = Resources.Load<AudioClip>("Audio/Duet")!;

        Assert.Equal((2, 3, 44100), (clip.Channels, clip.FrameCount, clip.SampleRate));
        Assert.Equal(new short[] { 1, -1, 2, -2, 3, -3 }, clip.Samples.ToArray());
        var floats = new float[6];
        // Skipping frame 1's predecessor drops a left and right pair, which leaves 2, -2, 3, -3.
        // The result counts samples, not frames: 2 frames of 2 channels give 4.
        Assert.Equal(4, clip.CopyTo(floats, startFrame: 1));
        Assert.Equal(-3 / 32768f, floats[3]);
    }

    [Fact]
    public void Reads_8_bit_as_16_bit_around_silence_at_128()
    {
        Save("Audio/Old", Wav(8000, 1, 8, [0, 128, 255]));

        var clip = Resources.Load<AudioClip>("Audio/Old")!;

        // Each byte becomes (b - 128) * 256: 0 gives -32768, 128 gives 0 and 255 gives 127 * 256 =
        // 32512.
        Assert.Equal(new short[] { -32768, 0, 32512 }, clip.Samples.ToArray());
        Assert.Equal(8000, clip.SampleRate);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // This file has 52 bytes: 12 of RIFF header, 24 of format chunk, 8 of data header and 8 of
        // samples. Dropping 3 leaves 5 of the 8 sample bytes, a cut at 30 falls inside the format
        // fields, and a cut at 36 ends cleanly before the data chunk.
        var good = Wav(22050, 1, 16, Pcm16(1, 2, 3, 4));
        return new()
        {
            { "cut in the data", good[..^3], "truncated" },
            { "cut in the header", good[..30], "truncated" },
            { "half a frame", Wav(22050, 2, 16, Pcm16(1, 2, 3)), "truncated" },
            { "not a WAV file", Encoding.ASCII.GetBytes("{\"name\": \"Root\"}"), "not a WAV file" },
            { "empty", [], "not a WAV file" },
            { "24-bit", Wav(22050, 1, 24, [0, 0, 0]), "24 bits" },
            { "compressed", Wav(22050, 1, 16, Pcm16(0), format: 2), "format code 2" },
            { "six channels", Wav(22050, 6, 16, Pcm16(1, 2, 3, 4, 5, 6)), "channel count 6" },
            { "no data chunk", good[..36], "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_a_content_error_naming_it(string what, byte[] bytes, string reason)
    {
        Save("Audio/Bad", bytes);

        var ex = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("Audio/Bad"));

        Assert.StartsWith("Audio/Bad.wav: ", ex.Message);
        // The label only tells the cases apart in a failure message.
        Assert.True(ex.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    private void Save(string path, byte[] bytes)
    {
        var file = Path.Combine(_content.Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // Without this, a path loaded earlier could come back from the cache instead of the new
        // bytes.
        Resources.ClearCache();
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), samples[i]);
        }

        return bytes;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(id));
        // The size counts the body without its pad byte: a 3-byte body stores 3 but fills 4 + 4 +
        // 3 + 1 = 12 bytes.
        bytes.AddRange(BitConverter.GetBytes((uint)body.Length));
        bytes.AddRange(body);
        if (body.Length % 2 == 1)
        {
            bytes.Add(0);
        }

        return [.. bytes];
    }

    private static byte[] Wav(int rate, int channels, int bits, byte[] data, byte[]? before = null, int format = 1)
    {
        // Fields in order: format code, channels, sample rate, bytes per second, bytes per frame,
        // bits per sample. At 44100 Hz, 2 channels and 16 bits the derived ones are 176400 and 4.
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        body.AddRange(Chunk("fmt ", fmt));
        // An extra chunk goes between format and data, where a reader that expects data at a fixed
        // place would stumble.
        body.AddRange(before ?? []);
        body.AddRange(Chunk("data", data));
        var file = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        // Counts "WAVE" and the chunks but not the 8 bytes of RIFF id and size, so a 52-byte file
        // stores 44.
        file.AddRange(BitConverter.GetBytes((uint)body.Count));
        file.AddRange(body);
        return [.. file];
    }
}
