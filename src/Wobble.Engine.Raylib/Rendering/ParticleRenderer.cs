using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Draws every active <see cref="ParticleEffect"/> as camera-facing quads of one soft round sprite
/// made here, blended or added as each effect asks. Particles test depth but do not write it, so
/// they never cut holes in one another. Distance fog fades them like the meshes behind them.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 64;

    private readonly Texture2D _sprite;

    public ParticleRenderer() => _sprite = MakeSprite();

    /// <summary>Draws inside BeginMode3D; <paramref name="right"/>, <paramref name="up"/> and <paramref name="eye"/> in raylib's coordinates.</summary>
    public void Draw(World world, int cullingMask, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (world.FindSystem<ParticleSimulator>() is not { } simulator || simulator.Effects.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var effects = simulator.Effects;
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (var i = 0; i < effects.Count; i++)
            {
                var effect = effects[i];
                if (effect.Additive == additive && effect.ParticleCount > 0 && effect.IsActiveAndEnabled
                    && (cullingMask & (1 << effect.Node.Layer)) != 0)
                {
                    DrawEffect(effect, eye, right, up);
                }
            }

            RL.EndBlendMode();
        }

        // The quads are only batched so far: draw them while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.UnloadTexture(_sprite);

    private void DrawEffect(ParticleEffect effect, Vector3 eye, Vector3 right, Vector3 up)
    {
        var fog = RenderSettings.Fog;
        var fogColor = RenderSettings.FogColor;
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in effect.Particles)
        {
            var centre = Handedness.Point(p.Position);
            var c = p.Color;
            if (fog)
            {
                var f = FogAmount(Vector3.Distance(centre, eye));
                c = effect.Additive ? c * (1f - f) : new Color(
                    MathUtil.Lerp(c.R, fogColor.R, f), MathUtil.Lerp(c.G, fogColor.G, f), MathUtil.Lerp(c.B, fogColor.B, f), c.A);
            }

            var half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
            Corner(centre - r - u, 0f, 1f);
            Corner(centre + r - u, 1f, 1f);
            Corner(centre + r + u, 1f, 0f);
            Corner(centre - r + u, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float FogAmount(float distance) => RenderSettings.FogMode == FogMode.Linear
        ? Math.Clamp((distance - RenderSettings.FogStart) / MathF.Max(RenderSettings.FogEnd - RenderSettings.FogStart, 1e-4f), 0f, 1f)
        : 1f - MathF.Exp(-RenderSettings.FogDensity * distance);

    /// <summary>White, with alpha falling smoothly from the centre to nothing at the edge.</summary>
    private static unsafe Texture2D MakeSprite()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                var dx = ((x + 0.5f) / SpriteSize * 2f) - 1f;
                var dy = ((y + 0.5f) / SpriteSize * 2f) - 1f;
                var d = Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                var a = 1f - (d * d * (3f - (2f * d)));
                var i = ((y * SpriteSize) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = Color.ToByte(MathF.Pow(a, 1.3f));
            }
        }

        var (chain, levels) = MipChain.Build(pixels, SpriteSize, SpriteSize);
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }
}
