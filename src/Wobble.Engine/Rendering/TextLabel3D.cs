namespace Wobble.Engine;

/// <summary>
/// A line of text in the world (an award block's score), centred on its node and drawn over
/// nothing but the scene in front of it. <see cref="Size"/> is the height of a line in world units,
/// times the node's scale.
/// </summary>
public sealed class TextLabel3D : Component, IColorTarget
{
    /// <summary>The font's resource path (a TrueType file under content/); when missing the renderer's built-in font is used.</summary>
    public const string DefaultFont = "Fonts/UiFont";

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A rim around each letter so the text reads on any background; a clear colour draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    public LabelFacing Facing { get; set; } = LabelFacing.Camera;

    /// <summary>Resource path of the font, without extension.</summary>
    public string Font { get; set; } = DefaultFont;

    protected internal override void OnEnable() => World.GetSystem<SceneDrawables>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<SceneDrawables>()?.Remove(this);
}
