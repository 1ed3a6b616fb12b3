/*
 * Parse fills two parallel lists with the code points to draw and their colours, and BreakLines
 * then walks those code points, measuring each with the font, and fills the caller's list with
 * index ranges into them. Parse must therefore run first, and the ranges hold only until the next
 * Parse. BreakLines reads no colours, so the same parsed text can be wrapped again at another
 * width or size without a new Parse.
 */
namespace Wobble.Engine.UI;

/// <summary>
/// Turns a label's string into characters with colours (reading the colour mark-up) and breaks
/// them into lines. Buffers are kept between uses.
/// </summary>
internal sealed class TextGenerator
{
    /// <summary>
    /// No line may begin with one of these unless a space precedes it; the Opening set likewise
    /// keeps a line from ending on a bracket or quote.
    /// </summary>
    private static readonly string Closing = "，。、：；！？）》」』”’,.;:!?)]}%";
    private static readonly string Opening = "（《「『“‘([{";

    /// <summary>The characters to draw, without mark-up (line breaks included).</summary>
    public List<int> Chars { get; } = [];

    /// <summary>
    /// One entry per entry of Chars at the same index, so both lists must grow together.
    /// </summary>
    public List<Color> Colors { get; } = [];

    /// <summary>Reads <paramref name="text"/>; with <paramref name="rich"/>, color, b, i and size tags are taken out.</summary>
    public void Parse(ReadOnlySpan<char> text, bool rich, Color baseColor)
    {
        Chars.Clear();
        Colors.Clear();
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        var color = baseColor;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            // A tag that TryTag refuses falls through, so its '<' is drawn as an ordinary
            // character.
            if (rich && ch == '<' && TryTag(text, i, baseColor, ref color, stack, ref depth, out var end))
            {
                i = end;
                continue;
            }

            int cp = ch;
            // A surrogate pair becomes one code point and one colour; an unpaired surrogate is
            // kept as its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }

            // Dropped so that "\r\n" gives a single line break.
            if (cp == '\r')
            {
                continue;
            }

            Chars.Add(cp);
            Colors.Add(color);
        }
    }

    /// <summary>Breaks the characters into lines no wider than <paramref name="maxWidth"/> (infinity: only at line breaks).</summary>
    public void BreakLines(Font font, float fontSize, float maxWidth, List<LineInfo> lines)
    {
        lines.Clear();
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1;
        for (var i = 0; i < Chars.Count; i++)
        {
            var c = Chars[i];
            if (c == '\n')
            {
                // The '\n' belongs to neither line: this one ends before it and the next starts
                // after it.
                lines.Add(Line(font, fontSize, lineStart, i));
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }

            if (i > lineStart && CanBreakBefore(i))
            {
                lastBreak = i;
            }

            var advance = font.GetAdvance(c, fontSize);
            // A space may hang past the edge, and a line takes at least one character however
            // narrow the width, so the loop always advances.
            if (lineWidth + advance > maxWidth + 0.01f && c != ' ' && i > lineStart)
            {
                // With advances of 10 and a width of 40, "ab cd" overflows at 'd': the line ends
                // at index 3, before 'c', and 'c' is measured again as the start of the next.
                // Without a break point the line is cut right before the overflowing character.
                var at = lastBreak > lineStart ? lastBreak : i;
                lines.Add(Line(font, fontSize, lineStart, at));
                lineStart = at;
                lastBreak = -1;
                lineWidth = 0;
                for (var k = at; k < i; k++)
                {
                    lineWidth += font.GetAdvance(Chars[k], fontSize);
                }
            }

            lineWidth += advance;
        }

        // Runs even for no characters or after a final '\n', so there is at least one line,
        // possibly empty.
        lines.Add(Line(font, fontSize, lineStart, Chars.Count));
    }

    /// <summary>
    /// End keeps the trailing spaces, so ranges stay contiguous; only the width leaves them out.
    /// </summary>
    private LineInfo Line(Font font, float fontSize, int start, int end)
    {
        // Trailing spaces do not count for alignment.
        var visibleEnd = end;
        while (visibleEnd > start && Chars[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }

        var width = 0f;
        for (var k = start; k < visibleEnd; k++)
        {
            width += font.GetAdvance(Chars[k], fontSize);
        }

        return new LineInfo(start, end, width);
    }

    /// <summary>
    /// Needs i of at least 1, which the caller's i &gt; lineStart check ensures.
    /// </summary>
    private bool CanBreakBefore(int i)
    {
        var c = Chars[i];
        var before = Chars[i - 1];
        if (before == ' ')
        {
            return true;
        }

        // Capping at 0xFFFF stops the cast from wrapping: 0x2FF0C would otherwise become 0xFF0C,
        // the full-width comma.
        if (c == ' ' || Closing.Contains((char)Math.Min(c, 0xFFFF)) || Opening.Contains((char)Math.Min(before, 0xFFFF)))
        {
            return false;
        }

        return IsWide(c) || IsWide(before);
    }

    // Chinese, Japanese and Korean text breaks between any two characters.
    private static bool IsWide(int c) => c >= 0x2E80;

    private static bool TryTag(ReadOnlySpan<char> text, int start, Color baseColor, ref Color color, Span<Color> stack, ref int depth, out int end)
    {
        end = text[(start + 1)..].IndexOf('>');
        if (end < 0)
        {
            return false;
        }

        // IndexOf counted from after the '<', so this turns it into an index in the whole text: in
        // "a<b>c" it finds 1 and end becomes 3.
        end += start + 1;
        var tag = text.Slice(start + 1, end - start - 1);
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim('"');
            if (!TryColor(value, out var parsed))
            {
                return false;
            }

            if (depth < stack.Length)
            {
                stack[depth] = color;
            }

            // Depth rises even when the stack is full, so closing tags still pair with their
            // opening ones.
            depth++;
            // Alpha is scaled by the label's own, not the enclosing tag's, so coloured text fades
            // with its label.
            color = parsed with { A = parsed.A * baseColor.A };
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is still removed from the text and changes no
            // colour.
            if (depth > 0)
            {
                depth--;
                color = depth < stack.Length ? stack[depth] : color;
            }

            return true;
        }

        // Weight, slant and size tags are read and left out; the font has one face.
        return tag is "b" or "/b" or "i" or "/i" or "/size" || (tag.StartsWith("size=") && tag.Length > 5);
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8))
            {
                return false;
            }

            uint v = 0;
            foreach (var h in hex)
            {
                var d = h switch
                {
                    >= '0' and <= '9' => h - '0',
                    >= 'a' and <= 'f' => h - 'a' + 10,
                    >= 'A' and <= 'F' => h - 'A' + 10,
                    _ => -1,
                };
                if (d < 0)
                {
                    return false;
                }

                v = (v << 4) | (uint)d;
            }

            // Six digits get full alpha appended: FF8000 becomes 0xFF8000FF.
            color = Color.FromRgba32(hex.Length == 6 ? (v << 8) | 0xFF : v);
            return true;
        }

        // Names match in lower case only, though the tag itself ignores case; an unknown name
        // leaves the tag visible as text.
        Color? named = value switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "lime" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => null,
        };
        color = named ?? default;
        return named.HasValue;
    }
}

/// <summary>One line of a label: characters [Start, End) and the width of its visible part.</summary>
internal readonly record struct LineInfo(int Start, int End, float Width);
