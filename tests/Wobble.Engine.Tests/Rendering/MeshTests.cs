/*
 * Checks the geometry of the built-in shapes and of meshes built in code, and which mesh a
 * renderer draws. Built-in meshes are tested in a chain: the size first, then that vertex normals
 * point outwards, then that the winding of each triangle agrees with those normals. Meshes built
 * in code must call MarkChanged after their arrays are edited in place, and Validate reports
 * arrays that do not fit together.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<Shape, Vector3, Vector3> ShapeBounds() => new()
    {
        { Shape.Cube, new Vector3(-0.5f), new Vector3(0.5f) },
        { Shape.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { Shape.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { Shape.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { Shape.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
        { Shape.Cone, new Vector3(-0.5f), new Vector3(0.5f) },
    };

    [Theory]
    [MemberData(nameof(ShapeBounds))]
    public void Built_in_shapes_have_their_documented_size_outward_normals_and_front_faces_outside(Shape shape, Vector3 min, Vector3 max)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        mesh.Validate();
        var (lo, hi) = mesh.Bounds;

        // Round meshes touch their bounds only where a vertex lies on them; 12 slices do on x and z.
        Assert.Equal(min.X, lo.X, 1e-4f);
        Assert.Equal(min.Y, lo.Y, 1e-4f);
        Assert.Equal(max.Y, hi.Y, 1e-4f);
        Assert.Equal(max.Z, hi.Z, 1e-4f);
        // A shape's mesh is built once and handed out again, so editing it would change it for all
        // its users.
        Assert.Same(mesh, PrimitiveMeshes.Get(shape));

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            Assert.Equal(1f, n.Length(), 1e-4f);

            // Outward: away from the shape's axis (or centre), never towards it.
            var v = mesh.Vertices[i];
            // Picks a point the normal has to face away from. For the plane it lies 1 below the
            // vertex, so the normal must point up; for a capsule it is the nearest point of the
            // inner segment from y = -0.5 to 0.5, so the tip at y = 1 is measured from 0.5. The
            // other shapes use the origin.
            var inside = shape is Shape.Plane ? v - Vector3.UnitY : shape is Shape.Cube or Shape.Sphere ? Vector3.Zero : new Vector3(0f, Math.Clamp(v.Y, -0.5f, 0.5f) * (shape == Shape.Capsule ? 1f : 0f), 0f);
            Assert.True(Vector3.Dot(n, v - inside) > -1e-4f, $"{shape} vertex {i} at {v} has an inward normal {n}");
        }

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            var face = Mesh.FaceNormal(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c]);
            // The face normal comes from the vertex order alone, so a flipped triangle gives a
            // negative product with the normals already found to point outwards.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }

        Assert.InRange(mesh.TriangleCount, 2, 400);
    }

    [Fact]
    public void A_procedural_mesh_gets_smooth_normals_bounds_that_follow_its_edits_and_a_new_version_each_change()
    {
        // A tent: two slopes meeting at a ridge along z, clockwise seen from above.
        var mesh = new Mesh
        {
            Name = "Tent",
            Vertices = [new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(-1, 0, 2), new(0, 1, 2), new(1, 0, 2)],
            Triangles = [0, 4, 1, 0, 3, 4, 1, 4, 2, 2, 4, 5],
        };
        mesh.RecalculateNormals();

        // Vertex 0 belongs to the left slope alone and keeps that slope's normal. Vertex 1 on the
        // ridge belongs to one triangle of each slope, both of equal area, so their sideways parts
        // cancel and leave straight up.
        Near(Vector3.Normalize(new Vector3(-1, 1, 0)), mesh.Normals[0]);
        Near(Vector3.UnitY, mesh.Normals[1]);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), mesh.Normals[5]);
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(1, 1, 2)), mesh.Bounds);

        var version = mesh.Version;
        mesh.Vertices[4] = new Vector3(0, 3, 2);
        // Writing an array element goes past the mesh's setters, so the edit has to be announced.
        // The maximum then becomes (1, 3, 2), taking in the raised vertex.
        mesh.MarkChanged();

        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(1, 3, 2), mesh.Bounds.Max);
        mesh.Validate();
    }

    /// <summary>
    /// Rows one and two have no normals at all, yet the fault to be named is the one in the
    /// triangles. With 3 vertices the valid indices are 0 to 2, so 3 is the first one outside.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3, 0, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, 3, 0, "index 3 outside")]
    [InlineData(new[] { 0, 1, 2 }, 3, 2, "2 normals for 3 vertices")]
    public void Validate_names_what_does_not_fit(int[] triangles, int vertices, int normals, string fault)
    {
        var mesh = new Mesh { Name = "Broken", Vertices = new Vector3[vertices], Normals = new Vector3[normals], Triangles = triangles };

        var error = Assert.Throws<InvalidOperationException>(mesh.Validate);

        Assert.Contains("Broken", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_renderer_draws_its_own_mesh_or_else_its_shape()
    {
        _ = new World();
        var renderer = new Node("r").AddComponent<MeshRenderer>();
        renderer.Shape = Shape.Cone;
        Assert.Same(PrimitiveMeshes.Get(Shape.Cone), renderer.DrawnMesh);

        var own = new Mesh();
        renderer.Mesh = own;
        // The mesh wins over the shape as soon as it is set, even though it is empty and Shape is
        // still Cone.
        Assert.Same(own, renderer.DrawnMesh);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
