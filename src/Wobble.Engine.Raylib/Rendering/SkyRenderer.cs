using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Paints <see cref="RenderSettings.Skybox"/> behind the scene: each pixel's view direction picks
/// a colour from the gradient ground, horizon, overhead, times "_Exposure". Only the height of the
/// direction matters, so only the camera's basis is needed. It is drawn after the opaque meshes, as
/// one quad at the far end of the depth range, so only the pixels nothing covers are shaded.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        // Corners in clip space, just short of the far plane: the depth test keeps what is in front.
        void main() { gl_Position = vec4(vertexPosition.xy, 0.99999976, 1.0); }
        """;

    /// <summary>
    /// Pixel coordinates become -1 to 1 and push the forward vector sideways and up, giving the
    /// pixel's view direction. Above the horizon the height is scaled by 2.2, so the overhead
    /// colour is complete at a height of about 0.45, or 27 degrees. Below it the 0.35 power makes
    /// the ground colour come in fast: a height of -0.1 is already about 45% ground.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        uniform vec2 screenSize;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 halfExtent;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform float exposure;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * halfExtent.x + camUp * ndc.y * halfExtent.y);
            float h = dir.y;
            vec3 sky = h >= 0.0
                ? mix(horizonColor, zenithColor, pow(clamp(h * 2.2, 0.0, 1.0), 0.7))
                : mix(horizonColor, groundColor, pow(clamp(-h, 0.0, 1.0), 0.35));
            finalColor = vec4(sky * exposure, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _screenSize;
    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _halfExtent;
    private readonly int _zenith;
    private readonly int _horizon;
    private readonly int _ground;
    private readonly int _exposure;

    public SkyRenderer()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _screenSize = RL.GetShaderLocation(_shader, "screenSize");
        _forward = RL.GetShaderLocation(_shader, "camForward");
        _right = RL.GetShaderLocation(_shader, "camRight");
        _up = RL.GetShaderLocation(_shader, "camUp");
        _halfExtent = RL.GetShaderLocation(_shader, "halfExtent");
        _zenith = RL.GetShaderLocation(_shader, "zenithColor");
        _horizon = RL.GetShaderLocation(_shader, "horizonColor");
        _ground = RL.GetShaderLocation(_shader, "groundColor");
        _exposure = RL.GetShaderLocation(_shader, "exposure");
    }

    /// <summary>
    /// Draws the sky for a camera at <paramref name="rotation"/> (engine space) with a vertical field
    /// of view in degrees, over a picture of <paramref name="width"/> x <paramref name="height"/>
    /// pixels, wherever the depth drawn so far leaves it uncovered. Call inside BeginMode3D, after
    /// the opaque meshes.
    /// </summary>
    public void Draw(Material sky, Quaternion rotation, float fieldOfView, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var zenith = sky.Color;
        var horizon = sky.GetColor(MaterialProperties.HorizonColor, Color.Lerp(zenith, Color.White, 0.6f));
        var ground = sky.GetColor(MaterialProperties.GroundColor, horizon);
        Set(_screenSize, new Vector2(width, height));
        Set(_forward, Vector3.Transform(Vector3.UnitZ, rotation));
        Set(_right, Vector3.Transform(Vector3.UnitX, rotation));
        Set(_up, Vector3.Transform(Vector3.UnitY, rotation));
        Set(_halfExtent, new Vector2(tan * width / height, tan));
        Set(_zenith, Rgb(zenith));
        Set(_horizon, Rgb(horizon));
        Set(_ground, Rgb(ground));
        RL.SetShaderValue(_shader, _exposure, MathF.Max(0f, sky.GetFloat(MaterialProperties.Exposure, 1f)), ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.UnloadShader(_shader);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Set(int location, Vector3 value) => RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, Vector2 value) => RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);
}
