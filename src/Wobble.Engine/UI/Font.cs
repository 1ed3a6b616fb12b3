using System.Buffers.Binary;

namespace Wobble.Engine.UI;

/// <summary>
/// A TrueType font. Its metrics (advances, ascent, descent, line gap, the characters it has) are
/// read here from the file, so text is measured and laid out the same with or without a window.
/// A font size is the em size in pixels (a CJK character is about that wide).
/// Pictures of the glyphs come from the renderer through <see cref="AtlasFactory"/>, one atlas per
/// pixel size bucket, holding the characters the game said it expects (<see cref="Expect"/>) and
/// those the labels asked for: a font that covers two scripts need not draw both at every size.
/// </summary>
public sealed class Font
{
    /// <summary>The resource path of the font labels use when they name none.</summary>
    public const string DefaultPath = "Fonts/UiFont";

    private static readonly int[] Buckets = [12, 16, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];

    private readonly Dictionary<int, ushort> _glyphOf;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, (FontAtlas? Atlas, int[] Drawn)> _atlases = [];

    // Printable ASCII (numbers, scores) and whatever the game expects to show.
    private readonly SortedSet<int> _expected = [];

    private Font(string name, string? filePath, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> glyphOf, ushort[] advances)
    {
        Name = name;
        FilePath = filePath;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _glyphOf = glyphOf;
        _advances = advances;
        var codepoints = new List<int>(glyphOf.Keys);
        codepoints.Sort();
        Codepoints = codepoints;
        for (var c = 0x20; c < 0x7F; c++)
        {
            if (glyphOf.ContainsKey(c))
            {
                _expected.Add(c);
            }
        }
    }

    /// <summary>Makes the glyph pictures of a font at a pixel size for the given characters (ascending): the current world's <see cref="HostSeam.FontAtlases"/>. None: no pictures (headless).</summary>
    public static Func<Font, int, IReadOnlyList<int>, FontAtlas?>? AtlasFactory => World.CurrentOrNull?.Host.FontAtlases;

    private static (string Root, Font? Font)? _default;

    /// <summary>The default UI font, loaded from <see cref="DefaultPath"/>; none when it is missing.</summary>
    public static Font? Default
    {
        get
        {
            // Remembered per content folder, so a missing font is not looked for every frame.
            var root = Resources.ContentRoot;
            if (_default is not { } d || d.Root != root)
            {
                _default = d = (root, Resources.Load<Font>(DefaultPath));
            }

            return d.Font;
        }
    }

    public string Name { get; }

    /// <summary>The file the font was read from, for a renderer that rasterises it.</summary>
    public string? FilePath { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Descent below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Every character the font has, ascending.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    public bool HasCharacter(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Pixels per font unit at a font size.</summary>
    public float ScaleFor(float fontSize) => fontSize / Math.Max(1, UnitsPerEm);

    /// <summary>Horizontal advance of a character in pixels; a missing character advances like the font's missing-glyph box.</summary>
    public float GetAdvance(int codepoint, float fontSize)
    {
        var glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        var advance = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return advance * ScaleFor(fontSize);
    }

    public float AscentFor(float fontSize) => Ascender * ScaleFor(fontSize);

    public float DescentFor(float fontSize) => Descender * ScaleFor(fontSize);

    /// <summary>Distance between baselines at line spacing 1.</summary>
    public float LineHeightFor(float fontSize) => (Ascender - Descender + LineGap) * ScaleFor(fontSize);

    /// <summary>The atlas size a label of this many screen pixels draws from: the next bucket up, so few atlases exist.</summary>
    public static int AtlasSizeFor(float pixelSize)
    {
        foreach (var b in Buckets)
        {
            if (b >= pixelSize - 0.01f)
            {
                return b;
            }
        }

        return Buckets[^1];
    }

    /// <summary>
    /// Adds the characters of <paramref name="text"/> (those the font has) to the ones every atlas
    /// made from now on holds: the texts of the language shown, so its labels rarely remake one.
    /// </summary>
    public void Expect(string text)
    {
        lock (_atlases)
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (_glyphOf.ContainsKey(c))
                {
                    _expected.Add(c);
                }
            }
        }
    }

    /// <summary>The glyph pictures at a bucket size, made once by the renderer; none without one.</summary>
    public FontAtlas? GetAtlas(int pixelSize) => GetAtlas(pixelSize, []);

    /// <summary>
    /// The glyph pictures at a bucket size holding every character of <paramref name="needed"/> the
    /// font has; none without a renderer. An atlas that lacks one is made again with it (and what it
    /// held, and what is expected); labels drawn from the old one keep it.
    /// </summary>
    public FontAtlas? GetAtlas(int pixelSize, IReadOnlyList<int> needed)
    {
        lock (_atlases)
        {
            var known = _atlases.TryGetValue(pixelSize, out var made);
            if (known && (made.Atlas is null || Holds(made.Atlas, needed)))
            {
                return made.Atlas;
            }

            if (AtlasFactory is not { } factory)
            {
                return null;
            }

            var drawn = new SortedSet<int>(_expected);
            if (known)
            {
                drawn.UnionWith(made.Drawn);
            }

            for (var i = 0; i < needed.Count; i++)
            {
                if (_glyphOf.ContainsKey(needed[i]))
                {
                    drawn.Add(needed[i]);
                }
            }

            var codepoints = new int[drawn.Count];
            drawn.CopyTo(codepoints);
            var atlas = factory(this, pixelSize, codepoints);
            _atlases[pixelSize] = (atlas, codepoints);
            return atlas;
        }
    }

    private bool Holds(FontAtlas atlas, IReadOnlyList<int> needed)
    {
        for (var i = 0; i < needed.Count; i++)
        {
            if (!atlas.TryGetGlyph(needed[i], out _) && _glyphOf.ContainsKey(needed[i]))
            {
                return false;
            }
        }

        return true;
    }

    public static Font Load(string file, string name = "") => FromBytes(File.ReadAllBytes(file), name.Length > 0 ? name : Path.GetFileNameWithoutExtension(file), file);

    /// <summary>
    /// Reads the metrics of a TrueType file. The whole file is checked first (see <see cref="FontCheck"/>),
    /// because the renderer hands it to a native rasteriser that trusts it; a damaged one throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static Font FromBytes(byte[] data, string name, string? filePath = null)
    {
        FontCheck.Check(data);
        var span = data.AsSpan();
        const int offset = 0;

        int Table(ReadOnlySpan<byte> tag, bool required = true)
        {
            var span = data.AsSpan();
            var count = U16(span, offset + 4);
            for (var i = 0; i < count; i++)
            {
                var record = offset + 12 + (16 * i);
                if (span.Slice(record, 4).SequenceEqual(tag))
                {
                    var at = (int)U32(span, record + 8);
                    if (at <= 0 || at >= span.Length)
                    {
                        break;
                    }

                    return at;
                }
            }

            return required ? throw new InvalidDataException($"font table '{System.Text.Encoding.ASCII.GetString(tag)}' is missing") : -1;
        }

        try
        {
            var head = Table("head"u8);
            var hhea = Table("hhea"u8);
            var maxp = Table("maxp"u8);
            var hmtx = Table("hmtx"u8);
            var cmap = Table("cmap"u8);
            var unitsPerEm = U16(span, head + 18);
            var ascender = I16(span, hhea + 4);
            var descender = I16(span, hhea + 6);
            var lineGap = I16(span, hhea + 8);
            var metricCount = U16(span, hhea + 34);
            var glyphCount = U16(span, maxp + 4);
            var advances = new ushort[Math.Max((int)metricCount, 1)];
            for (var i = 0; i < metricCount; i++)
            {
                advances[i] = U16(span, hmtx + (4 * i));
            }

            var glyphOf = ReadCmap(span, cmap, glyphCount);
            return new Font(name, filePath, unitsPerEm, ascender, descender, lineGap, glyphOf, advances);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("the font file is truncated", ex);
        }
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> s, int cmap, int glyphCount)
    {
        var count = U16(s, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(s, record);
            var encoding = U16(s, record + 2);
            var sub = cmap + (int)U32(s, record + 4);
            var format = U16(s, sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                best = sub;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }

        var map = new Dictionary<int, ushort>();
        if (U16(s, best) == 12)
        {
            var groups = U32(s, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + (12 * g);
                var start = U32(s, at);
                var end = Math.Min(U32(s, at + 4), 0x10FFFF);
                var glyph = U32(s, at + 8);
                for (var c = start; c <= end; c++, glyph++)
                {
                    if (glyph != 0 && glyph < glyphCount)
                    {
                        map[(int)c] = (ushort)glyph;
                    }
                }
            }

            return map;
        }

        var segCount = U16(s, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + (2 * segCount) + 2;
        var deltas = starts + (2 * segCount);
        var rangeOffsets = deltas + (2 * segCount);
        for (var i = 0; i < segCount; i++)
        {
            int end = U16(s, ends + (2 * i));
            int start = U16(s, starts + (2 * i));
            var delta = I16(s, deltas + (2 * i));
            int rangeOffset = U16(s, rangeOffsets + (2 * i));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + (2 * i) + rangeOffset + (2 * (c - start));
                    glyph = U16(s, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0 && glyph < glyphCount)
                {
                    map[c] = (ushort)glyph;
                }
            }
        }

        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    public override string ToString() => $"Font {Name}";
}
