using Wobble.Engine.UI;

namespace Wobble.Engine;

/// <summary>
/// How a surface looks: its main colour and named float and colour properties the renderer reads
/// ("_Glossiness", "_Exposure" of a sky, "_HorizonColor"...). Renderers share a material by
/// default; <see cref="MeshRenderer.Material"/> gives a renderer a copy of its own. Loaded by
/// resource path from a ".mat" file (a JSON object: "Color", "Texture", "Floats", "Colors").
/// </summary>
public sealed class Material : IColorTarget
{
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;

    public Material()
    {
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>: its colour and every property, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
    }

    /// <summary>What a renderer without a material draws with: plain white. Shared by all of them.</summary>
    public static Material Default { get; } = new() { Name = "Default" };

    public string Name { get; set; } = "";

    /// <summary>The main colour, multiplied with the light; its alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A picture multiplied with the colour across the mesh's texture coordinates; none is plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Bumped by every property change, for renderers that cache what they read.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => GetFloat(name, 0f);

    /// <summary>The named float, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>The named colour, or <paramref name="fallback"/> (black when not given) when it was never set.</summary>
    public Color GetColor(string name, Color fallback = default) => _colors.TryGetValue(name, out var v) ? v : fallback;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>The names of the float properties that are set, for tools and messages.</summary>
    public IEnumerable<string> FloatNames => _floats.Keys;

    public IEnumerable<string> ColorNames => _colors.Keys;

    public override string ToString() => $"Material {Name} {Color}";
}
