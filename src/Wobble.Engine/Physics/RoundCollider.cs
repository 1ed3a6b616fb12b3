namespace Wobble.Engine;

/// <summary>The radius the sphere and the capsule share; a change rebuilds the shape.</summary>
public abstract class RoundCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 0.5f;
}
