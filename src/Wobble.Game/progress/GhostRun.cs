using System.Buffers.Binary;
using Wobble.Engine;

namespace Wobble.Game.Progress;

/// <summary>
/// A level's best winning run as a line along its path: the character's sideways offset, its size
/// and the run's score, sampled every <see cref="Step"/> units of path. Kept in its own small file of the
/// data folder, apart from the profile: a ghost that is lost costs a ghost, never progress.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Units of path between two samples: fine enough to draw the line smoothly, a few KB a course.</summary>
    public const float Step = 0.5f;

    /// <summary>The most samples a file may hold (a course far longer than any the game makes).</summary>
    public const int MaxSamples = 100_000;

    // Beyond this a sideways offset is no line the character could have run.
    private const float MaxOffset = 30f;
    private const float OffsetUnit = 1f / 1000f;
    private const float MinSize = 0.1f;
    private const float MaxSize = 20f;
    private const int SampleBytes = 2 + 2 + 4;
    private static ReadOnlySpan<byte> Magic => "WGH1"u8;
    private const int HeaderBytes = 4 + 4 + 8 + 4 + 4;

    public GhostRun(int level, long score, float[] offsets, float[] sizes, int[] scores, int count)
    {
        Level = level;
        Score = score;
        Offsets = offsets;
        Sizes = sizes;
        Scores = scores;
        Count = count;
    }

    /// <summary>The level from 0.</summary>
    public int Level { get; }

    /// <summary>The run's final whole score.</summary>
    public long Score { get; }

    public float[] Offsets { get; }

    /// <summary>The character's scale (its thickness) at each sample.</summary>
    public float[] Sizes { get; }

    public int[] Scores { get; }

    public int Count { get; }

    /// <summary>The file of level <paramref name="level"/>'s ghost in <paramref name="dataDir"/>.</summary>
    public static string FileOf(string dataDir, int level) => Path.Combine(dataDir, $"ghost-{level + 1}.bin");

    /// <summary>The sideways offset at <paramref name="distance"/> along the path, between the two samples around it.</summary>
    public float OffsetAt(float distance)
    {
        if (Count == 0)
        {
            return 0f;
        }

        var at = Math.Max(0f, distance / Step);
        var i = (int)at;
        if (i >= Count - 1)
        {
            return Offsets[Count - 1];
        }

        return Offsets[i] + ((Offsets[i + 1] - Offsets[i]) * (at - i));
    }

    /// <summary>The character's scale at <paramref name="distance"/> along the path.</summary>
    public float SizeAt(float distance) => Count == 0 ? 1f : Sizes[Math.Clamp((int)(distance / Step), 0, Count - 1)];

    /// <summary>The run's score when it was <paramref name="distance"/> along the path.</summary>
    public int ScoreAt(float distance) => Count == 0 ? 0 : Scores[Math.Clamp((int)(distance / Step), 0, Count - 1)];

    /// <summary>The file's bytes: a header, the offsets and sizes in thousandths, the scores, and a checksum of it all.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + (Count * SampleBytes) + 4];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Level);
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], Score);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], Step);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], Count);
        var at = HeaderBytes;
        for (var i = 0; i < Count; i++, at += 2)
        {
            var offset = Math.Clamp(Offsets[i], -MaxOffset, MaxOffset);
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)MathF.Round(offset / OffsetUnit));
        }

        for (var i = 0; i < Count; i++, at += 2)
        {
            var size = Math.Clamp(Sizes[i], MinSize, MaxSize);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)MathF.Round(size / OffsetUnit));
        }

        for (var i = 0; i < Count; i++, at += 4)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], Scores[i]);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return bytes;
    }

    /// <summary>Reads a ghost's bytes; throws <see cref="FormatException"/> saying what is wrong with them.</summary>
    public static GhostRun FromBytes(ReadOnlySpan<byte> bytes, int level)
    {
        if (bytes.Length < HeaderBytes + 4 || !bytes[..4].SequenceEqual(Magic))
        {
            throw new FormatException("not a ghost file");
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        if (count is < 1 or > MaxSamples || bytes.Length != HeaderBytes + (count * SampleBytes) + 4)
        {
            throw new FormatException("cut short or padded");
        }

        var end = bytes.Length - 4;
        if (Checksum(bytes[..end]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..]))
        {
            throw new FormatException("its checksum does not match");
        }

        var stored = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        var score = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        var step = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        if (stored != level || score < 0 || step != Step)
        {
            throw new FormatException($"it is of level {stored + 1}, score {score}, step {step}");
        }

        var offsets = new float[count];
        var sizes = new float[count];
        var scores = new int[count];
        var at = HeaderBytes;
        for (var i = 0; i < count; i++, at += 2)
        {
            offsets[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[at..]) * OffsetUnit;
        }

        for (var i = 0; i < count; i++, at += 2)
        {
            sizes[i] = Math.Clamp(BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]) * OffsetUnit, MinSize, MaxSize);
        }

        for (var i = 0; i < count; i++, at += 4)
        {
            scores[i] = Math.Max(0, BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]));
        }

        return new GhostRun(level, score, offsets, sizes, scores, count);
    }

    /// <summary>Level <paramref name="level"/>'s ghost, or none: a missing file quietly, a damaged one with a warning.</summary>
    public static GhostRun? Load(string dataDir, int level)
    {
        var file = FileOf(dataDir, level);
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            if (RegularFile.IsSpecial(file) || new FileInfo(file).Length > HeaderBytes + (MaxSamples * SampleBytes) + 4)
            {
                throw new FormatException("not a ghost file of a sensible size");
            }

            return FromBytes(File.ReadAllBytes(file), level);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of level {level + 1} ({file}) could not be read ({ex.Message}); the level is played without it.");
            return null;
        }
    }

    /// <summary>Writes the ghost whole or not at all (a temporary file moved into place); true when it was written.</summary>
    public bool Save(string dataDir)
    {
        var file = FileOf(dataDir, Level);
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(ToBytes());
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of level {Level + 1} could not be written to {file} ({ex.Message}); the best run so far stays as it was.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the old ghost is whole.
            }

            return false;
        }
    }

    // FNV-1a: enough to tell a cut or flipped file from a whole one.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
