/*
 * Accepts or rejects a font by walking it once and throwing at the first broken rule; a normal
 * return is the only sign of success. Check tests the file header, has Directory bound and
 * checksum the tables, then takes a slice per table and validates the header numbers that later
 * steps rely on. The glyph count and the checked glyph offsets feed CheckCmap and CheckGlyph, so
 * those steps must come last. CheckGlyph sends plain outlines to CheckSimple and nested ones to
 * CheckComposite, which calls back into CheckGlyph with one shared state array. Reads go through
 * U16, I16, U32 or Need, which test the position first and throw the exception built by Bad.
 */
using System.Buffers.Binary;

namespace Wobble.Engine.UI;

/// <summary>
/// Checks a TrueType file before anything reads it: the table directory and checksums, the tables
/// the glyph rasteriser walks (head, hhea, maxp, hmtx, cmap, loca, glyf) and every glyph's outline.
/// The native rasteriser trusts the file completely, so a file cut short or with a flipped byte
/// would make it read or write outside its buffers; a font that passes here cannot.
/// </summary>
internal static class FontCheck
{
    // Composite glyphs nest; a loop would recurse for ever in the rasteriser.
    private const int MaxCompositeDepth = 8;

    /// <summary>Throws <see cref="InvalidDataException"/> with a short reason when the file is not a sound font.</summary>
    public static void Check(ReadOnlySpan<byte> data)
    {
        // Twelve bytes are the header in front of the first table record; having them makes the
        // four-byte tag slices below valid.
        if (data.Length < 12)
        {
            throw Bad("the file is too short to be a font");
        }

        var version = U32(data, 0);
        if (data[..4].SequenceEqual("ttcf"u8))
        {
            throw Bad("font collections (.ttc) are not supported: use a single TrueType font");
        }

        // Two signatures pass: the number 0x00010000 and the tag "true". A file starting with
        // "OTTO", whose outlines are not TrueType, stops here.
        if (version != 0x00010000 && !data[..4].SequenceEqual("true"u8))
        {
            throw Bad("not a TrueType font (outlines other than TrueType glyphs are not supported)");
        }

        var tables = Directory(data);
        // Each minimum length covers the fixed fields read below, such as head's format at bytes
        // 50..51 and hhea's metric count at 34..35. Zero is given where the needed length depends
        // on the glyph count and is tested later.
        var head = Table(data, tables, "head", 54);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);
        var hmtx = Table(data, tables, "hmtx", 0);
        var cmap = Table(data, tables, "cmap", 4);
        var loca = Table(data, tables, "loca", 0);
        var glyf = Table(data, tables, "glyf", 0);

        // Besides its own range test, this value scales the ascent test below and the box limit in
        // CheckGlyph.
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw Bad($"head: {unitsPerEm} units per em is outside 16..16384");
        }

        var locaFormat = I16(head, 50);
        if (locaFormat is not (0 or 1))
        {
            throw Bad($"head: glyph location format {locaFormat} is neither 0 nor 1");
        }

        int ascender = I16(hhea, 4);
        int descender = I16(hhea, 6);
        // Descent is normally negative, so subtracting adds the two heights. With 1000 units per
        // em, 800 and -200 give 1000 and pass; 300 and -100 give 400, under the needed 500, and
        // fail.
        if (ascender - descender < unitsPerEm / 2)
        {
            throw Bad($"hhea: ascent {ascender} and descent {descender} are too close for {unitsPerEm} units per em");
        }

        int glyphCount = U16(maxp, 4);
        if (glyphCount == 0)
        {
            throw Bad("maxp: the font has no glyphs");
        }

        int metrics = U16(hhea, 34);
        // A full metric takes 4 bytes and each remaining glyph 2: 60 metrics for 100 glyphs need
        // 240 + 80 = 320 bytes. Testing metrics against glyphCount first keeps the last term from
        // going negative.
        if (metrics < 1 || metrics > glyphCount || hmtx.Length < (4 * metrics) + (2 * (glyphCount - metrics)))
        {
            throw Bad($"hmtx: {hmtx.Length} bytes do not hold {metrics} metrics for {glyphCount} glyphs");
        }

        CheckCmap(cmap, glyphCount);
        // Must run before the glyph loop, because CheckGlyph slices glyf with these offsets
        // without testing them again.
        var offsets = GlyphOffsets(loca, locaFormat, glyphCount, glyf.Length);
        // Holds each glyph's visit state, not a depth. It is shared by the whole loop, so a glyph
        // already checked as a component of another is not walked again.
        var depth = new int[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            CheckGlyph(glyf, offsets, g, unitsPerEm, depth, level: 0);
        }
    }

    private static Dictionary<string, (int Offset, int Length)> Directory(ReadOnlySpan<byte> data)
    {
        int count = U16(data, 4);
        // The 12-byte header is followed by 16 bytes per table, so 10 tables need 172 bytes.
        if (count == 0 || 12 + (16 * count) > data.Length)
        {
            throw Bad($"the table directory ({count} tables) does not fit in the file");
        }

        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = U32(record, 4);
            var offset = U32(record, 8);
            var length = U32(record, 12);
            // The length is compared with what remains after the offset because a 32-bit sum could
            // wrap: offset 100 plus length 0xFFFFFFFF gives 99. Passing also means both values fit
            // the int casts below.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
            {
                throw Bad($"table '{tag}' reaches past the end of the file (cut short?)");
            }

            var body = data.Slice((int)offset, (int)length);
            // This runs for every table listed, including those Check does not read, so damage in
            // any of them rejects the font.
            if (Checksum(body, skipAdjustment: tag == "head") != checksum)
            {
                throw Bad($"table '{tag}' does not match its checksum (damaged?)");
            }

            // If a tag is repeated the first record wins; later ones are still bounded and
            // checksummed above.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        return tables;
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, letting the sum wrap at 32 bits as the stored
    /// checksum does.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> body, bool skipAdjustment)
    {
        uint sum = 0;
        for (var i = 0; i < body.Length; i += 4)
        {
            // The head table's checksum adjustment (bytes 8..11) covers the whole file; it counts as 0.
            if (skipAdjustment && i == 8)
            {
                continue;
            }

            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                // Bytes past the end count as zero, so a table whose last word has only 0x12 0x34
                // adds 0x12340000.
                word = (word << 8) | (i + k < body.Length ? body[i + k] : 0u);
            }

            sum = unchecked(sum + word);
        }

        return sum;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t))
        {
            throw Bad($"font table '{tag}' is missing");
        }

        if (t.Length < minLength)
        {
            throw Bad($"font table '{tag}' is too short ({t.Length} bytes)");
        }

        // The slice ends where the table ends, so a read past it fails even when the file goes on.
        return data.Slice(t.Offset, t.Length);
    }

    /// <summary>Every Unicode map the rasteriser may pick must stay inside the table and name real glyphs.</summary>
    private static void CheckCmap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int count = U16(cmap, 2);
        if (4 + (8 * count) > cmap.Length)
        {
            throw Bad("cmap: the encoding records do not fit in the table");
        }

        var unicode = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + (8 * i);
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            // Platform 0 counts with any encoding, platform 3 only with 1 or 10. Other records are
            // passed over with their maps unread.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            unicode++;
            var at = U32(cmap, record + 4);
            if (at + 4 > (uint)cmap.Length)
            {
                throw Bad("cmap: a character map starts past the end of the table");
            }

            // This still runs to the end of cmap; Sized cuts it to the map's own declared length
            // before a format check reads it.
            var sub = cmap[(int)at..];
            var format = U16(sub, 0);
            switch (format)
            {
                case 0:
                    CheckFormat0(Sized(sub, U16(sub, 2), 262), glyphCount);
                    break;
                case 4:
                    CheckFormat4(Sized(sub, U16(sub, 2), 16), glyphCount);
                    break;
                case 6:
                    CheckFormat6(Sized(sub, U16(sub, 2), 10), glyphCount);
                    break;
                case 12:
                case 13:
                    // These formats keep a 32-bit length at byte 4, where the others have 16 bits
                    // at byte 2. A map too short to hold that field gets length 0, which Sized
                    // refuses.
                    CheckFormat12(Sized(sub, sub.Length >= 8 ? U32(sub, 4) : 0, 16), glyphCount, format);
                    break;
                default:
                    // The rasteriser finds no character in other formats, which is safe.
                    break;
            }
        }

        // Any matching record counts, even one in a format the switch leaves alone.
        if (unicode == 0)
        {
            throw Bad("the font has no Unicode character map");
        }
    }

    /// <summary>
    /// Cuts a map to its declared length, which must reach minLength (the part its format check
    /// reads unconditionally) and stay inside cmap.
    /// </summary>
    private static ReadOnlySpan<byte> Sized(ReadOnlySpan<byte> sub, uint length, int minLength)
    {
        if (length < minLength || length > (uint)sub.Length)
        {
            throw Bad("cmap: a character map does not fit in the table");
        }

        return sub[..(int)length];
    }

    private static void Glyph(int glyph, int glyphCount, int codepoint)
    {
        // Glyph numbers start at 0, so one equal to the count is already too high. Glyph 0 passes
        // because Check has refused an empty font.
        if (glyph >= glyphCount)
        {
            throw Bad($"cmap: character U+{codepoint:X4} maps to glyph {glyph} of {glyphCount}");
        }
    }

    private static void CheckFormat0(ReadOnlySpan<byte> sub, int glyphCount)
    {
        // A 6-byte header and one byte for each of 256 codes make the 262 bytes that Sized was
        // asked for.
        for (var c = 0; c < 256; c++)
        {
            Glyph(sub[6 + c], glyphCount, c);
        }
    }

    private static void CheckFormat6(ReadOnlySpan<byte> sub, int glyphCount)
    {
        int first = U16(sub, 6);
        int entries = U16(sub, 8);
        // Ten header bytes come before 2 bytes per entry. With first 32 and 3 entries, the map
        // covers U+0020..U+0022 in 16 bytes.
        if (10 + (2 * entries) > sub.Length)
        {
            throw Bad("cmap: a character map does not fit in the table");
        }

        for (var i = 0; i < entries; i++)
        {
            Glyph(U16(sub, 10 + (2 * i)), glyphCount, first + i);
        }
    }

    private static void CheckFormat4(ReadOnlySpan<byte> sub, int glyphCount)
    {
        // The header stores twice the segment count. Each segment has four 2-byte fields, and 16
        // bytes of header and padding surround them.
        var segCount = U16(sub, 6) / 2;
        if (segCount == 0 || 16 + (8 * segCount) > sub.Length)
        {
            throw Bad("cmap: the segments of a character map do not fit in the table");
        }

        // The rasteriser's binary search steps by these header fields; wrong ones send it outside the map.
        var power = 1;
        var log = 0;
        while (power * 2 <= segCount)
        {
            power *= 2;
            log++;
        }

        // For 39 segments power is 32 and log is 5, so the three fields must be 64, 5 and 78 - 64
        // = 14.
        if (U16(sub, 8) != 2 * power || U16(sub, 10) != log || U16(sub, 12) != (2 * segCount) - (2 * power))
        {
            throw Bad("cmap: the search fields of a character map do not match its segment count");
        }

        var ends = 14;
        // The extra 2 skip a padding field after the end codes. With 2 segments, ends start at 14,
        // starts at 20, deltas at 24 and range offsets at 28, and glyph numbers follow from 32.
        var starts = ends + (2 * segCount) + 2;
        var deltas = starts + (2 * segCount);
        var rangeOffsets = deltas + (2 * segCount);
        // A last end of 0xFFFF means a search for any 16-bit character finds a segment that ends
        // at or after it.
        if (U16(sub, ends + (2 * (segCount - 1))) != 0xFFFF)
        {
            throw Bad("cmap: the last segment of a character map does not end at U+FFFF");
        }

        for (var i = 0; i < segCount; i++)
        {
            int end = U16(sub, ends + (2 * i));
            int start = U16(sub, starts + (2 * i));
            var delta = I16(sub, deltas + (2 * i));
            int rangeOffset = U16(sub, rangeOffsets + (2 * i));
            // The counter is an int, so it can step past 0xFFFF and end the loop; a 16-bit one
            // would wrap to 0. A segment whose start lies after its end is walked zero times.
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum is kept to 16 bits: character 65 with delta -29 gives glyph 36,
                    // while character 10 with delta -20 wraps to 65526.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own slot in the array. With 2
                    // segments, segment 0 and an offset of 4, the first character is looked up at
                    // 28 + 4 = 32.
                    var at = rangeOffsets + (2 * i) + rangeOffset + (2 * (c - start));
                    if (at + 2 > sub.Length)
                    {
                        throw Bad($"cmap: character U+{c:X4} is looked up outside its character map");
                    }

                    glyph = U16(sub, at);
                    // A stored 0 means no glyph and stays 0; the delta applies only to other
                    // numbers.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                // U+FFFF closes the map and is never a character.
                if (c != 0xFFFF)
                {
                    Glyph(glyph, glyphCount, c);
                }
            }
        }
    }

    private static void CheckFormat12(ReadOnlySpan<byte> sub, int glyphCount, int format)
    {
        var groups = U32(sub, 12);
        // Dividing the space left avoids multiplying an unchecked 32-bit count, which could
        // overflow. Sized has ensured the 16 header bytes, so the subtraction cannot go below
        // zero.
        if (groups > (uint)(sub.Length - 16) / 12)
        {
            throw Bad("cmap: the groups of a character map do not fit in the table");
        }

        for (var g = 0; g < (int)groups; g++)
        {
            var at = 16 + (12 * g);
            var start = U32(sub, at);
            var end = U32(sub, at + 4);
            var glyph = U32(sub, at + 8);
            if (start > end || end > 0x10FFFF)
            {
                throw Bad($"cmap: group {g} of a character map runs from U+{start:X4} to U+{end:X4}");
            }

            // Format 13 maps the whole group to one glyph; format 12 counts up from it.
            var last = format == 13 ? glyph : glyph + (ulong)(end - start);
            // For U+0041..U+005A starting at glyph 36, format 12 ends at 36 + 25 = 61 and needs 62
            // glyphs, while format 13 needs only 37. The 64-bit sum cannot wrap back into range.
            if (last >= (ulong)glyphCount)
            {
                throw Bad($"cmap: characters U+{start:X4}..U+{end:X4} map past the {glyphCount} glyphs");
            }
        }
    }

    /// <summary>Where each glyph starts and ends in glyf; they must rise and stay inside the table.</summary>
    private static int[] GlyphOffsets(ReadOnlySpan<byte> loca, int format, int glyphCount, int glyfLength)
    {
        var size = format == 0 ? 2 : 4;
        // One entry more than there are glyphs is needed, because glyph g ends where entry g + 1
        // begins.
        if (loca.Length < (glyphCount + 1) * size)
        {
            throw Bad($"loca: {loca.Length} bytes do not hold {glyphCount + 1} glyph locations");
        }

        var offsets = new int[glyphCount + 1];
        for (var i = 0; i <= glyphCount; i++)
        {
            // Format 0 stores half the byte offset, so 50 means byte 100; format 1 stores it
            // whole. A long holds either without loss until the bounds test has passed.
            var at = format == 0 ? U16(loca, 2 * i) * 2L : U32(loca, 4 * i);
            // Two equal neighbours are allowed: they give a glyph with no bytes, such as a space.
            if (at > glyfLength || (i > 0 && at < offsets[i - 1]))
            {
                throw Bad($"loca: glyph {i} is placed outside the glyph table");
            }

            offsets[i] = (int)at;
        }

        return offsets;
    }

    /// <summary>Walks one glyph as the rasteriser will: outline data inside the glyph, sensible size, composites that end.</summary>
    private static void CheckGlyph(ReadOnlySpan<byte> glyf, int[] offsets, int g, int unitsPerEm, int[] state, int level)
    {
        // state: 0 not seen, 1 being checked (a cycle if met again), 2 good.
        if (state[g] == 2)
        {
            return;
        }

        if (state[g] == 1 || level > MaxCompositeDepth)
        {
            throw Bad($"glyf: glyph {g} is made of itself or nests too deep");
        }

        // Set before the components are visited, so a chain that leads back to this glyph finds 1
        // and throws.
        state[g] = 1;
        // Limiting the span to this glyph makes Need refuse data that would run on into the next
        // one.
        var glyph = glyf[offsets[g]..offsets[g + 1]];
        if (glyph.Length > 0)
        {
            if (glyph.Length < 10)
            {
                throw Bad($"glyf: glyph {g} is cut short");
            }

            int contours = I16(glyph, 0);
            int xMin = I16(glyph, 2), yMin = I16(glyph, 4), xMax = I16(glyph, 6), yMax = I16(glyph, 8);
            // Four ems: 4000 units for a font of 1000 units per em. The box values are ints, so
            // Math.Abs also works for -32768.
            var limit = 4 * unitsPerEm;
            if (xMin > xMax || yMin > yMax || xMax - xMin > limit || yMax - yMin > limit
                || Math.Abs(xMin) > limit || Math.Abs(xMax) > limit || Math.Abs(yMin) > limit || Math.Abs(yMax) > limit)
            {
                throw Bad($"glyf: glyph {g} has an impossible box ({xMin}, {yMin})..({xMax}, {yMax})");
            }

            // A negative count marks a composite. Zero contours still go to CheckSimple, which
            // then expects an instruction length after the 10 header bytes.
            if (contours >= 0)
            {
                CheckSimple(glyph, g, contours, (xMin, yMin, xMax, yMax));
            }
            else
            {
                CheckComposite(glyf, offsets, glyph, g, unitsPerEm, state, level);
            }
        }

        state[g] = 2;
    }

    private static void CheckSimple(ReadOnlySpan<byte> glyph, int g, int contours, (int XMin, int YMin, int XMax, int YMax) box)
    {
        var at = 10;
        var points = 0;
        var previous = -1;
        for (var i = 0; i < contours; i++)
        {
            int end = Need(glyph, at, 2, g) is var p ? U16(glyph, p) : 0;
            at += 2;

            // Each contour must end after the last: the rasteriser sizes its buffer by that.
            if (end <= previous)
            {
                throw Bad($"glyf: glyph {g} has contours out of order");
            }

            previous = end;
            // Contour ends are point numbers counted from 0, so ends 3 and 7 mean 8 points in two
            // contours.
            points = end + 1;
        }

        int instructions = U16(glyph, Need(glyph, at, 2, g));
        // Steps over the instructions without reading them; if the glyph has points, the Need for
        // the first flag tests the position reached.
        at += 2 + instructions;
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            var flag = glyph[Need(glyph, at++, 1, g)];
            // Bit 8 says the next byte holds the number of extra copies: a flag followed by 3
            // covers 4 points. The loop below also stops at the point count, which keeps its
            // writes inside the array.
            var repeat = (flag & 8) != 0 ? glyph[Need(glyph, at++, 1, g)] : 0;
            for (var r = 0; r <= repeat && i < points; r++)
            {
                flags[i++] = flag;
            }
        }

        int x = 0, y = 0;
        // All x steps are stored before the first y step, so the x positions are kept until each
        // point can be tested whole.
        var xs = new int[points];
        for (var i = 0; i < points; i++)
        {
            var f = flags[i];
            // Bit 2 means a one-byte step with bit 16 as its sign: byte 40 is +40 when set and -40
            // when clear. Without bit 2, a set bit 16 repeats the last x and uses no bytes, and a
            // clear one reads a signed 16-bit step.
            if ((f & 2) != 0)
            {
                var dx = glyph[Need(glyph, at++, 1, g)];
                x += (f & 16) != 0 ? dx : -dx;
            }
            else if ((f & 16) == 0)
            {
                x += I16(glyph, Need(glyph, at, 2, g));
                at += 2;
            }

            xs[i] = x;
        }

        for (var i = 0; i < points; i++)
        {
            var f = flags[i];
            // The same scheme as for x, with bit 4 for the short step and bit 32 for its sign or a
            // repeat.
            if ((f & 4) != 0)
            {
                var dy = glyph[Need(glyph, at++, 1, g)];
                y += (f & 32) != 0 ? dy : -dy;
            }
            else if ((f & 32) == 0)
            {
                y += I16(glyph, Need(glyph, at, 2, g));
                at += 2;
            }

            // Points outside the glyph's own box would be drawn outside the picture made for it.
            if (xs[i] < box.XMin || xs[i] > box.XMax || y < box.YMin || y > box.YMax)
            {
                throw Bad($"glyf: glyph {g} has a point outside its box");
            }
        }
    }

    private static void CheckComposite(ReadOnlySpan<byte> glyf, int[] offsets, ReadOnlySpan<byte> glyph, int g, int unitsPerEm, int[] state, int level)
    {
        var at = 10;
        var glyphCount = offsets.Length - 1;
        int flags;
        do
        {
            // Asking for 4 bytes covers both the flags and the component index read after them.
            flags = U16(glyph, Need(glyph, at, 4, g));
            int part = I16(glyph, at + 2);
            at += 4;

            // The rasteriser handles only components placed by offsets, and reads the index as signed.
            if ((flags & 2) == 0)
            {
                throw Bad($"glyf: glyph {g} places a component by matching points, which is not supported");
            }

            if (part < 0 || part >= glyphCount)
            {
                throw Bad($"glyf: glyph {g} uses glyph {part} of {glyphCount}");
            }

            // Offsets take 4 bytes with bit 1, otherwise 2; a transform adds 2, 4 or 8 for bits 8,
            // 64 or 128. Flags 1 + 2 + 8 give 4 + 2 = 6 bytes.
            var size = ((flags & 1) != 0 ? 4 : 2)
                + ((flags & 8) != 0 ? 2 : (flags & 64) != 0 ? 4 : (flags & 128) != 0 ? 8 : 0);
            Need(glyph, at, size, g);
            at += size;
            // Passing the same state array is what lets a cycle through several glyphs be noticed.
            CheckGlyph(glyf, offsets, part, unitsPerEm, state, level + 1);
        }
        while ((flags & 32) != 0);
    }

    /// <summary>
    /// Returns the position it was given, so it can sit inside an index; with at++ the old position
    /// is tested and read while the cursor moves on.
    /// </summary>
    private static int Need(ReadOnlySpan<byte> glyph, int at, int count, int g) =>
        at >= 0 && at + count <= glyph.Length ? at : throw Bad($"glyf: glyph {g} is cut short");

    /// <summary>
    /// Builds the exception without throwing it, so callers can write throw Bad(...) inside an
    /// expression too.
    /// </summary>
    private static InvalidDataException Bad(string reason) => new($"damaged font: {reason}");

    /// <summary>
    /// Fonts store numbers with the high byte first, whatever the machine's own order. Positions
    /// count from the start of the span passed in, so the limit is that table's end, not the
    /// file's.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2)) : throw Bad("a table is cut short");

    /// <summary>
    /// For fields that may be negative, such as coordinates, deltas and the contour count of a
    /// composite.
    /// </summary>
    private static short I16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2)) : throw Bad("a table is cut short");

    private static uint U32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4)) : throw Bad("a table is cut short");
}
