namespace Wobble.Engine.UI;

/// <summary>
/// A component on a graphic's node that changes the graphic's mesh after it is built, each time
/// it is built (letter spacing on a label, for one). Enabled modifiers run in component order.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
