/*
 * Flattens the UI's draw lists into one list of triangle corners plus a list of runs over it, then
 * replays them through rlgl. Capture walks the canvases and feeds Add, which extends the last run
 * or opens a new one. Draw reads both lists without changing them, so one capture can be drawn
 * many times. It is a snapshot: what changes in the world afterwards does not reach it.
 */
using System.Numerics;
using Raylib_cs;
using Wobble.Engine;
using Wobble.Engine.Raylib.UI;
using Wobble.Engine.UI;

namespace Wobble.Bench;

/// <summary>The same triangles, sent the plain way: textured quads through rlgl, one texture run at a time.</summary>
internal sealed class BareBatch
{
    /// <summary>Every canvas's graphics as the world holds them now, in draw order.</summary>
    public static BareBatch Capture(World world)
    {
        var batch = new BareBatch();
        var canvases = world.GetSystem<UiSystem>().Canvases;
        var h = world.ScreenHeight;
        for (var c = 0; c < canvases.Count; c++)
        {
            var items = canvases[c].DrawList;
            for (var i = 0; i < items.Count; i++)
            {
                var g = items[i].Graphic;
                var mesh = g.GetMesh();
                var m = g.Node.LocalToWorld;
                var texture = GpuTexture.Of(g.MainTexture ?? Texture.White).Handle.Id;

                // Cut by its mask as the game cuts it, so both fill the same pixels.
                var clip = items[i].Clipped ? ((int)MathF.Floor(items[i].Clip.XMin), (int)MathF.Floor(h - items[i].Clip.YMax), (int)MathF.Ceiling(items[i].Clip.Width), (int)MathF.Ceiling(items[i].Clip.Height)) : NoClip;
                // Steps by whole triangles; one or two indices left over at the end are ignored.
                for (var k = 0; k + 2 < mesh.Indices.Count; k += 3)
                {
                    for (var corner = 0; corner < 3; corner++)
                    {
                        var v = mesh.Vertices[mesh.Indices[k + corner]];
                        var p = Vector3.Transform(v.Position, m);
                        var col = v.Color * g.TintColor;
                        // Both flips turn y-up values into y-down ones: at height 960 a corner at
                        // y 100 lands at 860, and a v of 0.25 becomes 0.75.
                        batch.Add(texture, clip, new Vector2(p.X, h - p.Y), new Vector2(v.Uv0.X, 1f - v.Uv0.Y),
                            new Raylib_cs.Color(Engine.Color.ToByte(col.R), Engine.Color.ToByte(col.G), Engine.Color.ToByte(col.B), Engine.Color.ToByte(col.A)));
                    }
                }
            }
        }

        return batch;
    }

    /// <summary>
    /// The negative size keeps "no clip" distinct from a real clip that is empty.
    /// </summary>
    private static readonly (int X, int Y, int Width, int Height) NoClip = (0, 0, -1, -1);

    /// <summary>
    /// Start and Count index into _corners, so runs stay valid only while corners are appended at
    /// the end.
    /// </summary>
    private readonly List<(uint Texture, (int X, int Y, int Width, int Height) Clip, int Start, int Count)> _runs = [];
    private readonly List<(Vector2 Position, Vector2 Uv, Raylib_cs.Color Color)> _corners = [];

    public int Triangles => _corners.Count / 3;

    public void Add(uint texture, (int X, int Y, int Width, int Height) clip, Vector2 position, Vector2 uv, Raylib_cs.Color color)
    {
        // Only the last run is compared, which keeps the draw order: textures A, A, B, A give
        // three runs, not two.
        if (_runs.Count == 0 || _runs[^1].Texture != texture || _runs[^1].Clip != clip)
        {
            _runs.Add((texture, clip, _corners.Count, 0));
        }

        // A run is a value tuple, so the changed copy has to be stored back.
        _runs[^1] = _runs[^1] with { Count = _runs[^1].Count + 1 };
        _corners.Add((position, uv, color));
    }

    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var clipped = NoClip;
        foreach (var (texture, clip, start, count) in _runs)
        {
            if (clip != clipped)
            {
                // Batched vertices are cut by the scissor in force when they are flushed, so the
                // earlier runs must go out before it changes.
                Rlgl.DrawRenderBatchActive();
                if (clip == NoClip)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                }
                else
                {
                    Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                }

                clipped = clip;
            }

            // Asks for room in vertices, four per triangle: 300 corners are 100 triangles and need
            // 400.
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i + 2 < start + count; i += 3)
            {
                Corner(_corners[i]);
                Corner(_corners[i + 1]);
                Corner(_corners[i + 2]);
                // Repeating the third corner closes the quad with a zero-length edge, so it covers
                // just the triangle.
                Corner(_corners[i + 2]);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // Flushes the last runs while their scissor still holds.
        Rlgl.DrawRenderBatchActive();
        if (clipped != NoClip)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in (Vector2 Position, Vector2 Uv, Raylib_cs.Color Color) c)
    {
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y);
        Rlgl.Vertex2f(c.Position.X, c.Position.Y);
    }
}
