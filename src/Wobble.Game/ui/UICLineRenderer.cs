using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// A UI graphic that draws every line of <see cref="UILines"/> into one mesh: a quad per segment,
/// a quad filling each joint, caps at the ends and markers travelling along lines whose animation
/// is on. The mesh is rebuilt in a frame where a line changed or has moving markers; a line's
/// segments and caps are kept from the last build while nothing about it changed. Widths and sizes are divided by the rectangle's x scale, so they
/// keep their size on screen. Lines are skipped whole once the mesh holds 64000 vertices.
/// </summary>
public sealed class UICLineRenderer : Graphic
{
    /// <summary>Vertices after which further lines are skipped.</summary>
    public const int VertLimit = 64000;

    private const float Deg2Rad = 0.017453292f;
    private static readonly Color RimColor = new(1f, 0f, 0f, 1f);

    /// <summary>A picture for templates; the drawing does not read it.</summary>
    public Sprite? s1;

    /// <summary>The texture drawn; none draws plain white.</summary>
    public Texture? m_Texture;

    [NonSerializedMember]
    public RectTransform? _rectTransform;

    [NonSerializedMember]
    public float _rectScaleX = 1f;

    public const float _deg2Rad90 = 1.5707964f;

    [NonSerializedMember]
    public int vertCount;

    public List<UIConnectLine> uIlines = [];

    [NonSerializedMember]
    public float animT;

    [NonSerializedMember]
    public Vector2 animPositionStart;

    [NonSerializedMember]
    public Vector2 animPositionEnd;

    private VertexHelper? _vh;
    private Vector2 uv0 = new(0, 0);
    private Vector2 uv1 = new(0, 1);
    private Vector2 uv2 = new(1, 1);
    private Vector2 uv3 = new(1, 0);
    private Vector2 pos0, pos1, pos2, pos3, lastPos2, lastPos3;
    private readonly List<LineCache> _built = [];

    /// <summary>The lines, drawn in list order.</summary>
    public List<UIConnectLine> UILines => uIlines;

    /// <summary>The texture drawn; setting another one rebuilds mesh and material.</summary>
    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (m_Texture != value)
            {
                m_Texture = value;
                SetVerticesDirty();
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The texture to draw: <see cref="texture"/>, or the plain white texture.</summary>
    public Texture mainTexture => m_Texture ?? Texture.White;

    public override Texture? MainTexture => mainTexture;

    /// <summary>Whether the last line drawn left the mesh past the vertex limit.</summary>
    public bool IsVertLimitReached => vertCount > VertLimit - 1;

    protected override void OnEnable()
    {
        _rectTransform = RectTransform;
        var sx = Node.LocalScale.X;
        _rectScaleX = sx != 0f ? sx : 1f;
        base.OnEnable();
    }

    /// <summary>Lines set up in a template get their lengths here.</summary>
    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < uIlines.Count; i++)
        {
            uIlines[i]?.SetPoints(null);
        }
    }

    protected override void Update()
    {
        // Fields of the lines are public and set from anywhere: compare them to what was built.
        var changed = _built.Count != uIlines.Count;
        for (var i = 0; i < uIlines.Count; i++)
        {
            var line = uIlines[i];
            if (line?.lineAnimation is { isActive: true } || (!changed && !_built[i].Matches(line, _rectScaleX)))
            {
                changed = true;
                break;
            }
        }

        if (changed)
        {
            SetAllDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        _vh = vh;
        vh.Clear();
        var warned = false;
        for (var i = 0; i < uIlines.Count; i++)
        {
            var line = uIlines[i];
            if (line is null || line.points.Count == 0 || line.invalid)
            {
                // Kept as drawing nothing, so a frame with nothing new does not rebuild for it.
                if (line is not null)
                {
                    Cache(i).Keep(line, _rectScaleX, vh, vh.CurrentVertCount);
                }

                continue;
            }

            if (vertCount >= VertLimit)
            {
                // Once per build: the message would otherwise repeat for every line, every frame.
                if (!warned)
                {
                    warned = true;
                    Log.Warning("<!> Vert limit reached. Some lines may not be drawn");
                }
            }
            else
            {
                DrawLine(line, i);
            }

            vertCount = vh.CurrentVertCount;
        }

        while (_built.Count < uIlines.Count)
        {
            _built.Add(new LineCache());
        }

        if (_built.Count > uIlines.Count)
        {
            _built.RemoveRange(uIlines.Count, _built.Count - uIlines.Count);
        }

        _vh = null;
    }

    private LineCache Cache(int index)
    {
        while (_built.Count <= index)
        {
            _built.Add(new LineCache());
        }

        return _built[index];
    }

    private void DrawLine(UIConnectLine line, int index)
    {
        var cache = Cache(index);
        var vh = _vh!;
        if (cache.Matches(line, _rectScaleX))
        {
            var quads = cache.Quads;
            for (var q = 0; q + 3 < quads.Count; q += 4)
            {
                vh.AddUIVertexQuad(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads).Slice(q, 4));
            }
        }
        else
        {
            var start = vh.CurrentVertCount;
            DrawShape(line);
            cache.Keep(line, _rectScaleX, vh, start);
        }

        DrawMarkers(line);
    }

    private void DrawShape(UIConnectLine line)
    {
        var points = line.points;
        var h = line.width / _rectScaleX / 2f;
        var last = points.Count - 2;
        for (var k = 0; k <= last; k++)
        {
            var s = points[k];
            var e = points[k + 1];
            var theta = MathF.Atan2(s.Y - e.Y, s.X - e.X) + _deg2Rad90;
            var d = h * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            pos0 = s + d;
            pos1 = s - d;
            pos2 = e - d;
            pos3 = e + d;
            Quad(pos0, pos1, pos2, pos3, line.color);
            if (k > 0)
            {
                // The previous segment's end edge to this one's start edge closes the corner.
                Quad(lastPos3, lastPos2, pos1, pos0, line.color);
            }

            if (k == 0)
            {
                DrawCap(s, theta + (line.capStartAngleOffset * Deg2Rad), line.capStartSize, line.capStartType, line.capStartColor);
            }

            if (k == last)
            {
                DrawCap(e, theta + (line.capEndAngleOffset * Deg2Rad), line.capEndSize, line.capEndType, line.capEndColor);
            }

            lastPos2 = pos2;
            lastPos3 = pos3;
        }
    }

    private void DrawMarkers(UIConnectLine line)
    {
        var anim = line.lineAnimation;
        if (anim is not { isActive: true } || line.points.Count < 2 || anim.pointCount <= 0)
        {
            return;
        }

        var dt = World.Clock.DeltaTime;
        var now = (float)World.Clock.TimeSinceStart;
        for (var i = 0; i < anim.pointCount; i++)
        {
            var offset = i / (float)anim.pointCount;
            float a;
            if (anim.Type == UICLineAnimation.AnimationTypeEnum.constantSpeed)
            {
                // Advanced once per marker: the phase moves pointCount steps a frame.
                var step = line.length > 0f ? MathF.Abs(dt * anim.speed * 100f / line.length) : 0f;
                anim.time += step;
                if (anim.time > 1f)
                {
                    anim.time = 0f;
                }

                a = anim.time + offset;
                if (a > 1f)
                {
                    a -= 1f;
                }

                if (anim.speed < 0f)
                {
                    a = 1f - a;
                }
            }
            else
            {
                a = MathF.Abs(((now * anim.speed) + offset) % 1f);
                if (anim.speed < 0f)
                {
                    a = 1f - a;
                }

                anim.time = a;
            }

            var p = line.LerpLine(a, out var angle);
            DrawCap(p, angle, anim.size, anim.DrawType, anim.color);
        }
    }

    private void DrawCap(Vector2 p, float theta, float size, UIConnectLine.CapTypeEnum type, Color color)
    {
        var s = size / _rectScaleX;
        var u = s * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        var n = s * new Vector2(-MathF.Sin(theta), MathF.Cos(theta));
        switch (type)
        {
            case UIConnectLine.CapTypeEnum.Square:
                Quad(p + n + u, p + n - u, p - n - u, p - n + u, color);
                break;
            case UIConnectLine.CapTypeEnum.Triangle:
                Quad(p + n, p + n, p - n - u, p - n + u, color);
                break;
            case UIConnectLine.CapTypeEnum.Circle:
                // A red disc 2 units wider under the disc: every circle has a red rim.
                var rim = Disc(p, s + 2f, RimColor, p);
                Disc(p, s, color, rim);
                break;
        }
    }

    // A decagon as a fan of quads (previous rim point, rim point, centre, centre); answers its last rim point.
    private Vector2 Disc(Vector2 center, float radius, Color color, Vector2 previous)
    {
        for (var k = 0; k <= 10; k++)
        {
            var angle = 36f * k * Deg2Rad;
            var rim = center + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            AddQuad(previous, rim, center, center, color, uv3, uv0, uv1, uv2);
            previous = rim;
        }

        return previous;
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => AddQuad(a, b, c, d, color, uv0, uv1, uv2, uv3);

    private void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3) =>
        _vh!.AddQuad(a, b, c, d, color, t0, t1, t2, t3);

    /// <summary>One line's segments, joints and caps as last built, and everything they were built from.</summary>
    private sealed class LineCache
    {
        private readonly List<Vector2> _points = [];
        private UIConnectLine? _line;
        private Shape _shape;

        public List<UIVertex> Quads { get; } = [];

        public bool Matches(UIConnectLine? line, float scaleX)
        {
            if (line is null || line != _line || !_shape.Equals(Shape.Of(line, scaleX)) || line.points.Count != _points.Count)
            {
                return false;
            }

            for (var i = 0; i < _points.Count; i++)
            {
                if (line.points[i] != _points[i])
                {
                    return false;
                }
            }

            return true;
        }

        public void Keep(UIConnectLine line, float scaleX, VertexHelper vh, int start)
        {
            _line = line;
            _shape = Shape.Of(line, scaleX);
            _points.Clear();
            _points.AddRange(line.points);
            Quads.Clear();
            var vertices = vh.Vertices;
            for (var i = start; i < vertices.Count; i++)
            {
                Quads.Add(vertices[i]);
            }
        }
    }

    private readonly record struct Shape(
        float Width, Color Color, float ScaleX, bool Invalid,
        UIConnectLine.CapTypeEnum StartType, float StartSize, Color StartColor, float StartAngle,
        UIConnectLine.CapTypeEnum EndType, float EndSize, Color EndColor, float EndAngle)
    {
        public static Shape Of(UIConnectLine l, float scaleX) => new(
            l.width, l.color, scaleX, l.invalid,
            l.capStartType, l.capStartSize, l.capStartColor, l.capStartAngleOffset,
            l.capEndType, l.capEndSize, l.capEndColor, l.capEndAngleOffset);
    }
}
