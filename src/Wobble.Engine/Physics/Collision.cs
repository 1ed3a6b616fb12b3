using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A solid contact as seen from one side: the other collider and where the two touch.
/// A value, so reports every step allocate nothing.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Rigidbody? body, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = body;
        Point = point;
        Normal = normal;
        Separation = separation;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The body that owns the other collider, or none for a static one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other collider's node.</summary>
    public Node Node => Collider.Node;

    /// <summary>The other collider's node tag.</summary>
    public string Tag => Collider.Node.Tag;

    /// <summary>A point of the contact in world space (the last known one for an ended contact).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal in world space, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the shapes when detected: negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>Velocity of the other side relative to this side when the contact was detected.</summary>
    public Vector3 RelativeVelocity { get; }
}
