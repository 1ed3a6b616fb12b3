/*
 * Compiles the mesh shader once and feeds its uniforms at two rates. The constructor loads the
 * program and looks up the uniform locations that the setters write to. SetFrame must run before a
 * frame's meshes, since it uploads light, eye, rim and fog values and forgets the last glossiness;
 * SetMaterial then runs before each draw and uploads glossiness only when it differs from the
 * previous draw's. SceneRenderer puts the program in its raylib material, so this object has to
 * outlive every draw made with that material.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// The look of every mesh: one directional light with wrapped (half-Lambert) diffuse so the dark
/// side never goes black, ambient light a little brighter from above, a soft rim that lifts
/// silhouettes off the background, an optional highlight ("_Glossiness"), a soft shoulder
/// where light adds up past white, then distance fog.
/// Works in raylib's coordinates.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// World position is passed on because the fragment stage measures view direction and fog
    /// distance from it. The normal is extended with w = 0 so that translation cannot shift it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse is the square of dot * 0.5 + 0.5: a face towards the light gets 1, one edge-on gets
    /// 0.25 and one facing away gets 0, leaving ambient and rim to light it. Normals of back faces
    /// are flipped so both sides of a surface shade properly. The shoulder leaves values up to 0.8
    /// alone and squeezes the rest below 1, so 1.0 becomes about 0.93. Fog comes last, so
    /// highlights fade with distance too, and alpha is left untouched by lighting and fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float glossiness;
        uniform float rimStrength;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            vec3 toView = normalize(viewPosition - fragPosition);
            if (!gl_FrontFacing) n = -n;

            float wrapped = dot(n, toLight) * 0.5 + 0.5;
            float diffuse = wrapped * wrapped;
            vec3 ambient = ambientColor * (0.8 + 0.3 * n.y);
            vec3 lit = albedo.rgb * (ambient + lightColor * diffuse);

            float facing = max(dot(n, toView), 0.0);
            float rim = pow(1.0 - facing, 3.0) * rimStrength * (0.35 + 0.65 * wrapped);
            lit += rim * mix(albedo.rgb, vec3(1.0), 0.6) * (lightColor * 0.5 + 0.5);

            if (glossiness > 0.0)
            {
                vec3 halfway = normalize(toLight + toView);
                float power = mix(12.0, 90.0, glossiness);
                lit += lightColor * pow(max(dot(n, halfway), 0.0), power) * glossiness * 0.6;
            }

            // A soft shoulder instead of a hard clip, so bright faces keep their colour.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));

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

            finalColor = vec4(mix(lit, fogColor, fog), albedo.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _glossiness;
    private readonly int _rimStrength;
    private readonly int _fogMode;
    private readonly int _fogColor;
    private readonly int _fogParams;
    /// <summary>
    /// Glossiness now held by the shader. NaN differs from every number, so the next SetMaterial is
    /// sure to upload.
    /// </summary>
    private float _lastGlossiness = float.NaN;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Location reads the Shader property, so the lookups have to follow the load above.
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _viewPosition = Location("viewPosition");
        _glossiness = Location("glossiness");
        _rimStrength = Location("rimStrength");
        _fogMode = Location("fogMode");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
    }

    public Shader Shader { get; }

    /// <summary>Strength of the rim light at grazing angles.</summary>
    public float RimStrength { get; set; } = 0.35f;

    /// <summary>Sets the frame's light, ambient and fog; directions and positions already in raylib's coordinates.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 viewPosition)
    {
        Set(_lightDirection, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambientColor, Rgb(RenderSettings.AmbientColor));
        Set(_viewPosition, viewPosition);
        RL.SetShaderValue(Shader, _rimStrength, RimStrength, ShaderUniformDataType.Float);
        // The shader's fogMode is 0 for no fog, 1 for linear between start and end, and 2 for
        // exponential by density, which any mode other than Linear selects.
        var mode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode == FogMode.Linear ? 1 : 2;
        RL.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        Set(_fogColor, Rgb(RenderSettings.FogColor));
        Set(_fogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity));
        // Makes the frame's first material upload its glossiness even if it equals the last one of
        // the previous frame.
        _lastGlossiness = float.NaN;
    }

    /// <summary>Sets what differs between materials; call before each draw.</summary>
    public void SetMaterial(Material material)
    {
        // The shader blends the highlight's exponent from 12 to 90 by this value, so 0.5 gives 51;
        // clamping keeps it in that range, and 0 skips the highlight.
        var gloss = Math.Clamp(material.GetFloat(MaterialProperties.Glossiness), 0f, 1f);
        if (gloss != _lastGlossiness)
        {
            _lastGlossiness = gloss;
            RL.SetShaderValue(Shader, _glossiness, gloss, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private int Location(string name) => RL.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) =>
        RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
