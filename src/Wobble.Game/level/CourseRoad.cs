using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>
/// Draws the road of a course as one mesh along its path when it is created: a striped top at
/// y 0 of the path, darker sides and red and white kerbs. Drawing only: the road's colliders are
/// pieces of their own beside it.
/// </summary>
public class CourseRoad : Component
{
    public SplinePath? Path;
    public float Width = 6.5f;
    public float Thickness = 0.8f;

    /// <summary>Length of one stripe of the top; stripes take the two colours in turn.</summary>
    public float Stripe = 3f;
    public Color ColorA = new(0.93f, 0.91f, 1f);
    public Color ColorB = new(0.85f, 0.81f, 0.95f);
    public Color SideColor = new(0.55f, 0.5f, 0.7f);
    public Color KerbColor = new(0.95f, 0.3f, 0.36f);

    /// <summary>
    /// Road drawn straight on behind the start, so the run camera sees road under the character
    /// from its first frame. A hair lower than the road, so the start floor of the menu lies over it
    /// until the run takes the floor away.
    /// </summary>
    public float LeadIn = 14f;

    private const float LeadInDrop = 0.02f;

    protected override void Awake()
    {
        if (Path is null)
        {
            Log.Warning($"{Node.Name}: the course road has no path.");
            return;
        }

        (GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>()).Mesh = Shared(Path);
    }

    // Built roads by what they were built from: a course loaded again takes its road from here.
    // Meshes are only read once built, so one serves every copy.
    private static readonly Dictionary<string, Mesh> Built = [];

    private Mesh Shared(SplinePath path)
    {
        var key = Describe(path);
        lock (Built)
        {
            if (Built.TryGetValue(key, out var mesh))
            {
                return mesh;
            }
        }

        var built = Build(path);
        lock (Built)
        {
            Built.TryAdd(key, built);
        }

        return built;
    }

    /// <summary>Everything the mesh follows from, exactly: the settings, both placements and the path's points.</summary>
    private string Describe(SplinePath path)
    {
        var text = new System.Text.StringBuilder(64 + (path.Points.Count * 40));
        void Add(float v) => text.Append(v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
        void AddColor(Color c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }

        text.Append(Node.Name).Append('|');
        foreach (var v in (ReadOnlySpan<float>)[Width, Thickness, Stripe])
        {
            Add(v);
        }

        foreach (var c in (ReadOnlySpan<Color>)[ColorA, ColorB, SideColor, KerbColor])
        {
            AddColor(c);
        }

        foreach (var m in (ReadOnlySpan<Matrix4x4>)[Node.LocalToWorld, path.Node.LocalToWorld])
        {
            foreach (var v in (ReadOnlySpan<float>)[m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43])
            {
                Add(v);
            }
        }

        foreach (var p in path.Points)
        {
            Add(p.X);
            Add(p.Y);
            Add(p.Z);
        }

        return text.ToString();
    }

    private Mesh Build(SplinePath path)
    {
        var b = new MeshBuilder();
        var colours = new List<Color>();
        var length = path.Length;
        var count = Math.Max(1, (int)MathF.Ceiling(length / Stripe));
        var toLocal = Node.InverseTransformPoint;
        var half = Width * 0.5f;
        var leadPieces = LeadIn > 0f ? Math.Max(1, (int)MathF.Ceiling(LeadIn / Stripe)) : 0;
        for (var i = -leadPieces; i < count; i++)
        {
            var (l0, r0) = i < 0 ? LeadEdges(path, LeadIn * -i / leadPieces, half) : Edges(path, length * i / count, half);
            var (l1, r1) = i < 0 ? LeadEdges(path, LeadIn * (-i - 1) / leadPieces, half) : Edges(path, length * (i + 1) / count, half);
            var down = new Vector3(0f, -Thickness, 0f);
            var top = (i & 1) == 0 ? ColorA : ColorB;
            Quad(b, colours, [l0, r0, r1, l1], Vector3.UnitY, top, toLocal);
            Quad(b, colours, [l0 + down, l0, l1, l1 + down], Vector3.Normalize(l0 - r0), SideColor, toLocal);
            Quad(b, colours, [r0, r0 + down, r1 + down, r1], Vector3.Normalize(r0 - l0), SideColor, toLocal);
            var kerb = (i & 1) == 0 ? KerbColor : Color.White;
            foreach (var (a0, a1, o0, o1) in new[] { (l0, l1, r0, r1), (r0, r1, l0, l1) })
            {
                var out0 = Vector3.Normalize(a0 - o0) * 0.35f;
                var out1 = Vector3.Normalize(a1 - o1) * 0.35f;
                var up = new Vector3(0f, 0.22f, 0f);
                Quad(b, colours, [a0 + up, a0 + out0 + up, a1 + out1 + up, a1 + up], Vector3.UnitY, kerb, toLocal);
                Quad(b, colours, [a0 + out0, a0 + out0 + up, a1 + out1 + up, a1 + out1], Vector3.Normalize(out0), kerb, toLocal);
                Quad(b, colours, [a0, a0 + up, a1 + up, a1], -Vector3.Normalize(out0), kerb, toLocal);
            }
        }

        var mesh = b.Build(Node.Name + " road");
        mesh.Colors = [.. colours];
        return mesh;
    }

    // Behind the start: straight back along the start's direction, a little lower.
    private static (Vector3 Left, Vector3 Right) LeadEdges(SplinePath path, float back, float half)
    {
        var tangent = Vector3.Normalize(path.EvaluateTangent(0f));
        var (l, r) = Edges(path, 0f, half);
        var offset = (-tangent * back) - new Vector3(0f, LeadInDrop, 0f);
        return (l + offset, r + offset);
    }

    private static (Vector3 Left, Vector3 Right) Edges(SplinePath path, float distance, float half)
    {
        var at = path.EvaluatePosition(distance);
        var tangent = path.EvaluateTangent(distance);
        var side = Vector3.Normalize(new Vector3(tangent.Z, 0f, -tangent.X)) * half;
        return (at - side, at + side);
    }

    private static void Quad(MeshBuilder b, List<Color> colours, ReadOnlySpan<Vector3> corners, Vector3 normal, Color colour, Func<Vector3, Vector3> toLocal)
    {
        var i = b.VertexCount;
        foreach (var c in corners)
        {
            b.Vertex(toLocal(c), normal, Vector2.Zero);
            colours.Add(colour);
        }

        b.Quad(i, i + 1, i + 2, i + 3);
    }
}
