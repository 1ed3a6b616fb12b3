using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>
/// The jelly's secondary motion: it squashes and stretches when the character lands, eats or
/// changes thickness or state, and leans behind when it turns or speeds up. It only moves its own
/// node below the visible model, so what the character computes (position, thickness, state) is
/// never touched.
/// </summary>
public sealed class JellyWobble : Component
{
    // A move longer than this in one frame is a placement (reset, relive), not motion.
    private const float TeleportDistance = 2f;

    /// <summary>The character node whose motion the jelly follows.</summary>
    public Node? Character;

    /// <summary>Spring stiffness (1/s²) and damping (1/s) of the squash and the lean.</summary>
    public float Stiffness = 170f;
    public float Damping = 7f;

    /// <summary>Squash speed per unit of falling speed stopped by a landing.</summary>
    public float LandingGain = 0.6f;

    /// <summary>Squash speed per unit of relative scale change.</summary>
    public float GrowGain = 9f;

    /// <summary>Squash speed given by a change of the character's state.</summary>
    public float StateKick = 1.6f;

    /// <summary>Degrees of lean per unit/s² of sideways acceleration (turns, steering).</summary>
    public float LeanGain = 3f;

    /// <summary>Degrees of lean per unit/s² of forward acceleration (start, stop).</summary>
    public float ForwardLeanGain = 0.3f;

    /// <summary>Squash speed of a gulp (the pulse of an eat), flatter first.</summary>
    public float GulpKick = 2.4f;

    /// <summary>Degrees of lean into the steering per unit/s of sideways speed.</summary>
    public float SteerLeanGain = 2.6f;

    /// <summary>
    /// Seconds the jelly's height takes to follow a change of the character's size: it swells
    /// (or slims) in width at once and in height after, then settles.
    /// </summary>
    public float HeightLag = 0.22f;

    /// <summary>Extra width per unit of height still to come, so a swelling jelly bulges.</summary>
    public float Bulge = 0.6f;

    public float MaxSquash = 0.3f;
    public float MaxLean = 14f;

    private Player? _player;
    private Player.State _state;
    private bool _primed;
    private Vector3 _lastPosition;
    private Vector3 _velocity;
    private Vector3 _acceleration;
    private float _lastScale;
    private float _shownHeight = 1f;
    private float _squash;
    private float _squashSpeed;
    private Vector2 _lean;
    private Vector2 _leanSpeed;

    /// <summary>Current squash: above 0 taller and thinner, below 0 flatter and wider.</summary>
    public float Squash => _squash;

    /// <summary>Current lean in degrees: x pitch, y roll.</summary>
    public Vector2 Lean => _lean;

    /// <summary>Gives the jelly a squash speed of its own (a bump, a gulp).</summary>
    public void Kick(float speed) => _squashSpeed += speed;

    /// <summary>The pulse of an eat: a short squash, then a wobble back.</summary>
    public void Gulp() => Kick(-GulpKick);

    /// <summary>Height over width of the jelly's own scale, 1 at rest: below 1 while it swells.</summary>
    public float Aspect => Node.LocalScale.X > 0f ? Node.LocalScale.Y / Node.LocalScale.X : 1f;

    protected override void Start() => _player = Character?.GetComponent<Player>();

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (Character is not { IsAlive: true } character || dt <= 0f)
        {
            return;
        }

        var position = character.Position;
        var scale = character.LocalScale.X;
        if (!_primed || Vector3.Distance(position, _lastPosition) > TeleportDistance)
        {
            Prime(position, scale);
            return;
        }

        // Physics steps and frames do not line up, so the raw frame velocity jitters; smooth it.
        var smoothing = 1f - MathF.Exp(-dt / 0.08f);
        var velocity = Vector3.Lerp(_velocity, (position - _lastPosition) / dt, smoothing);
        _acceleration = Vector3.Lerp(_acceleration, (velocity - _velocity) / dt, smoothing);
        if (_velocity.Y < -1f && velocity.Y > _velocity.Y)
        {
            _squashSpeed -= LandingGain * (velocity.Y - _velocity.Y);
        }

        if (scale > 0f && _lastScale > 0f)
        {
            _squashSpeed -= GrowGain * MathF.Abs(scale - _lastScale) / _lastScale;
        }

        if (_player is { } player && player.curState != _state)
        {
            _state = player.curState;
            _squashSpeed -= StateKick;
        }

        // The lean lags behind: sideways acceleration tips the top away, forward tips it back; and
        // like a runner it leans into the way it is steered.
        var right = Vector3.Dot(_acceleration, character.Right);
        var forward = Vector3.Dot(_acceleration, character.Forward);
        var sideways = Vector3.Dot(velocity, character.Right);
        var leanTarget = new Vector2(
            Math.Clamp(-forward * ForwardLeanGain, -MaxLean, MaxLean),
            Math.Clamp((right * LeanGain) - (sideways * SteerLeanGain), -MaxLean, MaxLean));
        _shownHeight += (scale - _shownHeight) * (1f - MathF.Exp(-dt / HeightLag));

        Spring(ref _squash, ref _squashSpeed, 0f, dt);
        Spring(ref _lean.X, ref _leanSpeed.X, leanTarget.X, dt);
        Spring(ref _lean.Y, ref _leanSpeed.Y, leanTarget.Y, dt);
        _squash = Math.Clamp(_squash, -MaxSquash, MaxSquash);

        _velocity = velocity;
        _lastPosition = position;
        _lastScale = scale;
        Apply(scale > 0f ? _shownHeight / scale : 1f);
    }

    private void Prime(Vector3 position, float scale)
    {
        _primed = true;
        _lastPosition = position;
        _lastScale = scale;
        _velocity = Vector3.Zero;
        _acceleration = Vector3.Zero;
        _state = _player?.curState ?? default;
        _shownHeight = scale;
    }

    private void Spring(ref float value, ref float speed, float target, float dt)
    {
        // Semi-implicit Euler in small slices, stable for any frame length the loop allows.
        var slices = (int)MathF.Ceiling(dt / 0.01f);
        var h = dt / slices;
        for (var i = 0; i < slices; i++)
        {
            speed += ((Stiffness * (target - value)) - (Damping * speed)) * h;
            value += speed * h;
        }
    }

    private void Apply(float height)
    {
        // Volume stays about the same: taller means thinner.
        var tall = 1f + _squash;
        var wide = 1f / MathF.Sqrt(tall);
        var bulge = 1f + (Bulge * MathF.Max(0f, 1f - height));
        Node.LocalScale = new Vector3(wide * bulge, tall * height, wide * bulge);
        Node.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(_lean.X, 0f, _lean.Y));
    }
}
