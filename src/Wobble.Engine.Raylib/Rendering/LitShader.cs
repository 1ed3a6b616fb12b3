using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>One directional light, ambient light and distance fog, in raylib's coordinates.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse);
            float distance = length(viewPosition - fragPosition);
            float fog = 0.0;
            if (fogMode == 1)
            {
                fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            }
            else if (fogMode == 2)
            {
                fog = 1.0 - exp(-fogParams.z * distance);
            }

            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogMode;
    private readonly int _fogColor;
    private readonly int _fogParams;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _viewPosition = Location("viewPosition");
        _fogMode = Location("fogMode");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
    }

    public Shader Shader { get; }

    /// <summary>Sets the frame's light, ambient and fog; directions and positions already in raylib's coordinates.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 viewPosition)
    {
        Set(_lightDirection, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambientColor, Rgb(RenderSettings.AmbientColor));
        Set(_viewPosition, viewPosition);
        var mode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode == FogMode.Linear ? 1 : 2;
        RL.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        Set(_fogColor, Rgb(RenderSettings.FogColor));
        Set(_fogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity));
    }

    public void Dispose() => RL.UnloadShader(Shader);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private int Location(string name) => RL.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) =>
        RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
