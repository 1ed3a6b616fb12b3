using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>Names the nodes a node connects from and to; templates carry it, nothing reads it.</summary>
public sealed class UIConnectNode : Component
{
    public List<Node> inNodes = [];
    public List<Node> outNodes = [];
}
