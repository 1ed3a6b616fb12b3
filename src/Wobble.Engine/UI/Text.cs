using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on (the default) it reads colour mark-up:
/// "&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;", "#RRGGBB" and colour names, nested; b, i and size tags
/// are taken out. Every character but a line break becomes one quad of four vertices with the
/// triangles (0, 1, 2) and (2, 3, 0), spaces included, so a mesh modifier sees six triangle-list
/// entries per character in string order.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private readonly TextGenerator _generator = new();
    private readonly List<LineInfo> _lines = [];
    private readonly List<LineInfo> _measure = [];
    private string? _value = "";

    // A value set from characters (a counter changing every few frames) is kept here, with no
    // string made unless someone reads Value.
    private char[] _chars = [];
    private int _charCount;
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private bool _richText = true;
    private bool _parsed;
    private int _builtAtlasSize;
    private FontAtlas? _atlas;
    private bool _warnedNoFont;

    /// <summary>The string shown, with mark-up when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_value != value)
            {
                _value = value;
                _charCount = 0;
                Changed();
            }
        }
    }

    /// <summary>Makes the buffer of <see cref="SetValue"/> room for <paramref name="count"/> characters now, so that setting them later allocates nothing.</summary>
    public void ReserveChars(int count)
    {
        if (_chars.Length < count)
        {
            var chars = new char[count];
            _chars.AsSpan(0, _charCount).CopyTo(chars);
            _chars = chars;
        }
    }

    /// <summary>Shows <paramref name="chars"/>, copied into a buffer the label keeps: no string is made for it.</summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (Shown.SequenceEqual(chars))
        {
            return;
        }

        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(16, chars.Length * 2)];
        }

        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _value = null;
        Changed();
    }

    // The characters shown, from whichever form was set last.
    private ReadOnlySpan<char> Shown => _value is { } value ? value : _chars.AsSpan(0, _charCount);

    /// <summary>The font; none uses <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            Changed();
        }
    }

    /// <summary>Em size in the canvas's units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The font actually used.</summary>
    public Font? ActiveFont => _font ?? Font.Default;

    public override Texture? MainTexture => _atlas?.Texture;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (!Prepare(out var font))
            {
                return 0;
            }

            // At infinite width only line breaks split the text, so this gives the natural width.
            _generator.BreakLines(font, _fontSize, float.PositiveInfinity, _measure);
            var widest = 0f;
            foreach (var line in _measure)
            {
                widest = MathF.Max(widest, line.Width);
            }

            return widest;
        }
    }

    /// <summary>Height of all lines, wrapped at the rectangle's width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            if (!Prepare(out var font))
            {
                return 0;
            }

            var width = _horizontal == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            _generator.BreakLines(font, _fontSize, width, _measure);
            // Counts lines that Truncate would leave out of the mesh; an empty string still
            // measures one line.
            return HeightOf(font, _measure.Count);
        }
    }

    /// <summary>The number of lines drawn at the last mesh build.</summary>
    public int LineCount { get; private set; }

    public override void SetNativeSize() =>
        RectTransform.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        _lines.Clear();
        LineCount = 0;
        _parsed = false;
        if (!Prepare(out var font))
        {
            return;
        }

        _builtAtlasSize = AtlasSize();
        _atlas = font.GetAtlas(_builtAtlasSize, _generator.Chars);
        var rect = RectTransform.Rect;
        var maxWidth = _horizontal == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        _generator.BreakLines(font, _fontSize, maxWidth, _lines);

        var lineCount = _lines.Count;
        if (_vertical == VerticalWrapMode.Truncate)
        {
            // Keep the lines that fit, and always the first.
            while (lineCount > 1 && HeightOf(font, lineCount) > rect.Height + 0.5f)
            {
                lineCount--;
            }
        }

        LineCount = lineCount;
        var step = font.LineHeightFor(_fontSize) * _lineSpacing;
        var textHeight = HeightOf(font, lineCount);
        var top = rect.YMax - ((rect.Height - textHeight) * _alignment.FromTop());
        var baseline = top - font.AscentFor(_fontSize);
        var ascent = font.AscentFor(_fontSize);
        var descent = font.DescentFor(_fontSize);
        var k = _atlas is null ? 1f : _fontSize / (float)_atlas.PixelSize;
        var chars = _generator.Chars;
        var colors = _generator.Colors;
        for (var li = 0; li < lineCount; li++)
        {
            var line = _lines[li];
            var pen = rect.XMin + ((rect.Width - line.Width) * _alignment.Horizontal());
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                var color = colors[i];
                var advance = font.GetAdvance(c, _fontSize);
                if (_atlas is not null && _atlas.TryGetGlyph(c, out var g))
                {
                    var uv = g.Uv;
                    vh.AddQuad(
                        new Vector2(pen + (g.Left * k), baseline + (g.Bottom * k)),
                        new Vector2(pen + (g.Left * k), baseline + (g.Top * k)),
                        new Vector2(pen + (g.Right * k), baseline + (g.Top * k)),
                        new Vector2(pen + (g.Right * k), baseline + (g.Bottom * k)),
                        color,
                        uv.Min,
                        new Vector2(uv.XMin, uv.YMax),
                        uv.Max,
                        new Vector2(uv.XMax, uv.YMin));
                }
                else
                {
                    // Without glyph pictures (headless, or a glyph the atlas lacks) the quad is the character's cell.
                    var uv = Vector2.Zero;
                    vh.AddQuad(
                        new Vector2(pen, baseline + descent),
                        new Vector2(pen, baseline + ascent),
                        new Vector2(pen + advance, baseline + ascent),
                        new Vector2(pen + advance, baseline + descent),
                        _atlas is null ? color : Color.Clear,
                        uv,
                        uv,
                        uv,
                        uv);
                }

                pen += advance;
            }

            baseline -= step;
        }
    }

    /// <summary>
    /// Catches a change of canvas scale, which reaches no setter here; without it the text would
    /// keep glyphs rasterised for the old scale.
    /// </summary>
    protected override bool NeedsRebuild() => ActiveFont is not null && AtlasSize() != _builtAtlasSize;

    /// <summary>
    /// Line spacing applies only between baselines, so one line is just ascent minus the descent,
    /// which lies below the baseline as a negative number. Three lines with line height 16, spacing
    /// 1.5, ascent 11 and descent -3 give 2 * 16 * 1.5 + 14 = 62.
    /// </summary>
    private float HeightOf(Font font, int lines) =>
        lines <= 0 ? 0 : ((lines - 1) * font.LineHeightFor(_fontSize) * _lineSpacing) + font.AscentFor(_fontSize) - font.DescentFor(_fontSize);

    /// <summary>
    /// Picks the atlas for the size on screen, not the em size: font size 14 on a canvas scaled by
    /// 2 asks for 28. The absolute value lets a mirrored canvas work, and a label outside a canvas
    /// counts as scale 1.
    /// </summary>
    private int AtlasSize()
    {
        var scale = Canvas is { } canvas ? canvas.Node.LossyScale.Y : 1f;
        return Font.AtlasSizeFor(_fontSize * MathF.Abs(scale));
    }

    private bool Prepare(out Font font)
    {
        font = ActiveFont!;
        if (font is null)
        {
            if (!_warnedNoFont)
            {
                _warnedNoFont = true;
                Log.Warning($"Text on '{Node.Name}' has no font and the default font '{Font.DefaultPath}' is missing.");
            }

            return false;
        }

        if (!_parsed)
        {
            _generator.Parse(Shown, _richText, Color);
            _parsed = true;
        }

        return true;
    }

    /// <summary>
    /// Ignores equal values, so assigning the same text each frame does not cause a rebuild.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }

    private void Changed()
    {
        _parsed = false;
        SetVerticesDirty();
    }

    protected internal override void OnEnable()
    {
        _parsed = false;
        base.OnEnable();
    }
}
