/*
 * Fills the picture with a vertical colour gradient by drawing one full-size rectangle through its
 * own shader. The constructor compiles the program and stores its uniform locations; Draw works
 * out the colours and camera basis from the sky material and rotation, uploads them, then draws.
 * It writes over what is already there, so it has to run before the scene's geometry and outside
 * 3D mode.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Paints <see cref="RenderSettings.Skybox"/> over the whole frame before the scene: each pixel's
/// view direction picks a colour from the gradient ground, horizon, overhead, times "_Exposure".
/// Only the height of the direction matters, so only the camera's basis is needed.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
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
    /// of view in degrees, over a picture of <paramref name="width"/> x <paramref name="height"/> pixels.
    /// </summary>
    public void Draw(Material sky, Quaternion rotation, float fieldOfView, int width, int height)
    {
        // An empty picture has nothing to paint, and both sizes are divisors: height in the aspect
        // ratio below, and the two of them in the shader.
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var zenith = sky.Color;
        // A material without a horizon colour gets its main colour moved 60% towards white;
        // without a ground colour it reuses the horizon, so everything below the horizon is one
        // flat colour.
        var horizon = sky.GetColor(MaterialProperties.HorizonColor, Color.Lerp(zenith, Color.White, 0.6f));
        var ground = sky.GetColor(MaterialProperties.GroundColor, horizon);
        Set(_screenSize, new Vector2(width, height));
        // Engine axes go in without Handedness, since the shader reads only the height of the
        // direction they add up to.
        Set(_forward, Vector3.Transform(Vector3.UnitZ, rotation));
        Set(_right, Vector3.Transform(Vector3.UnitX, rotation));
        Set(_up, Vector3.Transform(Vector3.UnitY, rotation));
        // Half the view's width and height at distance 1: a 60 degree field over 1920 x 1080 gives
        // about (1.026, 0.577).
        Set(_halfExtent, new Vector2(tan * width / height, tan));
        Set(_zenith, Rgb(zenith));
        Set(_horizon, Rgb(horizon));
        Set(_ground, Rgb(ground));
        // Missing exposure counts as 1, and negative values become 0, which paints black.
        RL.SetShaderValue(_shader, _exposure, MathF.Max(0f, sky.GetFloat(MaterialProperties.Exposure, 1f)), ShaderUniformDataType.Float);

        RL.BeginShaderMode(_shader);
        // The rectangle only makes the shader run for each pixel; its white colour is not read by
        // the fragment code.
        RL.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose() => RL.UnloadShader(_shader);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Set(int location, Vector3 value) => RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, Vector2 value) => RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);
}
