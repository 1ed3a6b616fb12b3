using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A shape on a node, solid or a trigger (switchable at any time). It belongs to the nearest
/// <see cref="Rigidbody"/> on its node or an ancestor; without one it is static. It takes part
/// in physics while it is enabled and its node is active.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    /// <summary>Creation order; fixes the order of contact reports.</summary>
    internal readonly int Id = Interlocked.Increment(ref s_nextId);

    // Owned by the physics world.
    internal PhysicsWorld? System;
    internal int Generation;
    internal bool Registered;
    internal Rigidbody? Body;
    internal WorldShape Shape;
    internal Vector3 BroadMin;
    internal Vector3 BroadMax;

    // What the shape was built from: the node's placement version and the physics world's body
    // version; a shape setting clears it. Static colliders are posed once, until something moves.
    internal int PosedVersion = -1;
    internal int PosedBodies = -1;
    internal int Order;
    internal int SortedIndex;

    // Its place in the physics world's list, so leaving it is a swap, not a search.
    internal int Slot;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps but neither pushes nor is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to, or none when it is static.</summary>
    public Rigidbody? AttachedRigidbody => NodePose.BodyOf(Node);

    /// <summary>The shape's world-space bounding box as of now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            BuildShape(NodePose.Of(Node), out var s);
            return (s.Min, s.Max);
        }
    }

    /// <summary>A shape setting changed: the shape is rebuilt before it is next used.</summary>
    private protected void ShapeChanged()
    {
        PosedVersion = -1;
        System?.OnShapeChanged();
    }

    internal abstract void BuildShape(in NodePose pose, out WorldShape shape);

    /// <summary>Radius of a sphere around the shape's centre that holds all of it.</summary>
    internal abstract float BoundingRadius(Vector3 scale);

    protected internal sealed override void OnEnable()
    {
        System = World.GetSystem<PhysicsWorld>();
        System.Add(this);
    }

    protected internal sealed override void OnDisable() => System?.Remove(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
