using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>A texture in a rectangle showing the texture rectangle <see cref="UvRect"/>; with repeat wrapping, coordinates beyond 0..1 repeat the texture.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture != value)
            {
                _texture = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (v upwards).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetMeshDirty();
            }
        }
    }

    /// <summary>Repeat here makes the texture repeat even when the texture itself clamps.</summary>
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Clamp;

    public override Texture? MainTexture => _texture;

    public override TextureWrapMode WrapMode =>
        Wrap == TextureWrapMode.Repeat || _texture?.WrapMode == TextureWrapMode.Repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;

    public override void SetNativeSize()
    {
        if (_texture is null)
        {
            return;
        }

        RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, _texture.Width * _uvRect.Width);
        RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        var u = _uvRect;
        vh.AddQuad(r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), Color, u.Min, new Vector2(u.XMin, u.YMax), u.Max, new Vector2(u.XMax, u.YMin));
    }
}
