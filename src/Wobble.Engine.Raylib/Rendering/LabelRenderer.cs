using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Draws <see cref="TextLabel3D"/>s as textured quads from a font atlas, each letter first in the
/// outline colour nudged around it, then in its own colour. Labels test depth but do not write
/// it, so the outline and the letters never fight.
/// </summary>
internal sealed class LabelRenderer : IDisposable
{
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    private readonly Dictionary<string, LabelFont> _fonts = new(StringComparer.Ordinal);

    /// <summary>Outline width as a share of the line height.</summary>
    public float OutlineWidth { get; set; } = 0.04f;

    /// <summary>Draws inside BeginMode3D; <paramref name="right"/> and <paramref name="up"/> are the camera's, in raylib's coordinates.</summary>
    public void Draw(List<TextLabel3D> labels, Vector3 right, Vector3 up)
    {
        if (labels.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        foreach (var label in labels)
        {
            if (label.Text.Length > 0)
            {
                DrawLabel(label, right, up);
            }
        }

        RL.EndBlendMode();
        // The quads are only batched so far: draw them while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font.Dispose();
        }

        _fonts.Clear();
    }

    private LabelFont FontOf(string path)
    {
        if (!_fonts.TryGetValue(path, out var font))
        {
            font = new LabelFont(path);
            _fonts[path] = font;
        }

        return font;
    }

    private void DrawLabel(TextLabel3D label, Vector3 cameraRight, Vector3 cameraUp)
    {
        var font = FontOf(label.Font);
        font.Require(label.Text);
        var node = label.Node;
        var scale = node.LossyScale;
        var (right, up) = label.Facing == LabelFacing.Camera
            ? (cameraRight, cameraUp)
            : (Vector3.Normalize(Handedness.Point(node.Right)), Vector3.Normalize(Handedness.Point(node.Up)));
        var k = label.Size * MathF.Abs(scale.Y) / MathF.Max(font.LineHeight, 1f);
        var origin = Handedness.Point(node.Position);

        // Pen positions in font pixels: the line is centred on the node both ways.
        var width = Measure(font, label.Text);
        var startX = -width * 0.5f;
        var top = font.LineHeight * 0.5f;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var outline = label.OutlineColor;
        if (outline.A > 0f)
        {
            var d = OutlineWidth * font.LineHeight;
            foreach (var offset in OutlineOffsets)
            {
                Glyphs(font, label.Text, outline, origin, right, up, k, startX + (offset.X * d), top + (offset.Y * d));
            }
        }

        Glyphs(font, label.Text, label.Color, origin, right, up, k, startX, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Measure(LabelFont font, string text)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = LabelFont.CodepointAt(text, i, out var w);
            i += w - 1;
            width += font.Glyph(cp).Advance;
        }

        return width;
    }

    private static void Glyphs(LabelFont font, string text, Color color, Vector3 origin, Vector3 right, Vector3 up, float k, float penX, float top)
    {
        Rlgl.Color4ub(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        var texture = font.Texture;
        float tw = texture.Width, th = texture.Height;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = LabelFont.CodepointAt(text, i, out var w);
            i += w - 1;
            var glyph = font.Glyph(cp);
            var rec = glyph.Rec;
            if (cp != ' ' && rec.Width > 0f)
            {
                var x0 = (penX + glyph.OffsetX) * k;
                var x1 = x0 + (rec.Width * k);
                var y1 = (top - glyph.OffsetY) * k;
                var y0 = y1 - (rec.Height * k);
                float u0 = rec.X / tw, u1 = (rec.X + rec.Width) / tw, v0 = rec.Y / th, v1 = (rec.Y + rec.Height) / th;
                Corner(origin + (right * x0) + (up * y0), u0, v1);
                Corner(origin + (right * x1) + (up * y0), u1, v1);
                Corner(origin + (right * x1) + (up * y1), u1, v0);
                Corner(origin + (right * x0) + (up * y1), u0, v0);
            }

            penX += glyph.Advance;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
