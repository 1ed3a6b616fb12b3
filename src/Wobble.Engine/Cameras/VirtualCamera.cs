using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A place the render camera can be: it follows a target at an offset and aims at a look-at
/// target. The <see cref="CameraBrain"/> shows the enabled one with the highest priority.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Position relative to <see cref="Follow"/>. A field, so one component can be set at a time.</summary>
    public Vector3 FollowOffset = new(0f, 5f, -10f);

    private Node? _follow;
    private Node? _lookAt;

    /// <summary>Higher wins; on a tie the camera enabled most recently wins.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The node followed at <see cref="FollowOffset"/>; none keeps the camera at its own node.</summary>
    public Node? Follow
    {
        get => _follow is { IsAlive: true } n ? n : null;
        set
        {
            // A new target is met where the camera wants to be, not damped in from where it was.
            if (value != _follow)
            {
                HasState = false;
            }

            _follow = value;
        }
    }

    /// <summary>The node aimed at; none keeps the rotation of the camera's own node.</summary>
    public Node? LookAt
    {
        get => _lookAt is { IsAlive: true } n ? n : null;
        set => _lookAt = value;
    }

    public FollowBinding Binding { get; set; } = FollowBinding.World;

    /// <summary>Seconds the position takes to close about two thirds of a gap; 0 follows rigidly.</summary>
    public float Damping { get; set; }

    /// <summary>Vertical field of view in degrees given to the render camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// How far ahead of the look-at target, along the followed node's forward, the camera aims: a
    /// run camera that aims ahead shows the road in front, with the target low in the picture.
    /// </summary>
    public float LookAhead { get; set; }

    /// <summary>Seconds of the blend into this camera; negative uses the brain's default.</summary>
    public float BlendTime { get; set; } = -1f;

    /// <summary>Whether the brain shows this camera now (alone or as the target of a blend).</summary>
    public bool IsLive => IsAlive && World.FindSystem<CameraBrain>()?.ActiveCamera == this;

    /// <summary>The camera's own pose, as last computed by the brain.</summary>
    public Vector3 StatePosition { get; private set; }

    public Quaternion StateRotation { get; private set; } = Quaternion.Identity;

    internal long ActivationOrder { get; set; }

    internal bool HasState { get; set; }

    protected internal override void OnEnable() => World.GetSystem<CameraBrain>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<CameraBrain>()?.Remove(this);

    /// <summary>The point the camera wants to be at this frame.</summary>
    public Vector3 DesiredPosition()
    {
        if (Follow is not { } target)
        {
            return Node.Position;
        }

        var offset = FollowOffset;
        if (Binding == FollowBinding.TargetYaw)
        {
            var forward = target.Forward;
            var yaw = MathF.Atan2(forward.X, forward.Z);
            offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }

        return target.Position + offset;
    }

    internal void UpdateState(float dt)
    {
        var desired = DesiredPosition();
        var position = desired;
        if (HasState && Damping > 0f && dt > 0f)
        {
            position = Vector3.Lerp(StatePosition, desired, 1f - MathF.Exp(-dt / Damping));
        }

        var rotation = Node.Rotation;
        if (LookAt is { } aim)
        {
            var ahead = LookAhead != 0f && Follow is { } followed ? followed.Forward * LookAhead : Vector3.Zero;
            var direction = aim.Position + ahead - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
            }
        }

        StatePosition = position;
        StateRotation = rotation;
        HasState = true;

        // The camera's own node shows where it is, as a marker to look at and to aim from.
        if (Follow is not null)
        {
            Node.Position = position;
        }

        if (LookAt is not null)
        {
            Node.Rotation = rotation;
        }
    }
}
