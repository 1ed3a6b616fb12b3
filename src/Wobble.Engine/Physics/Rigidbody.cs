using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Makes its node (and the colliders on it and its descendants) a body the physics step moves.
/// A dynamic body falls with gravity, keeps its velocity and is pushed out of solids; a kinematic
/// one moves only where it is told and pushes dynamic bodies without being pushed back.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;

    // Owned by the physics world.
    internal PhysicsWorld? System;
    internal bool Registered;

    // Its place in the physics world's list, so leaving it is a swap, not a search.
    internal int Slot;
    internal readonly List<Collider> Colliders = [];
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;
    internal Vector3 Acceleration;
    internal Vector3 VelocityChange;

    /// <summary>Velocity a kinematic body moved at in this step; used against what it touches.</summary>
    internal Vector3 StepVelocity;

    /// <summary>Moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its node's transform.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms; shares the push-out between two dynamic bodies and scales forces.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, 1e-6f);
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World velocity in units per second.</summary>
    [NonSerializedMember]
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    [NonSerializedMember]
    public Vector3 AngularVelocity { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>The body's world position (its node's). Not part of templates or copies.</summary>
    [NonSerializedMember]
    public Vector3 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    [NonSerializedMember]
    public Quaternion Rotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    internal float InverseMass => 1f / _mass;

    internal bool IsDynamic => !IsKinematic;

    /// <summary>
    /// Moves the body to <paramref name="target"/> in the next physics step. A kinematic body
    /// travels there over the step, pushing dynamic bodies in its way; a dynamic body is placed
    /// there and then falls and collides as usual. The last call before the step wins.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        HasMoveTarget = true;
        MoveTarget = target;
    }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        HasRotationTarget = true;
        RotationTarget = Quaternion.Normalize(target);
    }

    /// <summary>Adds a force or velocity change, applied in the next physics step (dynamic bodies only).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: Acceleration += force / _mass; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: VelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: VelocityChange += force; break;
        }
    }

    protected internal override void OnEnable()
    {
        System = World.GetSystem<PhysicsWorld>();
        System.Add(this);
    }

    protected internal override void OnDisable() => System?.Remove(this);
}
