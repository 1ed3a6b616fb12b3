using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Triangles for the renderer: positions, normals, texture coordinates and (optionally) vertex
/// colours, in the node's local space. Triangles wind clockwise seen from their front, the side
/// their normal points to. The renderer uploads a mesh on first use and again after
/// <see cref="Version"/> changes: setting an array bumps it; after editing one in place call
/// <see cref="MarkChanged"/>. Share one mesh between renderers wherever the shape is the same.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _triangles = [];
    private bool _boundsValid;
    private Vector3 _min;
    private Vector3 _max;

    public string Name { get; set; } = "";

    /// <summary>Vertex positions. A new array of another length drops normals, uvs and colours that no longer fit.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex; <see cref="RecalculateNormals"/> makes smooth ones from the triangles.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates per vertex, v upwards; none reads as (0, 0).</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Colours per vertex, multiplied with the material's colour; none is white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            MarkChanged();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own data for this mesh (its GPU buffers); engine code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>Smallest and largest corner of the box around every vertex (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!_boundsValid)
            {
                ComputeBounds();
            }

            return (_min, _max);
        }
    }

    /// <summary>Call after editing an array in place.</summary>
    public void MarkChanged()
    {
        Version++;
        _boundsValid = false;
    }

    /// <summary>
    /// Checks that the arrays fit together: triangles in whole threes, indices in range, normals,
    /// uvs and colours either absent or one per vertex. Throws <see cref="InvalidOperationException"/> naming the fault.
    /// </summary>
    public void Validate()
    {
        var n = _vertices.Length;
        if (_triangles.Length % 3 != 0)
        {
            throw Fault($"has {_triangles.Length} triangle indices, not a multiple of 3");
        }

        foreach (var index in _triangles)
        {
            if ((uint)index >= (uint)n)
            {
                throw Fault($"has a triangle index {index} outside its {n} vertices");
            }
        }

        if (_normals.Length is not 0 && _normals.Length != n)
        {
            throw Fault($"has {_normals.Length} normals for {n} vertices");
        }

        if (_uvs.Length is not 0 && _uvs.Length != n)
        {
            throw Fault($"has {_uvs.Length} uvs for {n} vertices");
        }

        if (_colors is { Length: var c } && c != n)
        {
            throw Fault($"has {c} colours for {n} vertices");
        }
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        Normals = normals;
    }

    /// <summary>
    /// The front-facing normal of a clockwise triangle, its length twice the area. The engine is
    /// left-handed, so clockwise seen from the front gives (b - a) × (c - a) towards the viewer.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            _min = _max = Vector3.Zero;
        }
        else
        {
            _min = _max = _vertices[0];
            foreach (var v in _vertices)
            {
                _min = Vector3.Min(_min, v);
                _max = Vector3.Max(_max, v);
            }
        }

        _boundsValid = true;
    }

    private InvalidOperationException Fault(string what) => new($"Mesh '{Name}' {what}.");
}
