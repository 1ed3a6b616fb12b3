namespace Wobble.Engine;

/// <summary>Scene-wide lighting and fog, read by the renderer every frame.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever its direction.</summary>
    public static Color AmbientColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public static FogMode FogMode { get; set; } = FogMode.Linear;

    public static float FogStart { get; set; } = 20f;

    public static float FogEnd { get; set; } = 120f;

    public static float FogDensity { get; set; } = 0.01f;

    /// <summary>
    /// The sky drawn behind the scene, or none for the camera's background colour. A vertical
    /// gradient: the material's colour overhead, its colour "_HorizonColor" at the horizon and
    /// "_GroundColor" below it, all multiplied by its float "_Exposure" (1 when not set).
    /// </summary>
    public static Material? Skybox { get; set; }

    /// <summary>Back to the defaults, for a new scene or a test.</summary>
    public static void Reset()
    {
        AmbientColor = new(0.4f, 0.42f, 0.48f);
        Fog = false;
        FogColor = new(0.55f, 0.75f, 0.95f);
        FogMode = FogMode.Linear;
        FogStart = 20f;
        FogEnd = 120f;
        FogDensity = 0.01f;
        Skybox = null;
    }
}
