namespace Wobble.Engine;

/// <summary>The current world's lighting and fog, read by the renderer every frame.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever its direction.</summary>
    public static Color AmbientColor
    {
        get => State.AmbientColor;
        set => State.AmbientColor = value;
    }

    public static bool Fog
    {
        get => State.Fog;
        set => State.Fog = value;
    }

    public static Color FogColor
    {
        get => State.FogColor;
        set => State.FogColor = value;
    }

    public static FogMode FogMode
    {
        get => State.FogMode;
        set => State.FogMode = value;
    }

    public static float FogStart
    {
        get => State.FogStart;
        set => State.FogStart = value;
    }

    public static float FogEnd
    {
        get => State.FogEnd;
        set => State.FogEnd = value;
    }

    public static float FogDensity
    {
        get => State.FogDensity;
        set => State.FogDensity = value;
    }

    /// <summary>
    /// The sky drawn behind the scene, or none for the camera's background colour. A vertical
    /// gradient: the material's colour overhead, its colour "_HorizonColor" at the horizon and
    /// "_GroundColor" below it, all multiplied by its float "_Exposure" (1 when not set).
    /// </summary>
    public static Material? Skybox
    {
        get => State.Skybox;
        set => State.Skybox = value;
    }

    private static Settings State => World.Current.Slot<Settings>();

    /// <summary>Back to the defaults, for a new scene in the same world.</summary>
    public static void Reset()
    {
        var s = State;
        s.AmbientColor = new(0.4f, 0.42f, 0.48f);
        s.Fog = false;
        s.FogColor = new(0.55f, 0.75f, 0.95f);
        s.FogMode = FogMode.Linear;
        s.FogStart = 20f;
        s.FogEnd = 120f;
        s.FogDensity = 0.01f;
        s.Skybox = null;
    }

    private sealed class Settings
    {
        public Color AmbientColor = new(0.4f, 0.42f, 0.48f);
        public bool Fog;
        public Color FogColor = new(0.55f, 0.75f, 0.95f);
        public FogMode FogMode = FogMode.Linear;
        public float FogStart = 20f;
        public float FogEnd = 120f;
        public float FogDensity = 0.01f;
        public Material? Skybox;
    }
}
