namespace Wobble.Engine;

/// <summary>
/// A scene's lighting, fog and sky as authored in its template: copied into
/// <see cref="RenderSettings"/> when the node wakes. Later changes go to RenderSettings directly.
/// </summary>
public sealed class RenderEnvironment : Component
{
    public Color AmbientColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 120f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky material, shared: changing its "_Exposure" later changes the sky.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Copies these values into <see cref="RenderSettings"/>.</summary>
    public void Apply()
    {
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.Skybox = Skybox;
    }

    protected internal override void Awake() => Apply();
}
