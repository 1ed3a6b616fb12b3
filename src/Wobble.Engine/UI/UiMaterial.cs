namespace Wobble.Engine.UI;

/// <summary>A material for UI graphics: a shader (by name) the renderer draws the graphic with.</summary>
public sealed class UiMaterial
{
    private static UiMaterial? _default;

    public UiMaterial(UiShader shader) => Shader = shader;

    /// <summary>The plain UI material.</summary>
    // One for the whole process, also when games start side by side on other threads.
    public static UiMaterial Default => LazyInitializer.EnsureInitialized(ref _default, () => new UiMaterial(UiShader.Find(UiShader.DefaultName)!));

    public UiShader Shader { get; }

    public string Name { get; set; } = "";

    public override string ToString() => $"UiMaterial {Shader.Name}";
}
