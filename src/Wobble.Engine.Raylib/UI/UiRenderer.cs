using System.Numerics;
using Raylib_cs;
using Wobble.Engine.UI;
using EngineColor = Wobble.Engine.Color;
using EngineFont = Wobble.Engine.UI.Font;

namespace Wobble.Engine.Raylib.UI;

/// <summary>
/// Draws the world's canvases over the 3D scene: each graphic's mesh as textured, coloured
/// triangles through rlgl, canvas by canvas in draw order, with mask clipping by scissor and the
/// gray material as a luminance shader. Call <see cref="Draw"/> after the 3D pass, inside
/// BeginDrawing/EndDrawing.
/// </summary>
public static class UiRenderer
{
    private const int TrianglesPerBatch = 1024;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GrayFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private static bool _ready;
    private static Shader _gray;

    /// <summary>Draws every root canvas of <paramref name="world"/>; does nothing for a world without UI.</summary>
    public static void Draw(World world)
    {
        if (world.FindSystem<UiSystem>() is not { } ui)
        {
            return;
        }

        Init();
        ui.UpdateLayout();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();

        // Own meshes wind either way; the UI is flat, so nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        var state = new DrawState { ScreenHeight = world.ScreenHeight };
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var items = canvases[c].DrawList;
            for (var i = 0; i < items.Count; i++)
            {
                DrawItem(items[i], ref state);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (state.Gray)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }

        if (state.Clipped)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    private static void Init()
    {
        if (_ready)
        {
            return;
        }

        _ready = true;
        _gray = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, GrayFragmentShader);
        if (!Raylib_cs.Raylib.IsShaderValid(_gray))
        {
            Log.Error("The gray UI shader did not compile; gray images draw in colour.");
        }
    }

    private static void DrawItem(in Wobble.Engine.UI.DrawItem item, ref DrawState state)
    {
        var g = item.Graphic;
        if (!g.IsAlive)
        {
            return;
        }

        var mesh = g.GetMesh();
        var indices = mesh.Indices;
        if (indices.Count == 0)
        {
            return;
        }

        var gpu = GpuTexture.Of(g.MainTexture ?? Texture.White);
        var wrap = g.WrapMode;
        if (gpu.Wrap != wrap)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.SetTextureWrap(gpu.Handle, wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu.Wrap = wrap;
        }

        var gray = g.MaterialForRendering.Shader.Name == UiShader.GrayName && _gray.Id != 0;
        if (gray != state.Gray)
        {
            if (gray)
            {
                Raylib_cs.Raylib.BeginShaderMode(_gray);
            }
            else
            {
                Raylib_cs.Raylib.EndShaderMode();
            }

            state.Gray = gray;
        }

        if (item.Clipped != state.Clipped || (item.Clipped && item.Clip != state.Clip))
        {
            if (item.Clipped)
            {
                var r = item.Clip;
                Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.XMin), (int)MathF.Floor(state.ScreenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            else
            {
                Raylib_cs.Raylib.EndScissorMode();
            }

            state.Clipped = item.Clipped;
            state.Clip = item.Clip;
        }

        var matrix = g.Node.LocalToWorld;
        var tint = g.TintColor;
        var vertices = mesh.Vertices;
        var h = state.ScreenHeight;
        for (var start = 0; start < indices.Count; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(indices.Count, start + (TrianglesPerBatch * 3));
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(gpu.Handle.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i + 2 < end; i += 3)
            {
                // Each triangle as a quad with its last corner twice, the way rlgl batches textured quads.
                Vertex(vertices[indices[i]], matrix, tint, h);
                Vertex(vertices[indices[i + 1]], matrix, tint, h);
                Vertex(vertices[indices[i + 2]], matrix, tint, h);
                Vertex(vertices[indices[i + 2]], matrix, tint, h);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UIVertex v, in Matrix4x4 m, EngineColor tint, float screenHeight)
    {
        var p = Vector3.Transform(v.Position, m);
        var c = v.Color * tint;
        Rlgl.Color4ub(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
        Rlgl.TexCoord2f(v.Uv0.X, 1f - v.Uv0.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private struct DrawState
    {
        public float ScreenHeight;
        public bool Gray;
        public bool Clipped;
        public Rect Clip;
    }
}
