using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Carries its node along a <see cref="SplinePath"/>: <see cref="Position"/> is the distance along
/// the path in length units, kept within [0, <see cref="PathLength"/>], and moves by
/// <see cref="Speed"/> per second at the end of every fixed step.
/// </summary>
public sealed class PathFollower : Component
{
    private SplinePath? _path;
    private float _position;

    /// <summary>The path followed; none leaves the node where it is.</summary>
    public SplinePath? Path
    {
        get => _path is { IsAlive: true } p ? p : null;
        set
        {
            _path = value;
            if (value is not null)
            {
                Position = _position;
            }
        }
    }

    /// <summary>Length units per second; negative runs back towards the start.</summary>
    public float Speed { get; set; }

    /// <summary>Distance along the path. Setting it places the node at once.</summary>
    public float Position
    {
        get => _position;
        set
        {
            _position = Path is { } path ? Math.Clamp(value, 0f, path.Length) : MathF.Max(0f, value);
            Place();
        }
    }

    /// <summary>Whether the node also turns to look along the path (y up).</summary>
    public bool RotateAlongPath { get; set; } = true;

    /// <summary>The length of the path followed, 0 without one.</summary>
    public float PathLength => Path?.Length ?? 0f;

    /// <summary>True when the follower stands at the end of its path.</summary>
    public bool AtEnd => Path is { } path && _position >= path.Length;

    protected internal override void OnEnable()
    {
        World.GetSystem<PathFollowerSystem>().Add(this);
        Position = _position;
    }

    protected internal override void OnDisable() => World.FindSystem<PathFollowerSystem>()?.Remove(this);

    internal void Advance(float dt)
    {
        if (Path is not { } path)
        {
            return;
        }

        _position = Math.Clamp(_position + (Speed * dt), 0f, path.Length);
        Place();
    }

    private void Place()
    {
        if (Path is not { } path || !IsAlive)
        {
            return;
        }

        Node.Position = path.EvaluatePosition(_position);
        if (RotateAlongPath)
        {
            Node.Rotation = MathUtil.LookRotation(path.EvaluateTangent(_position), Vector3.UnitY);
        }
    }
}
