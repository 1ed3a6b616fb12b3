namespace Wobble.Engine.UI;

/// <summary>
/// A UI shader known by name. The renderer implements the built-in ones: "UI/Default" (texture ×
/// vertex colour) and "Custom/UIGray" (the same, turned to gray by luminance).
/// </summary>
public sealed class UiShader
{
    public const string DefaultName = "UI/Default";
    public const string GrayName = "Custom/UIGray";

    private static readonly Dictionary<string, UiShader> Known = new(StringComparer.Ordinal)
    {
        [DefaultName] = new UiShader(DefaultName),
        [GrayName] = new UiShader(GrayName),
    };

    private UiShader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name, or none.</summary>
    public static UiShader? Find(string name)
    {
        lock (Known)
        {
            return Known.TryGetValue(name, out var shader) ? shader : null;
        }
    }

    /// <summary>Makes a shader name known (a renderer that implements more than the built-ins).</summary>
    public static UiShader Register(string name)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var shader))
            {
                Known[name] = shader = new UiShader(name);
            }

            return shader;
        }
    }

    public override string ToString() => Name;
}
