using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Shows the winning <see cref="VirtualCamera"/> through the main <see cref="Camera"/>: picks it,
/// blends to it when the choice changes, and adds camera impulses on top.
/// </summary>
public sealed class CameraBrain : ICamerasSystem, IWorldAware
{
    private const int MaxImpulses = 16;

    private readonly List<VirtualCamera> _cameras = [];
    private readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    private World? _world;
    private long _activations;
    private int _impulseCount;

    // The blend: from a live camera, or from a frozen pose when the source is gone or itself blending.
    private VirtualCamera? _from;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds of a blend when the new camera does not set its own.</summary>
    public float DefaultBlendTime { get; set; } = 1f;

    /// <summary>The camera shown now, or the one being blended to.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f;

    /// <summary>Pose given to the render camera in the last frame, shake included.</summary>
    public Vector3 OutputPosition { get; private set; }

    public Quaternion OutputRotation { get; private set; } = Quaternion.Identity;

    public float OutputFieldOfView { get; private set; } = 60f;

    /// <summary>The shake added to the position in the last frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Impulses still shaking the camera.</summary>
    public int ActiveImpulses => _impulseCount;

    void IWorldAware.Attach(World world) => _world = world;

    void ICamerasSystem.Cameras(float deltaTime)
    {
        var best = PickBest();
        if (best != ActiveCamera)
        {
            Switch(best);
        }
        else if (IsBlending)
        {
            _blendElapsed += deltaTime;
        }

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var fov = 60f;
        if (ActiveCamera is { } active)
        {
            active.UpdateState(deltaTime);
            position = active.StatePosition;
            rotation = active.StateRotation;
            fov = active.FieldOfView;
            if (IsBlending)
            {
                if (_from is { IsActiveAndEnabled: true } from)
                {
                    from.UpdateState(deltaTime);
                    _fromPosition = from.StatePosition;
                    _fromRotation = from.StateRotation;
                    _fromFov = from.FieldOfView;
                }

                // A hair of slack so a blend of n exact frames ends on frame n despite float sums.
                var t = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
                if (_blendElapsed >= _blendDuration - 1e-4f)
                {
                    EndBlend();
                }
                else
                {
                    var w = t * t * (3f - (2f * t));
                    position = Vector3.Lerp(_fromPosition, position, w);
                    rotation = Quaternion.Slerp(_fromRotation, rotation, w);
                    fov = MathUtil.LerpUnclamped(_fromFov, fov, w);
                }
            }
        }

        var (shake, tilt) = StepImpulses(deltaTime);
        if (ActiveCamera is null)
        {
            // Nothing to place: the game owns the render camera.
            ShakeOffset = Vector3.Zero;
            return;
        }

        ShakeOffset = shake;
        OutputPosition = position + shake;
        OutputRotation = tilt == Vector3.Zero ? rotation : rotation * MathUtil.FromEulerDegrees(tilt);
        OutputFieldOfView = fov;
        if (_world?.FindMainCamera() is { } camera)
        {
            camera.Node.Position = OutputPosition;
            camera.Node.Rotation = OutputRotation;
            camera.FieldOfView = OutputFieldOfView;
        }
    }

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void AddImpulse(float force, float amplitude, float rotationAmplitude, float duration, float frequency)
    {
        var index = _impulseCount < MaxImpulses ? _impulseCount++ : OldestImpulse();
        _impulses[index] = new Impulse
        {
            Force = force,
            Amplitude = amplitude,
            RotationAmplitude = rotationAmplitude,
            Duration = duration,
            Frequency = frequency,
            PhaseX = Rng.Range(0f, MathF.Tau),
            PhaseY = Rng.Range(0f, MathF.Tau),
            PhaseZ = Rng.Range(0f, MathF.Tau),
        };
    }

    private VirtualCamera? PickBest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder))
            {
                best = c;
            }
        }

        return best;
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = ActiveCamera;
        var wasBlending = IsBlending;
        ActiveCamera = next;
        if (next is null)
        {
            EndBlend();
            return;
        }

        // A camera that was not shown starts where it wants to be, undamped.
        next.HasState = false;
        var duration = next.BlendTime >= 0f ? next.BlendTime : DefaultBlendTime;
        // A camera being removed (its course unloaded) leaves no view worth easing out of: cut.
        if (previous is null || duration <= 0f || IsBeingRemoved(previous))
        {
            EndBlend();
            return;
        }

        // Blend from what the screen shows now. Only a settled, still-enabled camera keeps moving while we leave it.
        _from = !wasBlending && previous.IsActiveAndEnabled ? previous : null;
        _fromPosition = OutputPosition - ShakeOffset;
        _fromRotation = OutputRotation;
        _fromFov = OutputFieldOfView;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    // Removal takes effect at the end of the frame; until then only the destroyed root is marked.
    private static bool IsBeingRemoved(VirtualCamera camera)
    {
        if (!camera.IsAlive)
        {
            return true;
        }

        for (var node = camera.Node; node is not null; node = node.Parent)
        {
            if (node.IsDestroying)
            {
                return true;
            }
        }

        return false;
    }

    private void EndBlend()
    {
        _from = null;
        _blendDuration = 0f;
        _blendElapsed = 0f;
    }

    private (Vector3 Offset, Vector3 Tilt) StepImpulses(float dt)
    {
        var offset = Vector3.Zero;
        var tilt = Vector3.Zero;
        for (var i = 0; i < _impulseCount;)
        {
            ref var impulse = ref _impulses[i];
            impulse.Age += dt;
            if (impulse.Age >= impulse.Duration)
            {
                _impulses[i] = _impulses[--_impulseCount];
                continue;
            }

            var fade = 1f - (impulse.Age / impulse.Duration);
            var envelope = fade * fade * impulse.Force;
            var w = MathF.Tau * impulse.Frequency * impulse.Age;

            // Two incommensurate sines per axis read as noise rather than a hum.
            var n = new Vector3(
                Noise(w, impulse.PhaseX),
                Noise(w * 1.13f, impulse.PhaseY),
                Noise(w * 0.91f, impulse.PhaseZ));
            offset += n * (impulse.Amplitude * envelope);
            tilt += new Vector3(n.Y, 0f, n.X) * (impulse.RotationAmplitude * envelope);
            i++;
        }

        return (offset, tilt);
    }

    private static float Noise(float w, float phase) => (0.65f * MathF.Sin(w + phase)) + (0.35f * MathF.Sin((2.37f * w) + (1.7f * phase)));

    private int OldestImpulse()
    {
        var oldest = 0;
        for (var i = 1; i < _impulseCount; i++)
        {
            if (_impulses[i].Age > _impulses[oldest].Age)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private struct Impulse
    {
        public float Force;
        public float Amplitude;
        public float RotationAmplitude;
        public float Duration;
        public float Frequency;
        public float Age;
        public float PhaseX;
        public float PhaseY;
        public float PhaseZ;
    }
}
