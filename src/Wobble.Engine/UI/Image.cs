using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part of the picture, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Origin 0 left, 1 right.</summary>
    Horizontal,

    /// <summary>Origin 0 bottom, 1 top.</summary>
    Vertical,

    /// <summary>A quarter turn about a corner; origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90,

    /// <summary>A half turn about an edge's middle; origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A full turn about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>A picture in a rectangle: simple, nine-slice or filled; untextured it is a plain coloured rectangle.</summary>
public class Image : Graphic, ILayoutElement, IFillTarget
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _clockwise = true;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                SetAllDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>The filled part, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Radial fills turn clockwise (else counter-clockwise).</summary>
    public bool FillClockwise
    {
        get => _clockwise;
        set => Set(ref _clockwise, value);
    }

    /// <summary>Simple images keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public override Texture? MainTexture => _sprite?.Texture;

    public float PreferredWidth => _sprite?.Rect.Width ?? 0;

    public float PreferredHeight => _sprite?.Rect.Height ?? 0;

    /// <summary>Resizes the rectangle to the picture's size in pixels.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, _sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, _sprite.Rect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform.Rect;
        var uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Filled:
                Fill(vh, rect, uv);
                break;
            case ImageType.Sliced when _sprite is { Border: var b } && b != Vector4.Zero:
                Sliced(vh, rect, uv, b);
                break;
            default:
                if (_preserveAspect && _sprite is { } s && s.Rect.Height > 0 && rect.Height > 0)
                {
                    rect = FitAspect(rect, s.Rect.Width / s.Rect.Height);
                }

                Quad(vh, rect, uv, Vector2.Zero, Vector2.One);
                break;
        }
    }

    private void Fill(VertexHelper vh, Rect rect, Rect uv)
    {
        var f = _fillAmount;
        if (f <= 0)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                Quad(vh, rect, uv, _fillOrigin == 1 ? new Vector2(1 - f, 0) : Vector2.Zero, _fillOrigin == 1 ? Vector2.One : new Vector2(f, 1));
                return;
            case FillMethod.Vertical:
                Quad(vh, rect, uv, _fillOrigin == 1 ? new Vector2(0, 1 - f) : Vector2.Zero, _fillOrigin == 1 ? Vector2.One : new Vector2(1, f));
                return;
        }

        // Radial fills: a sector in the unit square about a centre, clockwise from a start angle.
        var origin = _fillOrigin & 3;
        Vector2 center;
        float start, total;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                total = 90;
                (center, start) = origin switch
                {
                    0 => (new Vector2(0, 0), 90f),
                    1 => (new Vector2(0, 1), 0f),
                    2 => (new Vector2(1, 1), -90f),
                    _ => (new Vector2(1, 0), 180f),
                };
                break;
            case FillMethod.Radial180:
                total = 180;
                (center, start) = origin switch
                {
                    0 => (new Vector2(0.5f, 0), 180f),
                    1 => (new Vector2(0, 0.5f), 90f),
                    2 => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(1, 0.5f), -90f),
                };
                break;
            default:
                total = 360;
                center = new Vector2(0.5f, 0.5f);
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }

        // The sector as the angle range [a0, a1], counter-clockwise.
        float a0, a1;
        if (_clockwise)
        {
            a1 = start;
            a0 = start - (f * total);
        }
        else
        {
            a0 = start - total;
            a1 = a0 + (f * total);
        }

        Span<Vector2> ring = stackalloc Vector2[6];
        var count = 0;
        ring[count++] = Boundary(center, a0);
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)];
        var found = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            while (a <= a0)
            {
                a += 360;
            }

            while (a > a0 + 360)
            {
                a -= 360;
            }

            if (a < a1)
            {
                // Insertion by angle, at most four.
                var at = found;
                while (at > 0 && cornerAngles[at - 1] > a)
                {
                    cornerAngles[at] = cornerAngles[at - 1];
                    inside[at] = inside[at - 1];
                    at--;
                }

                cornerAngles[at] = a;
                inside[at] = corners[i];
                found++;
            }
        }

        for (var i = 0; i < found; i++)
        {
            ring[count++] = inside[i];
        }

        ring[count++] = Boundary(center, a1);
        var first = vh.CurrentVertCount;
        vh.AddVert(Map(rect, center), Color, MapUv(uv, center));
        for (var i = 0; i < count; i++)
        {
            vh.AddVert(Map(rect, ring[i]), Color, MapUv(uv, ring[i]));
        }

        for (var i = 0; i + 1 < count; i++)
        {
            vh.AddTriangle(first, first + 1 + i, first + 2 + i);
        }
    }

    // Where a ray from the centre at an angle (degrees) leaves the unit square.
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = float.PositiveInfinity;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (1 - c.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, -c.X / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (1 - c.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, -c.Y / d.Y);
        }

        var p = c + (d * t);
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    private static Vector3 Map(Rect r, Vector2 unit) => new(r.X + (unit.X * r.Width), r.Y + (unit.Y * r.Height), 0);

    private static Vector2 MapUv(Rect uv, Vector2 unit) => new(uv.X + (unit.X * uv.Width), uv.Y + (unit.Y * uv.Height));

    // A part [from, to] of the unit square, placed in the rectangle and the sprite's uv alike.
    private void Quad(VertexHelper vh, Rect rect, Rect uv, Vector2 from, Vector2 to)
    {
        var p0 = Map(rect, from);
        var p2 = Map(rect, to);
        var t0 = MapUv(uv, from);
        var t2 = MapUv(uv, to);
        vh.AddQuad(
            new Vector2(p0.X, p0.Y),
            new Vector2(p0.X, p2.Y),
            new Vector2(p2.X, p2.Y),
            new Vector2(p2.X, p0.Y),
            Color,
            t0,
            new Vector2(t0.X, t2.Y),
            t2,
            new Vector2(t2.X, t0.Y));
    }

    private void Sliced(VertexHelper vh, Rect rect, Rect uv, Vector4 border)
    {
        var tex = _sprite!.Texture;
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;

        // Borders wider than the rectangle shrink in proportion.
        var sx = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        var sy = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + (left * sx), rect.XMax - (right * sx), rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + (bottom * sy), rect.YMax - (top * sy), rect.YMax];
        Span<float> us = [uv.XMin, uv.XMin + (left / tex.Width), uv.XMax - (right / tex.Width), uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + (bottom / tex.Height), uv.YMax - (top / tex.Height), uv.YMax];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                vh.AddQuad(
                    new Vector2(xs[x], ys[y]),
                    new Vector2(xs[x], ys[y + 1]),
                    new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(xs[x + 1], ys[y]),
                    Color,
                    new Vector2(us[x], vs[y]),
                    new Vector2(us[x], vs[y + 1]),
                    new Vector2(us[x + 1], vs[y + 1]),
                    new Vector2(us[x + 1], vs[y]));
            }
        }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }

    // Type, fill and aspect change the mesh, never the preferred size (the sprite's).
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetMeshDirty();
        }
    }
}
