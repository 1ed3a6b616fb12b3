namespace Wobble.Engine;

// Contact and trigger hooks, called by the physics world after each physics step.
public abstract partial class Component
{
    /// <summary>A solid contact of a collider on this node (or on the body it owns) has begun.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A solid contact goes on: called every physics step after the one it began in, while touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>A solid contact has ended (also when one side turned into a trigger).</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A collider of this node (or of its body) and <paramref name="other"/> began to overlap, one being a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The trigger overlap with <paramref name="other"/> has ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
