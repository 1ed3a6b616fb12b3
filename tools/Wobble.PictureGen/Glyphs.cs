/*
 * Turns text into a sampled coverage mask by parsing TrueType tables straight from the font's
 * bytes. The constructor locates the tables and fills the character-to-glyph dictionary that Width
 * and Render look up. Render walks the text, takes each glyph's flattened contours from Outline,
 * places them along a moving pen, centres the line and passes the edges to Mask.FillNonZero. Font
 * units have y up while the mask has y down, so Render flips the sign. The finished Mask answers
 * inside tests at pixel positions, the form in which Pixmap.Fill takes its shapes.
 */
using System.Buffers.Binary;

namespace Wobble.PictureGen;

/// <summary>
/// Text outlines from a TrueType file (the game's own UI font), so pictures can carry words. Reads
/// cmap format 4, loca and glyf (simple glyphs; composites as offset copies), and turns a line of
/// text into a coverage mask at 4×4 samples per pixel with the nonzero rule.
/// </summary>
internal sealed class Glyphs
{
    private readonly byte[] _data;
    private readonly int _glyf;
    private readonly int _loca;
    /// <summary>
    /// Chooses how the glyph offsets in loca are stored: 32-bit byte offsets, or 16-bit values that
    /// hold half the offset.
    /// </summary>
    private readonly bool _longLoca;
    private readonly int _hmtx;
    private readonly int _metricCount;
    /// <summary>
    /// Character code to glyph index. Glyph 0, the font's missing-glyph entry, is not stored, so a
    /// failed lookup means the font cannot draw the character.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = [];

    public Glyphs(string file)
    {
        _data = File.ReadAllBytes(file);
        var head = Table("head");
        // Table returns an absolute position in the file, so a field is read by adding its offset
        // within the table. Multi-byte values in the font are big-endian.
        UnitsPerEm = U16(head + 18);
        _longLoca = I16(head + 50) == 1;
        _loca = Table("loca");
        _glyf = Table("glyf");
        _hmtx = Table("hmtx");
        _metricCount = U16(Table("hhea") + 34);
        ReadCmap(Table("cmap"));
    }

    public int UnitsPerEm { get; }

    /// <summary>The advance of <paramref name="text"/> set at <paramref name="size"/> pixels per em, characters <paramref name="spacing"/> apart.</summary>
    public double Width(string text, double size, double spacing = 0)
    {
        // Starting one spacing below zero cancels the one added after the last character, so n
        // characters get n - 1 gaps. Empty text would give -spacing, which the final Max turns
        // into 0.
        var width = -spacing;
        foreach (var rune in text.EnumerateRunes())
        {
            // A character the font lacks adds only its spacing here, while Render throws for it.
            width += (_glyphOf.TryGetValue(rune.Value, out var glyph) ? Advance(glyph) * size / UnitsPerEm : 0) + spacing;
        }

        return Math.Max(0, width);
    }

    /// <summary>
    /// The mask of <paramref name="text"/> set at <paramref name="size"/> pixels per em, centred in
    /// a picture of <paramref name="width"/> × <paramref name="height"/>, characters
    /// <paramref name="spacing"/> pixels apart.
    /// </summary>
    public Mask Render(string text, double size, int width, int height, double spacing = 0)
    {
        var scale = size / UnitsPerEm;
        var contours = new List<List<(double X, double Y)>>();
        var pen = 0.0;
        // Runes rather than chars are walked, so a surrogate pair is looked up as one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_glyphOf.TryGetValue(rune.Value, out var glyph))
            {
                throw new InvalidOperationException($"The UI font has no '{rune}': add it to tools/font/chars.txt and cut the font again.");
            }

            foreach (var c in Outline(glyph, 0, 0))
            {
                // Scales font units to pixels and negates y, which leaves the baseline at 0 with
                // the ink above it at negative y.
                contours.Add(c.Select(p => (pen + (p.X * scale), -p.Y * scale)).ToList());
            }

            pen += (Advance(glyph) * scale) + spacing;
        }

        // Takes back the spacing after the last character, so pen is the same line length that
        // Width reports.
        pen -= spacing;

        // Centre the ink box of the line.
        var minY = contours.SelectMany(c => c).Min(p => p.Y);
        // Min and Max throw on an empty sequence, so the text needs at least one glyph with an
        // outline; empty or all-space text does not reach the mask.
        var maxY = contours.SelectMany(c => c).Max(p => p.Y);
        var dx = (width - pen) / 2;
        // Centres by ink vertically but by advance width horizontally. With height 150 and ink
        // from -80 to 10, the 90 pixels of ink leave 30 above, so dy is 30 + 80 = 110 and the ink
        // spans 30 to 120.
        var dy = ((height - (maxY - minY)) / 2) - minY;
        var mask = new Mask(width, height);
        var edges = new List<(double X0, double Y0, double X1, double Y1)>();
        foreach (var c in contours)
        {
            for (var i = 0; i < c.Count; i++)
            {
                var a = c[i];
                // The modulo joins the last point to the first; the fill needs closed contours for
                // its winding count to return to zero.
                var b = c[(i + 1) % c.Count];
                // FillNonZero works in samples, not pixels, so the shifted points are multiplied
                // by Samples here.
                edges.Add(((a.X + dx) * Mask.Samples, (a.Y + dy) * Mask.Samples, (b.X + dx) * Mask.Samples, (b.Y + dy) * Mask.Samples));
            }
        }

        mask.FillNonZero(edges);
        return mask;
    }

    /// <summary>
    /// Each full hmtx record is 4 bytes and begins with the advance. Glyphs from _metricCount on
    /// have no record of their own and share the last advance, hence the Min.
    /// </summary>
    private int Advance(int glyph) => U16(_hmtx + (4 * Math.Min(glyph, _metricCount - 1)));

    // Contours in font units, y up, quadratic curves flattened.
    private List<List<(double X, double Y)>> Outline(int glyph, double ox, double oy)
    {
        var result = new List<List<(double X, double Y)>>();
        // A glyph's data runs from its own loca entry to the next glyph's, so two neighbouring
        // entries give its extent. Short entries are doubled back into byte offsets.
        var start = _longLoca ? (int)U32(_loca + (4 * glyph)) : U16(_loca + (2 * glyph)) * 2;
        var end = _longLoca ? (int)U32(_loca + (4 * (glyph + 1))) : U16(_loca + (2 * (glyph + 1))) * 2;
        // Equal offsets mark a glyph with no outline, such as a space. It still has an advance, so
        // returning no contours is enough.
        if (end <= start)
        {
            return result;
        }

        var g = _glyf + start;
        // A negative contour count marks a composite glyph. The outline data starts 10 bytes in,
        // after this count and the four bounding box values.
        var contourCount = I16(g);
        if (contourCount < 0)
        {
            // Composite: components placed by offsets (scales are not used by this font's glyphs).
            var at = g + 10;
            while (true)
            {
                var flags = U16(at);
                var index = U16(at + 2);
                at += 4;
                double ax, ay;
                // Bit 0 tells whether the two offsets are 16-bit words or signed bytes, and so how
                // far to move on.
                if ((flags & 1) != 0)
                {
                    ax = I16(at);
                    ay = I16(at + 2);
                    at += 4;
                }
                else
                {
                    ax = (sbyte)_data[at];
                    ay = (sbyte)_data[at + 1];
                    at += 2;
                }

                // Steps over scale data of 2, 4 or 8 bytes without applying it; the next component
                // would otherwise be read from the wrong position.
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                // Offsets add up through the recursion, so a composite inside a composite lands at
                // the sum of both.
                result.AddRange(Outline(index, ox + ax, oy + ay));
                if ((flags & 0x20) == 0)
                {
                    return result;
                }
            }
        }

        var endPts = new int[contourCount];
        for (var i = 0; i < contourCount; i++)
        {
            endPts[i] = U16(g + 10 + (2 * i));
        }

        // endPts holds the index of each contour's last point, so the last entry plus one is the
        // number of points.
        var pointCount = contourCount == 0 ? 0 : endPts[^1] + 1;
        var p = g + 10 + (2 * contourCount);
        // Skips the hinting instructions: a 2-byte length, then that many bytes.
        p += 2 + U16(p);
        var flagList = new byte[pointCount];
        for (var i = 0; i < pointCount;)
        {
            var f = _data[p++];
            flagList[i++] = f;
            // Bit 3 means the next byte counts extra copies of this flag. A flag followed by 3
            // therefore fills four entries.
            if ((f & 8) != 0)
            {
                for (int r = _data[p++]; r > 0; r--)
                {
                    flagList[i++] = f;
                }
            }
        }

        var xs = new double[pointCount];
        var ys = new double[pointCount];
        // The y values start where the x values end, and the x values vary in size, so y can only
        // be read from the position this call returns.
        p = ReadCoordinates(p, flagList, xs, 2, 16);
        ReadCoordinates(p, flagList, ys, 4, 32);
        var first = 0;
        foreach (var last in endPts)
        {
            var contour = new List<(double X, double Y)>();
            var n = last - first + 1;
            for (var k = 0; k < n; k++)
            {
                var i = first + k;
                var next = first + ((k + 1) % n);
                var onI = (flagList[i] & 1) != 0;
                var onNext = (flagList[next] & 1) != 0;
                if (onI)
                {
                    contour.Add((xs[i] + ox, ys[i] + oy));
                    continue;
                }

                // An off-curve point: the curve runs from the previous on-point (real or implied) to the next.
                var prev = first + ((k - 1 + n) % n);
                var onPrev = (flagList[prev] & 1) != 0;
                // Two off-curve points in a row imply an on-curve point halfway between them: for
                // (0, 0) and (100, 40) it is (50, 20).
                var a = onPrev ? (xs[prev], ys[prev]) : ((xs[prev] + xs[i]) / 2, (ys[prev] + ys[i]) / 2);
                var b = onNext ? (xs[next], ys[next]) : ((xs[next] + xs[i]) / 2, (ys[next] + ys[i]) / 2);
                if (!onPrev)
                {
                    contour.Add((a.Item1 + ox, a.Item2 + oy));
                }

                // Adds the points at t = 1/8 to 7/8. The end point b is left out because the next
                // pass adds it, either as a real point or as the implied start of the next curve.
                for (var s = 1; s < 8; s++)
                {
                    var t = s / 8.0;
                    var u = 1 - t;
                    contour.Add(((u * u * a.Item1) + (2 * u * t * xs[i]) + (t * t * b.Item1) + ox, (u * u * a.Item2) + (2 * u * t * ys[i]) + (t * t * b.Item2) + oy));
                }
            }

            // Fewer than three points enclose no area.
            if (contour.Count > 2)
            {
                result.Add(contour);
            }

            first = last + 1;
        }

        return result;
    }

    /// <summary>
    /// Decodes one axis, stored as differences from the previous point. With shortBit set the
    /// difference is one byte and sameBit gives its sign; otherwise sameBit means no change and no
    /// bytes, and a clear sameBit means a signed 16-bit difference. Returns the position after the
    /// data.
    /// </summary>
    private int ReadCoordinates(int p, byte[] flags, double[] values, int shortBit, int sameBit)
    {
        var v = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            if ((f & shortBit) != 0)
            {
                var d = _data[p++];
                v += (f & sameBit) != 0 ? d : -d;
            }
            else if ((f & sameBit) == 0)
            {
                v += I16(p);
                p += 2;
            }

            values[i] = v;
        }

        return p;
    }

    private void ReadCmap(int cmap)
    {
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var sub = cmap + (int)U32(cmap + 4 + (8 * i) + 4);
            // Only format 4 subtables are read, which hold 16-bit codes, so characters above
            // U+FFFF are not found.
            if (U16(sub) != 4)
            {
                continue;
            }

            var segX2 = U16(sub + 6);
            var ends = sub + 14;
            // The extra 2 skips a padding word between the end codes and the start codes.
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var ranges = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int endCode = U16(ends + (2 * s)), startCode = U16(starts + (2 * s));
                var delta = I16(deltas + (2 * s));
                var rangeAt = ranges + (2 * s);
                int rangeOffset = U16(rangeAt);
                // 0xFFFF closes the segment list and is no character.
                for (var c = startCode; c <= endCode && c != 0xFFFF; c++)
                {
                    // Without a range offset the glyph is the code plus delta, modulo 65536: code
                    // 65 with delta -36 gives 29. Otherwise the offset counts from the position of
                    // its own entry, which is why rangeAt is part of the address.
                    var glyph = rangeOffset == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + rangeOffset + (2 * (c - startCode)));
                    if (glyph != 0)
                    {
                        // TryAdd lets the first subtable that maps a character win.
                        _glyphOf.TryAdd(c, rangeOffset == 0 ? glyph : (glyph + delta) & 0xFFFF);
                    }
                }
            }
        }
    }

    private int Table(string tag)
    {
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each: tag, checksum, offset, length.
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(_data, record, 4) == tag)
            {
                return (int)U32(record + 8);
            }
        }

        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}

/// <summary>A coverage mask at 4×4 samples per pixel, to fill and grow text shapes quickly.</summary>
internal sealed class Mask(int width, int height)
{
    public const int Samples = 4;
    /// <summary>
    /// One flag per sample, row by row; a 560 × 150 picture has 2240 × 600 samples.
    /// </summary>
    private readonly bool[] _on = new bool[width * Samples * height * Samples];
    private readonly int _w = width * Samples;
    private readonly int _h = height * Samples;

    /// <summary>Whether the sample at pixel position (x, y) is covered.</summary>
    public bool this[double x, double y]
    {
        get
        {
            // Floor, not a plain cast: x = -0.1 gives -0.4, which a cast would turn into sample 0
            // and Floor turns into -1. Positions outside count as uncovered, so callers may ask
            // beyond the edges.
            var sx = (int)Math.Floor(x * Samples);
            var sy = (int)Math.Floor(y * Samples);
            return sx >= 0 && sy >= 0 && sx < _w && sy < _h && _on[(sy * _w) + sx];
        }
    }

    /// <summary>The mask grown by <paramref name="radius"/> pixels (a disc of sample offsets).</summary>
    public Mask Grown(double radius)
    {
        var grown = new Mask(_w / Samples, _h / Samples);
        var r = (int)Math.Ceiling(radius * Samples);
        var rows = new int[(2 * r) + 1];
        for (var dy = -r; dy <= r; dy++)
        {
            // Half the width of the disc at each row, in samples. A radius of 9 pixels is 36
            // samples, so the middle row reaches 36 to each side and the outermost rows reach 0.
            rows[dy + r] = (int)Math.Floor(Math.Sqrt((double)(r * r) - (dy * dy)));
        }

        // Each covered sample spreads along the rows of the disc; rows are runs, so this stays quick.
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                if (!_on[(y * _w) + x] || (x > 0 && _on[(y * _w) + x - 1] && x < _w - 1 && _on[(y * _w) + x + 1]))
                {
                    continue;
                }

                for (var dy = -r; dy <= r; dy++)
                {
                    var yy = y + dy;
                    if (yy < 0 || yy >= _h)
                    {
                        continue;
                    }

                    var half = rows[dy + r];
                    var from = Math.Max(0, x - half);
                    var to = Math.Min(_w - 1, x + half);
                    Array.Fill(grown._on, true, (yy * _w) + from, to - from + 1);
                }
            }
        }

        // Samples skipped above wrote nothing themselves, so the source mask is merged in.
        for (var k = 0; k < _on.Length; k++)
        {
            grown._on[k] |= _on[k];
        }

        return grown;
    }

    /// <summary>The mask moved down by <paramref name="dy"/> pixels, as an inside test.</summary>
    public Func<double, double, bool> Shifted(double dy) => (x, y) => this[x, y - dy];

    public Func<double, double, bool> Inside => (x, y) => this[x, y];

    // Scanline fill at sample resolution with the nonzero winding rule.
    public void FillNonZero(List<(double X0, double Y0, double X1, double Y1)> edges)
    {
        var crossings = new List<(double X, int Dir)>();
        for (var row = 0; row < _h; row++)
        {
            var y = row + 0.5;
            crossings.Clear();
            foreach (var (x0, y0, x1, y1) in edges)
            {
                // Each edge includes its upper end and excludes its lower one, so a vertex exactly
                // on the scanline counts once. Horizontal edges never match, which keeps y1 - y0
                // from being zero below.
                if ((y0 <= y && y1 > y) || (y1 <= y && y0 > y))
                {
                    var x = x0 + ((y - y0) * (x1 - x0) / (y1 - y0));
                    crossings.Add((x, y1 > y0 ? 1 : -1));
                }
            }

            crossings.Sort((a, b) => a.X.CompareTo(b.X));
            var winding = 0;
            for (var i = 0; i < crossings.Count - 1; i++)
            {
                // Direction matters: an inner contour wound against the outer one brings the sum
                // back to 0 and leaves a hole, while overlapping contours wound the same way stay
                // filled.
                winding += crossings[i].Dir;
                if (winding == 0)
                {
                    continue;
                }

                // Covers samples whose centres lie between the crossings. Crossings at 2.3 and 5.6
                // fill samples 2 to 5, with centres 2.5 to 5.5.
                var from = Math.Max(0, (int)Math.Ceiling(crossings[i].X - 0.5));
                var to = Math.Min(_w - 1, (int)Math.Floor(crossings[i + 1].X - 0.5));
                for (var sx = from; sx <= to; sx++)
                {
                    _on[(row * _w) + sx] = true;
                }
            }
        }
    }
}
