using System.Numerics;

namespace Wobble.Engine;

/// <summary>One live particle, in world space. Size and colour are the values to draw this frame.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
}
