using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// A font for world labels: the TrueType file at a resource path, rasterised once at a size large
/// enough for a label filling the screen, with printable ASCII and every other character a label
/// has asked for (the atlas is rebuilt when a new one turns up). Without the file, raylib's
/// built-in font stands in (ASCII only).
/// </summary>
internal sealed class LabelFont : IDisposable
{
    private const int PixelSize = 72;

    private readonly string? _file;
    private readonly HashSet<int> _codepoints = [];
    private Font _font;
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
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }

        Load();
    }

    public Font Font => _font;

    /// <summary>Height of a line in the font's pixels.</summary>
    public float LineHeight => _font.BaseSize;

    /// <summary>Makes sure every character of <paramref name="text"/> has a glyph, when the file can give one.</summary>
    public void Require(string text)
    {
        if (_file is null)
        {
            return;
        }

        var missing = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = CodepointAt(text, i, out var width);
            i += width - 1;
            missing |= _codepoints.Add(c);
        }

        if (missing)
        {
            Unload();
            Load();
        }
    }

    public void Dispose() => Unload();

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

    private void Load()
    {
        if (_file is not null)
        {
            var codepoints = new int[_codepoints.Count];
            _codepoints.CopyTo(codepoints);
            var font = RL.LoadFontEx(_file, PixelSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _owned = true;
                return;
            }

            Log.Warning($"The label font {Resources.RelativeName(_file)} could not be loaded; labels use the built-in font.");
        }

        _font = RL.GetFontDefault();
        _owned = false;
    }

    private void Unload()
    {
        if (_owned)
        {
            RL.UnloadFont(_font);
        }

        _owned = false;
    }
}
