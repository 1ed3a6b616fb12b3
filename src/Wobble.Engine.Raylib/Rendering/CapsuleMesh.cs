using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// raylib has no capsule mesh, and a cylinder with two spheres shows seams: this turns one smooth
/// profile (top cap, side, bottom cap) around y. 1 across, 2 tall, centred.
/// </summary>
internal static class CapsuleMesh
{
    public static unsafe Mesh Generate(int slices, int capRings)
    {
        var profile = (capRings + 1) * 2;
        var columns = slices + 1;
        var mesh = new Mesh
        {
            VertexCount = profile * columns,
            TriangleCount = (profile - 1) * slices * 2,
        };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));

        var v = 0;
        for (var p = 0; p < profile; p++)
        {
            // θ runs from the top pole to the equator on the upper cap, then on to the bottom pole.
            var top = p <= capRings;
            var theta = MathF.PI * 0.5f * (top ? p : p - 1) / capRings;
            var centre = top ? 0.5f : -0.5f;
            var nr = MathF.Sin(theta);
            var ny = MathF.Cos(theta);
            for (var j = 0; j < columns; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var (sin, cos) = MathF.SinCos(phi);
                mesh.Vertices[(v * 3) + 0] = 0.5f * nr * cos;
                mesh.Vertices[(v * 3) + 1] = centre + (0.5f * ny);
                mesh.Vertices[(v * 3) + 2] = 0.5f * nr * sin;
                mesh.Normals[(v * 3) + 0] = nr * cos;
                mesh.Normals[(v * 3) + 1] = ny;
                mesh.Normals[(v * 3) + 2] = nr * sin;
                mesh.TexCoords[(v * 2) + 0] = (float)j / slices;
                mesh.TexCoords[(v * 2) + 1] = (float)p / (profile - 1);
                v++;
            }
        }

        var i = 0;
        for (var p = 0; p < profile - 1; p++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = (ushort)((p * columns) + j);
                var b = (ushort)(a + columns);
                var c = (ushort)(b + 1);
                var d = (ushort)(a + 1);

                // Counter-clockwise seen from outside, or raylib culls them.
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = c;
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = d;
                mesh.Indices[i++] = c;
            }
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
