using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>One letter of a label font: where it sits in the atlas and how it is placed on the line, in font pixels.</summary>
internal readonly record struct LabelGlyph(Rectangle Rec, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A font for world labels: the TrueType file at a resource path, rasterised at a size large
/// enough for a label filling the screen, with printable ASCII and every other character a label
/// asks for. A new character is rasterised alone and packed into the free space of the atlas,
/// which only that part of the texture is sent again for; a full atlas grows by copying what it
/// holds. Without the file, raylib's built-in font stands in (ASCII only).
/// </summary>
internal sealed class LabelFont : IDisposable
{
    private const int PixelSize = 72;
    private const int Padding = 4;
    private const int StartSize = 512;

    private readonly string? _file;
    private readonly byte[]? _fileData;
    private readonly Dictionary<int, LabelGlyph> _glyphs = [];
    private readonly List<int> _missing = [];
    private Font _builtIn;
    private byte[] _pixels = [];
    private int _width;
    private int _height;
    private int _penX;
    private int _penY;
    private int _rowHeight;
    private Texture2D _texture;
    private bool _owned;

    public LabelFont(string resourcePath)
    {
        string? file = null;
        try
        {
            file = Resources.FilePath(resourcePath, ".ttf");
        }
        catch (ArgumentException)
        {
            Log.Warning($"'{resourcePath}' is not a font path; labels use the built-in font.");
        }

        _file = file is not null && File.Exists(file) ? file : null;

        // The native loader trusts the file: it must have passed the engine's font check first
        // (a damaged font throws a content error naming it).
        if (_file is not null && Resources.Load<Wobble.Engine.UI.Font>(resourcePath) is null)
        {
            _file = null;
        }

        if (_file is not null)
        {
            try
            {
                _fileData = File.ReadAllBytes(_file);
            }
            catch (IOException ex)
            {
                Log.Warning($"The label font {Resources.RelativeName(_file)} could not be read ({ex.Message}); labels use the built-in font.");
            }
        }

        if (_fileData is not null)
        {
            _width = _height = StartSize;
            _pixels = new byte[_width * _height * 4];
            for (var c = 32; c < 127; c++)
            {
                _missing.Add(c);
            }

            if (!AddMissing())
            {
                Log.Warning($"The label font {Resources.RelativeName(_file!)} could not be loaded; labels use the built-in font.");
                UseBuiltIn();
            }
        }
        else
        {
            UseBuiltIn();
        }
    }

    public Texture2D Texture => _owned ? _texture : _builtIn.Texture;

    /// <summary>Height of a line in the font's pixels.</summary>
    public float LineHeight => _owned ? PixelSize : _builtIn.BaseSize;

    /// <summary>Makes sure every character of <paramref name="text"/> has a glyph, when the file can give one.</summary>
    public void Require(string text)
    {
        if (!_owned)
        {
            return;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = CodepointAt(text, i, out var width);
            i += width - 1;
            if (!_glyphs.ContainsKey(c) && !_missing.Contains(c))
            {
                _missing.Add(c);
            }
        }

        if (_missing.Count > 0)
        {
            AddMissing();
        }
    }

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own, or the font's stand-in for a missing one.</summary>
    public unsafe LabelGlyph Glyph(int codepoint)
    {
        if (_owned)
        {
            return _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs.GetValueOrDefault('?');
        }

        // raylib's built-in font is drawn with a pixel between letters; TrueType fonts carry their own.
        var index = RL.GetGlyphIndex(_builtIn, codepoint);
        var info = _builtIn.Glyphs[index];
        var rec = _builtIn.Recs[index];
        return new LabelGlyph(rec, info.OffsetX, info.OffsetY, (info.AdvanceX > 0 ? info.AdvanceX : rec.Width) + 1f);
    }

    public void Dispose()
    {
        if (_owned)
        {
            RL.UnloadTexture(_texture);
        }

        _owned = false;
    }

    /// <summary>The code point at <paramref name="i"/>, reading a surrogate pair as one and a lone surrogate as itself.</summary>
    public static int CodepointAt(string s, int i, out int width)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }

        width = 1;
        return s[i];
    }

    private void UseBuiltIn()
    {
        _builtIn = RL.GetFontDefault();
        _owned = false;
        _pixels = [];
    }

    /// <summary>Rasterises the characters asked for since the last time and packs them in; false when the file gives nothing.</summary>
    private unsafe bool AddMissing()
    {
        var codepoints = _missing.ToArray();
        _missing.Clear();
        GlyphInfo* infos;
        fixed (byte* data = _fileData)
        fixed (int* cps = codepoints)
        {
            infos = RL.LoadFontData(data, _fileData!.Length, PixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (infos is null)
        {
            return false;
        }

        try
        {
            int minX = int.MaxValue, minY = int.MaxValue, maxX = 0, maxY = 0;
            var grown = false;
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                var (x, y) = Place(image.Width, image.Height, ref grown);
                Blit((byte*)image.Data, image.Width, image.Height, x, y);
                var rec = new Rectangle(x, y, image.Width, image.Height);
                _glyphs[codepoints[i]] = new LabelGlyph(rec, info.OffsetX, info.OffsetY, info.AdvanceX > 0 ? info.AdvanceX : image.Width);
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x + image.Width);
                maxY = Math.Max(maxY, y + image.Height);
            }

            Upload(grown, minX, minY, maxX, maxY);
            return true;
        }
        finally
        {
            RL.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>A free place for a glyph on the current shelf or a new one; the atlas doubles in height when full.</summary>
    private (int X, int Y) Place(int w, int h, ref bool grown)
    {
        if (_penX + w + Padding > _width)
        {
            _penX = 0;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }

        while (_penY + h + Padding > _height)
        {
            var bigger = new byte[_width * _height * 2 * 4];
            _pixels.CopyTo(bigger, 0);
            _pixels = bigger;
            _height *= 2;
            grown = true;
        }

        var at = (_penX, _penY);
        _penX += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    // Glyph images are coverage only: white letters, the coverage as alpha.
    private unsafe void Blit(byte* gray, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            var to = ((y + row) * _width + x) * 4;
            for (var col = 0; col < w; col++)
            {
                _pixels[to++] = 255;
                _pixels[to++] = 255;
                _pixels[to++] = 255;
                _pixels[to++] = gray[(row * w) + col];
            }
        }
    }

    private unsafe void Upload(bool grown, int minX, int minY, int maxX, int maxY)
    {
        if (_owned && !grown)
        {
            if (maxX > minX && maxY > minY)
            {
                // Only the rows the new glyphs touched go to the GPU again.
                var rows = new ReadOnlySpan<byte>(_pixels, minY * _width * 4, (maxY - minY) * _width * 4);
                fixed (byte* data = rows)
                {
                    RL.UpdateTextureRec(_texture, new Rectangle(0, minY, _width, maxY - minY), data);
                }

                RL.GenTextureMipmaps(ref _texture);
            }

            return;
        }

        if (_owned)
        {
            RL.UnloadTexture(_texture);
        }

        fixed (byte* data = _pixels)
        {
            var image = new Image { Data = data, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = RL.LoadTextureFromImage(image);
        }

        RL.GenTextureMipmaps(ref _texture);
        RL.SetTextureFilter(_texture, TextureFilter.Trilinear);
        _owned = true;
    }
}
