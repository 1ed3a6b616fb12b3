/*
 * Checks the mesh a UICLineRenderer builds from its UILines, by vertex position, colour and count.
 * The constructor puts one renderer under a canvas in a bare World; Line adds a line to it, and
 * Mesh forces a rebuild and returns the vertices as 2D points for AssertNear. The test of kept
 * meshes must not force anything, so it steps the world, reads IsMeshDirty and calls GetMesh
 * itself, then compares with Fresh, which builds the same lines in a second renderer. Vertices are
 * compared by index, so the order in which segments, caps and joints are written is tested too.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class LineRendererTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new();
    private readonly UICLineRenderer _renderer;

    public LineRendererTests()
    {
        var canvas = new Node(_world, "Canvas");
        canvas.AddComponent<Canvas>();
        _renderer = new Node("Lines", canvas).AddComponent<UICLineRenderer>();
    }

    [Fact]
    public void A_horizontal_line_is_one_quad_and_a_triangle_end_cap_points_along_it()
    {
        var line = Line(new(0, 0), new(100, 0));
        line.width = 10;
        line.SetCap(UIConnectLine.CapIDEnum.End, UIConnectLine.CapTypeEnum.Triangle, 8);

        var v = Mesh();
        Assert.Equal(8, v.Count);
        // Half the width of 10 lies on each side of the line, hence y of -5 and 5.
        AssertNear([new(0, -5), new(0, 5), new(100, 5), new(100, -5)], v[..4]);

        // Tip 8 ahead, base 8 behind the end, 16 wide.
        AssertNear([new(108, 0), new(108, 0), new(92, 8), new(92, -8)], v[4..]);
        // SetCap was given no colour; vertex 4, the first of the cap, comes out white.
        Assert.Equal(Color.White, _renderer.GetMesh().Vertices[4].Color);
    }

    [Fact]
    public void Joints_fill_corners_and_square_caps_and_scale_keep_their_screen_size()
    {
        _renderer.Node.LocalScale = new Vector3(2, 2, 1);
        // Switched off and on after the scale is set, so that enabling runs with the scale of 2
        // already in place.
        _renderer.Enabled = false;
        _renderer.Enabled = true;
        var line = Line(new(0, 0), new(100, 0), new(100, 100));
        line.width = 10;
        line.SetCap(UIConnectLine.CapIDEnum.Start, UIConnectLine.CapTypeEnum.Square, 4, Color.Red);

        var v = Mesh();

        // Segment, square start cap, second segment, joint; widths and sizes halved by the x scale of 2.
        Assert.Equal(16, v.Count);
        AssertNear([new(0, -2.5f), new(0, 2.5f), new(100, 2.5f), new(100, -2.5f)], v[..4]);
        // The cap is centred on the start point: size 4 over scale 2 leaves 2 to each side.
        AssertNear([new(2, -2), new(2, 2), new(-2, 2), new(-2, -2)], v[4..8]);
        AssertNear([new(102.5f, 0), new(97.5f, 0), new(97.5f, 100), new(102.5f, 100)], v[8..12]);
        // The joint spans the first segment's end edge, at x = 100, and the second segment's start
        // edge, at y = 0.
        AssertNear([new(100, -2.5f), new(100, 2.5f), new(97.5f, 0), new(102.5f, 0)], v[12..]);
    }

    [Fact]
    public void A_circle_cap_is_a_red_rimmed_decagon()
    {
        var line = Line(new(0, 0), new(100, 0));
        line.SetCap(UIConnectLine.CapIDEnum.Start, UIConnectLine.CapTypeEnum.Circle, 6, Color.Blue);

        var mesh = _renderer.GetMesh();
        var v = Mesh();

        // The segment, then 11 quads of radius 8 in red, then 11 of radius 6 in blue.
        Assert.Equal(4 + (22 * 4), v.Count);
        Assert.Equal(Color.Red, mesh.Vertices[4].Color);
        Assert.Equal(Color.Blue, mesh.Vertices[4 + 44].Color);
        // The opening quad of each ring has no area, which is why ten sides take 11 quads.
        AssertNear([Vector2.Zero, new(8, 0), Vector2.Zero, Vector2.Zero], v[4..8]);
        // The first corner still holds the outer ring's last rim point, (8, 0), before the radius
        // drops to 6.
        AssertNear([new(8, 0), new(6, 0), Vector2.Zero, Vector2.Zero], v[48..52]);
        for (var q = 0; q < 22; q++)
        {
            // The second vertex of a quad is its new point on the rim; q = 11 gives index 49, the
            // first of the inner ring.
            var rim = v[4 + (q * 4) + 1];
            Assert.Equal(q < 11 ? 8f : 6f, rim.Length(), 3);
        }
    }

    [Fact]
    public void Two_lerped_markers_stay_half_the_line_apart()
    {
        var line = Line(new(0, 0), new(100, 0));
        line.width = 2;
        line.lineAnimation.isActive = true;
        line.lineAnimation.pointCount = 2;
        line.lineAnimation.size = 4;
        line.lineAnimation.DrawType = UIConnectLine.CapTypeEnum.Triangle;

        for (var frame = 0; frame < 40; frame += 7)
        {
            // Seven steps pass between two builds, so a marker has to follow the elapsed time and
            // not the number of times it was drawn.
            for (var i = 0; i < 7; i++)
            {
                _world.Step(Frame);
            }

            // Each marker is a triangle whose tip is 4 ahead of its point.
            var v = Mesh();
            // Four vertices for the segment and four for each marker, with the tip first, at 4 and
            // 8.
            Assert.Equal(12, v.Count);
            var first = v[4].X - 4;
            var second = v[8].X - 4;
            var apart = MathF.Abs(second - first);
            Assert.Equal(50f, apart, 2);
            // A marker covers half the line per second: after 0.5 s it stands at 0.25 of the
            // length, x = 25.
            Assert.Equal((float)(_world.Clock.TimeSinceStart * 0.5 % 1.0) * 100f, first, 2);
        }
    }

    [Fact]
    public void Lines_past_the_vertex_limit_are_skipped_with_a_message()
    {
        // 8001 segments with their joints: 64004 vertices.
        var points = new Vector2[8002];
        for (var i = 0; i < points.Length; i++)
        {
            // The zigzag makes each inner point a real corner: 8001 segments and 8000 joints of
            // four vertices each give 32004 + 32000.
            points[i] = new Vector2(i, i % 2);
        }

        var big = new UIConnectLine();
        big.SetPoints(points);
        _renderer.UILines.Add(big);
        Line(new(0, 0), new(10, 0));
        // Opened before GetMesh, because the warning is written while the mesh is built.
        using var log = Log.Capture();

        var mesh = _renderer.GetMesh();

        // The count is that of the big line alone, so the short line after it was left out whole.
        Assert.Equal(64004, mesh.CurrentVertCount);
        Assert.True(_renderer.IsVertLimitReached);
        Assert.True(log.Contains(LogLevel.Warning, "<!> Vert limit reached. Some lines may not be drawn"));
    }

    [Fact]
    public void Invalid_and_empty_lines_are_not_drawn_and_one_point_gets_only_its_caps()
    {
        Line(new(0, 0), new(10, 0)).invalid = true;
        _renderer.UILines.Add(new UIConnectLine());
        // One point has no segment for markers to travel along, and no cap is set, so even an
        // active animation adds no vertices.
        var single = Line(new Vector2(5, 5));
        single.lineAnimation.isActive = true;

        Assert.Empty(Mesh());
    }

    [Fact]
    public void Still_lines_keep_their_mesh_and_any_change_gives_the_mesh_a_fresh_build_would()
    {
        var bent = Line(new(0, 0), new(100, 0), new(100, 100));
        bent.SetCap(UIConnectLine.CapIDEnum.Start, UIConnectLine.CapTypeEnum.Circle, 6);
        var other = Line(new(0, 50), new(50, 50));
        _world.Step(Frame);
        // Builds the first mesh, so that the loop starts from a clean one.
        _renderer.GetMesh();

        // The changes pile up on the same lines, so each comparison also covers the earlier ones.
        // Index 0 is the bent line, removed only after the changes made to it.
        var changes = new (string What, Action Change)[]
        {
            ("a point moved in place", () => bent.points[1] = new Vector2(120, 0)),
            ("a width", () => other.width = 9),
            ("a cap", () => other.SetCap(UIConnectLine.CapIDEnum.End, UIConnectLine.CapTypeEnum.Square, 4)),
            ("a colour", () => bent.color = Color.Red),
            ("a line made invalid", () => other.invalid = true),
            ("a line added", () => Line(new(10, 10), new(20, 20))),
            ("a line removed", () => _renderer.UILines.RemoveAt(0)),
        };

        foreach (var (what, change) in changes)
        {
            _world.Step(Frame);
            Assert.False(_renderer.IsMeshDirty, $"still before: {what}");
            change();
            // The test tells the renderer nothing about the change; the dirty flag has to be up by
            // the end of this step.
            _world.Step(Frame);
            Assert.True(_renderer.IsMeshDirty, what);
            // GetMesh directly, since Mesh would mark the vertices dirty and hide a stale part.
            var kept = Positions(_renderer.GetMesh());
            Assert.Equal(Fresh(), kept);
        }

        // Moving markers are redrawn every frame, over the kept segments.
        _renderer.UILines[0].lineAnimation.isActive = true;
        for (var i = 0; i < 3; i++)
        {
            _world.Step(Frame);
            Assert.True(_renderer.IsMeshDirty);
            Assert.Equal(Fresh(), Positions(_renderer.GetMesh()));
        }
    }

    /// <summary>The mesh a new renderer builds from the same lines, as of now.</summary>
    private List<Vector2> Fresh()
    {
        var copy = new Node("Copy", _renderer.Node.Parent!).AddComponent<UICLineRenderer>();
        foreach (var line in _renderer.UILines)
        {
            // Markers advance as they are drawn: build from a copy of the animation.
            var twin = new UIConnectLine();
            // The points are copied into a new collection, so the twin shares none with the line
            // it mirrors.
            twin.SetPoints([.. line.points]);
            twin.width = line.width;
            twin.color = line.color;
            twin.invalid = line.invalid;
            twin.capStartType = line.capStartType;
            twin.capStartSize = line.capStartSize;
            twin.capEndType = line.capEndType;
            twin.capEndSize = line.capEndSize;
            // Only isActive and time are carried over. A test that changes another animation
            // field, such as size or pointCount, must have it copied here before the two meshes
            // can match.
            twin.lineAnimation = new UICLineAnimation { isActive = line.lineAnimation.isActive, time = line.lineAnimation.time };
            copy.UILines.Add(twin);
        }

        // Read out before the node is destroyed on the next line.
        var positions = Positions(copy.GetMesh());
        copy.Node.Destroy();
        return positions;
    }

    /// <summary>
    /// Makes a new list, so the result outlives later rebuilds of the mesh. Colours are dropped,
    /// which is why Fresh need not copy the cap colours.
    /// </summary>
    private static List<Vector2> Positions(VertexHelper mesh) =>
        [.. mesh.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y))];

    private UIConnectLine Line(params Vector2[] points)
    {
        var line = new UIConnectLine();
        line.SetPoints(points);
        _renderer.UILines.Add(line);
        return line;
    }

    private List<Vector2> Mesh()
    {
        // Without this, changes made since the last build could be missed, as most tests step no
        // frame before reading.
        _renderer.SetVerticesDirty();
        var mesh = _renderer.GetMesh();
        var list = new List<Vector2>();
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            var p = mesh.Vertices[i].Position;
            list.Add(new Vector2(p.X, p.Y));
        }

        return list;
    }

    /// <summary>
    /// Compares count and order, and allows each vertex to lie less than 0.001 from its expected
    /// place.
    /// </summary>
    private static void AssertNear(Vector2[] expected, List<Vector2> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-3f, $"vertex {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
