namespace Wobble.Engine;

/// <summary>Anything with a tweenable colour: a material, a UI graphic.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
