using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>Marks a road piece; the angle is template data that nothing reads.</summary>
public class RotRoad : Component
{
    public float angle;
}
