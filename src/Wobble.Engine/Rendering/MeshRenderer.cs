namespace Wobble.Engine;

/// <summary>Draws a built-in shape at its node, in one colour, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Cube;

    public Color Color { get; set; } = Color.White;
}
