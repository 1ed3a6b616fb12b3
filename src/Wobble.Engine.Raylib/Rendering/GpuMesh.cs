using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The GPU copy of an engine <see cref="Mesh"/>, hung on <see cref="Mesh.RendererData"/>: uploaded
/// on first use, its vertex buffers rewritten in place when the mesh changes with the same counts,
/// uploaded anew otherwise. Positions and normals are mirrored in z into raylib's right-handed
/// space, and each triangle's order is reversed so it still faces the same way on screen.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private Raylib_cs.Mesh _mesh;
    private int _version = -1;
    private int[] _uploadedTriangles = [];
    private bool _hasColors;

    /// <summary>The raylib mesh; zero triangles when the engine mesh is empty or invalid.</summary>
    public Raylib_cs.Mesh Mesh => _mesh;

    /// <summary>Centre and radius of a sphere around the mesh, in its local space, for culling.</summary>
    public System.Numerics.Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    public bool IsEmpty => _mesh.TriangleCount == 0;

    /// <summary>The GPU mesh of <paramref name="mesh"/>, brought up to date; meshes uploaded for the first time go on <paramref name="uploaded"/>.</summary>
    public static GpuMesh Of(Mesh mesh, List<Mesh> uploaded)
    {
        if (mesh.RendererData is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.RendererData = gpu;
            uploaded.Add(mesh);
        }

        if (gpu._version != mesh.Version)
        {
            gpu.Sync(mesh);
        }

        return gpu;
    }

    /// <summary>Frees the GPU copy of <paramref name="mesh"/>, so a later renderer uploads it afresh.</summary>
    public static void Release(Mesh mesh)
    {
        (mesh.RendererData as GpuMesh)?.Unload();
        mesh.RendererData = null;
    }

    private void Unload()
    {
        if (_mesh.VaoId != 0)
        {
            RL.UnloadMesh(_mesh);
        }

        _mesh = default;
        _version = -1;
    }

    private void Sync(Mesh mesh)
    {
        _version = mesh.Version;
        var (min, max) = mesh.Bounds;
        Centre = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"{ex.Message} It is not drawn.");
            Unload();
            _version = mesh.Version;
            return;
        }

        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            Log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue + 1} can be drawn. It is not drawn.");
            Unload();
            _version = mesh.Version;
            return;
        }

        var sameShape = _mesh.VaoId != 0
            && _mesh.VertexCount == mesh.VertexCount
            && _hasColors == (mesh.Colors is not null)
            && mesh.Triangles.AsSpan().SequenceEqual(_uploadedTriangles);
        if (sameShape)
        {
            WriteVertices(mesh);
            var n = mesh.VertexCount;
            RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 2 * sizeof(float), 0);
            RL.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, n * 3 * sizeof(float), 0);
            if (_hasColors)
            {
                RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4, 0);
            }

            return;
        }

        Unload();
        _version = mesh.Version;
        if (mesh.TriangleCount == 0)
        {
            return;
        }

        Allocate(mesh);
        WriteVertices(mesh);
        var triangles = mesh.Triangles;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            _mesh.Indices[i] = (ushort)triangles[i];
            _mesh.Indices[i + 1] = (ushort)triangles[i + 2];
            _mesh.Indices[i + 2] = (ushort)triangles[i + 1];
        }

        _uploadedTriangles = (int[])triangles.Clone();

        // Meshes that change after their first upload get buffers meant for it.
        RL.UploadMesh(ref _mesh, mesh.Version > 1);
    }

    private void Allocate(Mesh mesh)
    {
        var n = mesh.VertexCount;
        _hasColors = mesh.Colors is not null;
        _mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        _mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        _mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        _mesh.Indices = (ushort*)RL.MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
        if (_hasColors)
        {
            _mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        }
    }

    private void WriteVertices(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            _mesh.Vertices[(i * 3) + 0] = v.X;
            _mesh.Vertices[(i * 3) + 1] = v.Y;
            _mesh.Vertices[(i * 3) + 2] = -v.Z;
            var normal = normals.Length > 0 ? normals[i] : System.Numerics.Vector3.UnitY;
            _mesh.Normals[(i * 3) + 0] = normal.X;
            _mesh.Normals[(i * 3) + 1] = normal.Y;
            _mesh.Normals[(i * 3) + 2] = -normal.Z;

            // raylib's textures put v = 0 at the top row.
            var uv = uvs.Length > 0 ? uvs[i] : default;
            _mesh.TexCoords[(i * 2) + 0] = uv.X;
            _mesh.TexCoords[(i * 2) + 1] = 1f - uv.Y;
            if (colors is not null)
            {
                var c = colors[i];
                _mesh.Colors[(i * 4) + 0] = Color.ToByte(c.R);
                _mesh.Colors[(i * 4) + 1] = Color.ToByte(c.G);
                _mesh.Colors[(i * 4) + 2] = Color.ToByte(c.B);
                _mesh.Colors[(i * 4) + 3] = Color.ToByte(c.A);
            }
        }
    }
}
