using System.Numerics;
using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>
/// Pulls a dynamic body towards a <see cref="PathFollower"/> every physics step, in x and z only,
/// so gravity and the road keep its height: the way the game carries its character.
/// </summary>
public sealed class PathBody : Component
{
    private Rigidbody? _body;

    public PathFollower? Follower { get; set; }

    /// <summary>Share of the gap closed per second (times the step length, at most all of it).</summary>
    public float Pull { get; set; } = 35f;

    /// <summary>Whether the body also turns to the follower's heading.</summary>
    public bool Turn { get; set; } = true;

    protected override void Awake() => _body = Node.GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null || Follower is null)
        {
            return;
        }

        var p = Follower.Node.Position;
        var current = Node.Position;
        var target = new Vector3(p.X, current.Y, p.Z);
        _body.MovePosition(Vector3.Lerp(current, target, MathF.Min(Pull * Time.FixedDeltaTime, 1f)));
        if (Turn)
        {
            _body.MoveRotation(Follower.Node.Rotation);
        }
    }
}
