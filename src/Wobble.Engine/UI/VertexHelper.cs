using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// The vertex buffer a graphic fills: vertices (position, colour, uv) and triangle indices.
/// Its lists are kept between builds, so rebuilding a mesh does not allocate once warm.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    /// <summary>The vertices, for drawing.</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>Triangle indices, three per triangle, for drawing.</summary>
    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }

        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a quad of four corners with one colour, and uv corners in the same order.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        var start = _vertices.Count;
        AddVert(new Vector3(p0, 0), color, uv0);
        AddVert(new Vector3(p1, 0), color, uv1);
        AddVert(new Vector3(p2, 0), color, uv2);
        AddVert(new Vector3(p3, 0), color, uv3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    /// <summary>The mesh as a triangle list: one entry per index, so a quad gives six entries (0, 1, 2, 2, 3, 0).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < _indices.Count; i++)
        {
            stream.Add(_vertices[_indices[i]]);
        }
    }

    /// <summary>Replaces the mesh with a triangle list, three entries per triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            var start = _vertices.Count;
            _vertices.Add(stream[i]);
            _vertices.Add(stream[i + 1]);
            _vertices.Add(stream[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }
}
