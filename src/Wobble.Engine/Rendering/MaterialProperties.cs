namespace Wobble.Engine;

/// <summary>Names of the material properties the renderer reads.</summary>
public static class MaterialProperties
{
    /// <summary>Float 0 to 1: a highlight from the light, tight and bright towards 1 (a jelly's shine). 0 (none) when not set.</summary>
    public const string Glossiness = "_Glossiness";

    /// <summary>Float: brightness of a sky material as a whole; 1 shows its colours as they are.</summary>
    public const string Exposure = "_Exposure";

    /// <summary>Colour: a sky material's colour at the horizon.</summary>
    public const string HorizonColor = "_HorizonColor";

    /// <summary>Colour: a sky material's colour below the horizon.</summary>
    public const string GroundColor = "_GroundColor";
}
