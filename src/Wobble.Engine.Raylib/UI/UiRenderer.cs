/*
 * Turns the UI's draw lists into one array of triangle corners and a list of runs, then draws
 * those runs with raw rlgl calls. Draw drives a frame: Init makes the shader and vertex array
 * once, Collect appends a graphic's corners and extends or opens a run, Upload copies the corners
 * to the GPU, and DrawRun issues the draw calls. The static corner array, run list and GPU buffer
 * are reused between frames, so collecting must finish before the upload, and the upload before
 * the first run. A run refers to its corners by start and count in that shared array.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.UI;
using EngineColor = Wobble.Engine.Color;
using EngineFont = Wobble.Engine.UI.Font;

namespace Wobble.Engine.Raylib.UI;

/// <summary>
/// Draws the world's canvases over the 3D scene: each graphic's mesh as textured, coloured
/// triangles, canvas by canvas in draw order, with mask clipping by scissor and the gray material
/// as a luminance shader. All the frame's triangles go to the GPU in one buffer; a run of graphics
/// sharing a texture, shader and clip is one draw call. Call <see cref="Draw"/> after the 3D pass,
/// inside BeginDrawing/EndDrawing.
/// </summary>
public static class UiRenderer
{
    // rlgl's fixed attribute places, shared by its default shader and every shader it loads.
    private const uint PositionAttribute = 0;
    /// <summary>
    /// Place 2 is skipped because rlgl binds it to normals, which Corner does not carry.
    /// </summary>
    private const uint TexCoordAttribute = 1;
    private const uint ColorAttribute = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int UniformVec4 = 3;

    /// <summary>
    /// raylib finds these inputs and uniforms by name: LoadShaderFromMemory binds the vertex inputs
    /// to the fixed places above and fills Locs from mvp and colDiffuse. Renaming one here would
    /// cut it off from the data.
    /// </summary>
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

    /// <summary>
    /// The weights add up to 1, so white stays white, while pure red becomes 0.299 in all three
    /// channels. Alpha passes through unchanged.
    /// </summary>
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

    /// <summary>
    /// Kept in draw order; runs lie end to end over the corners collected this frame.
    /// </summary>
    private static readonly List<Run> Runs = [];
    private static bool _ready;
    private static Shader _gray;
    private static Corner[] _corners = new Corner[4096];
    private static int _cornerCount;
    private static uint _vao;
    private static uint _vbo;
    /// <summary>
    /// Size of the GPU buffer in bytes, not corners; 0 until the first upload, which forces that
    /// upload to create the buffer.
    /// </summary>
    private static int _vboCapacity;

    /// <summary>Draws every root canvas of <paramref name="world"/>; does nothing for a world without UI.</summary>
    public static void Draw(World world)
    {
        if (world.FindSystem<UiSystem>() is not { } ui)
        {
            return;
        }

        Init();
        // Layout comes first because Collect reads the draw lists, meshes and node matrices.
        ui.UpdateLayout();
        _cornerCount = 0;
        Runs.Clear();
        var h = world.ScreenHeight;
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var items = canvases[c].DrawList;
            for (var i = 0; i < items.Count; i++)
            {
                Collect(items[i], h);
            }
        }

        // With nothing collected, leave before any GPU state is touched.
        if (_cornerCount == 0)
        {
            return;
        }

        Upload();
        // Flushes what raylib has batched so far, so that it is drawn beneath the UI and with its
        // own state rather than the state set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();

        // Own meshes wind either way; the UI is flat, so nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        // Read once, since the runs share one view. It goes into a shader only when that shader is
        // switched on.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // No shader has the id uint.MaxValue, so the first run binds its shader and sets its
        // uniforms.
        var state = new DrawState { ScreenHeight = h, Shader = uint.MaxValue };
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in Runs)
        {
            DrawRun(run, mvp, ref state);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // The last run may have left its scissor on, which would clip whatever is drawn next.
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

        // Set before loading, so a shader that fails to compile is reported once and not tried
        // again each frame.
        _ready = true;
        _gray = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, GrayFragmentShader);
        if (!Raylib_cs.Raylib.IsShaderValid(_gray))
        {
            Log.Error("The gray UI shader did not compile; gray images draw in colour.");
        }

        _vao = Rlgl.LoadVertexArray();
    }

    /// <summary>
    /// Appends one graphic's triangles in screen coordinates. Dead graphics and meshes without a
    /// whole triangle add nothing, so they do not break a run either.
    /// </summary>
    private static void Collect(in Wobble.Engine.UI.DrawItem item, float screenHeight)
    {
        var g = item.Graphic;
        if (!g.IsAlive)
        {
            return;
        }

        var mesh = g.GetMesh();
        var indices = mesh.Indices;
        // Indices left over after the last whole triangle are dropped: 8 indices give 2 triangles
        // and 6 corners.
        var triangles = indices.Count / 3;
        if (triangles == 0)
        {
            return;
        }

        var gpu = GpuTexture.Of(g.MainTexture ?? Texture.White);
        var gray = g.MaterialForRendering.Shader.Name == UiShader.GrayName && _gray.Id != 0;
        // An unclipped item gets a default Clip, so a leftover rectangle cannot keep two unclipped
        // graphics from sharing a run.
        var key = new Run(gpu, g.WrapMode, gray, item.Clipped, item.Clipped ? item.Clip : default, _cornerCount, 0);
        // Only the latest run may be extended; joining an earlier one would change the draw order.
        // The run is taken out and put back below with its old Start: a run of 0 and 6 followed by
        // 6 more corners returns as 0 and 12.
        if (Runs.Count > 0 && Runs[^1].SameState(key))
        {
            key = Runs[^1];
            Runs.RemoveAt(Runs.Count - 1);
        }

        var needed = _cornerCount + (triangles * 3);
        if (needed > _corners.Length)
        {
            // Doubling keeps resizes rare: needing 4102 corners with room for 4096 grows to 8192,
            // while needing 10000 grows to exactly that.
            Array.Resize(ref _corners, Math.Max(needed, _corners.Length * 2));
        }

        var matrix = g.Node.LocalToWorld;
        var tint = g.TintColor;
        var vertices = mesh.Vertices;
        for (var i = 0; i < triangles * 3; i++)
        {
            var v = vertices[indices[i]];
            var p = Vector3.Transform(v.Position, matrix);
            var c = v.Color * tint;
            // UI space has y upwards and the screen has y downwards, so y is flipped: at height
            // 720, y 700 becomes 20. The v coordinate is flipped likewise.
            _corners[_cornerCount++] = new Corner(
                p.X, screenHeight - p.Y, v.Uv0.X, 1f - v.Uv0.Y,
                EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
        }

        Runs.Add(key with { Count = _cornerCount - key.Start });
    }

    private static unsafe void Upload()
    {
        var bytes = _cornerCount * sizeof(Corner);
        fixed (Corner* data = _corners)
        {
            if (bytes <= _vboCapacity)
            {
                // The buffer is large enough, so only the used bytes are overwritten and the
                // attribute setup in the vertex array still holds.
                Rlgl.UpdateVertexBuffer(_vbo, data, bytes, 0);
                return;
            }

            // Grown: a new buffer of the array's size, so a few more graphics fit without another.
            Rlgl.EnableVertexArray(_vao);
            if (_vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo);
            }

            _vboCapacity = _corners.Length * sizeof(Corner);
            _vbo = Rlgl.LoadVertexBuffer(data, _vboCapacity, true);
            var stride = sizeof(Corner);
            // Attributes point into the buffer bound at this moment, so they must be set again
            // after a new buffer is loaded. The offsets 0, 8 and 16 and the stride of 20 bytes
            // follow Corner's fields.
            Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, stride, 8);
            Rlgl.EnableVertexAttribute(TexCoordAttribute);
            // Normalized, so a byte of 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 16);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            Rlgl.DisableVertexArray();
        }
    }

    private static unsafe void DrawRun(in Run run, in Matrix4x4 mvp, ref DrawState state)
    {
        var gpu = run.Texture;
        // Wrapping belongs to the texture, not to the draw call. The last mode set is remembered
        // on the texture, so it is changed only when a run needs the other one.
        if (gpu.Wrap != run.Wrap)
        {
            Raylib_cs.Raylib.SetTextureWrap(gpu.Handle, run.Wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu.Wrap = run.Wrap;
        }

        if (run.Clipped != state.Clipped || (run.Clipped && run.Clip != state.Clip))
        {
            if (run.Clipped)
            {
                var r = run.Clip;
                // Scissor rectangles are measured from the top left, so the top edge comes from
                // YMax: at height 720, a YMax of 700 gives 20.
                Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.XMin), (int)MathF.Floor(state.ScreenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            else
            {
                Raylib_cs.Raylib.EndScissorMode();
            }

            state.Clipped = run.Clipped;
            state.Clip = run.Clip;
        }

        var shader = run.Gray ? _gray.Id : Rlgl.GetShaderIdDefault();
        if (shader != state.Shader)
        {
            var locs = run.Gray ? _gray.Locs : Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(shader);
            // Uniforms are set on the shader that is enabled, so this must follow EnableShader.
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, UniformVec4, 1);
            state.Shader = shader;
        }

        Rlgl.EnableTexture(gpu.Handle.Id);
        Rlgl.DrawVertexArray(run.Start, run.Count);
    }

    /// <summary>One corner of a triangle as the GPU reads it: screen position, texture position, colour.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct Corner(float x, float y, float u, float v, byte r, byte g, byte b, byte a)
    {
        /// <summary>
        /// Field order and types are the vertex layout: four floats and four bytes, 20 bytes in
        /// all. A change here needs the same change in Upload's offsets.
        /// </summary>
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float U = u;
        public readonly float V = v;
        public readonly byte R = r;
        public readonly byte G = g;
        public readonly byte B = b;
        public readonly byte A = a;
    }

    /// <summary>Graphics in a row that draw with the same texture, shader and clip: one draw call.</summary>
    private readonly record struct Run(GpuTexture Texture, TextureWrapMode Wrap, bool Gray, bool Clipped, Rect Clip, int Start, int Count)
    {
        /// <summary>
        /// Leaves out Start and Count, which the record's own equality would compare.
        /// </summary>
        public bool SameState(in Run other) =>
            Texture == other.Texture && Wrap == other.Wrap && Gray == other.Gray && Clipped == other.Clipped && Clip == other.Clip;
    }

    /// <summary>
    /// What the GPU is set to between runs, passed by reference so that DrawRun can skip calls that
    /// would change nothing.
    /// </summary>
    private struct DrawState
    {
        public float ScreenHeight;
        public uint Shader;
        public bool Clipped;
        public Rect Clip;
    }
}
