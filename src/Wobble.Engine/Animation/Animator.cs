/*
 * Compiles the authored states once into channels, one per animated node and property, and tracks
 * that write to a channel by index. Bind does this lazily, and the public members go through it
 * before they use compiled data. Play and CrossFade only choose the state and set up the fade;
 * LateUpdate then advances the times and samples the pose onto the nodes. The pose arrays run
 * parallel to the channel list, so a slot means the same node and property in whichever state is
 * sampled, which is what lets two states blend slot by slot.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// Plays named states of keyframed local transforms on the nodes below it. <see cref="Play"/>
/// switches at once, <see cref="CrossFade"/> blends over a fraction of the target state's length.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Shared by all states; a channel's index is also its slot in _pose and _from.
    /// </summary>
    private readonly List<Channel> _channels = [];
    private CompiledState[] _states = [];
    private Vector4[] _pose = [];
    /// <summary>
    /// The side a fade blends from: sampled again on each Sample from the state left, or held still
    /// when _fromFrozen is set.
    /// </summary>
    private Vector4[] _from = [];
    private bool _bound;

    /// <summary>
    /// Index into _states, -1 when none is playing.
    /// </summary>
    private int _current = -1;
    /// <summary>
    /// Seconds into the present play, kept within the state's length by Wrap.
    /// </summary>
    private float _time;
    private int _loops;

    // The fade: from a still-playing state, or from a frozen pose when a fade was interrupted.
    private int _previous = -1;
    private float _previousTime;
    private bool _fromFrozen;
    private float _fadeElapsed;
    /// <summary>
    /// In seconds; a value above 0 is what marks a fade as running.
    /// </summary>
    private float _fadeDuration;

    /// <summary>
    /// Read only while binding. Later changes to the states, their clips or keys take effect after
    /// Rebind.
    /// </summary>
    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The state entered when the animator binds; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing (or faded to), "" when there is none.</summary>
    public string CurrentStateName => Bind() && _current >= 0 ? _states[_current].Name : "";

    /// <summary>Plays of the current state so far: the fraction of the current play plus whole loops. A one-shot state stops at 1.</summary>
    public float NormalizedTime => Bind() && _current >= 0 && _states[_current].Length > 0f ? _loops + (_time / _states[_current].Length) : 0f;

    /// <summary>Seconds of one play of the current state.</summary>
    public float CurrentStateLength => Bind() && _current >= 0 ? _states[_current].Length : 0f;

    public bool IsInTransition => _fadeDuration > 0f;

    /// <summary>
    /// Unlike Play and CrossFade, a missing name logs no warning here.
    /// </summary>
    public bool HasState(string stateName) => Bind() && Find(stateName) >= 0;

    /// <summary>Switches to the state at once, from <paramref name="normalizedTime"/> of it.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var index = Resolve(stateName);
        if (index < 0)
        {
            return;
        }

        EndFade();
        Enter(index, normalizedTime);
    }

    /// <summary>
    /// Blends to the state over <paramref name="normalizedTransitionDuration"/> of its length,
    /// starting it from the beginning; the state left keeps playing under the blend.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration)
    {
        var index = Resolve(stateName);
        if (index < 0)
        {
            return;
        }

        // The fraction becomes seconds of the target clip: 0.25 of a 2 second clip fades over 0.5
        // seconds. A target of zero length, or no state to leave, switches at once.
        var duration = normalizedTransitionDuration * _states[index].Length;
        if (duration <= 0f || _current < 0)
        {
            EndFade();
            Enter(index, 0f);
            return;
        }

        if (IsInTransition)
        {
            // Leaving a fade halfway: blend on from what is shown.
            Array.Copy(_pose, _from, _pose.Length);
            // A frozen fade has no state to keep playing, so _previous is -1 and must not be used
            // as an index while this is set.
            _fromFrozen = true;
            _previous = -1;
        }
        else
        {
            _fromFrozen = false;
            // The old state and time must be saved before Enter overwrites them. They are kept
            // apart from the current ones, so a state can also fade into a fresh start of itself.
            _previous = _current;
            _previousTime = _time;
        }

        _fadeElapsed = 0f;
        _fadeDuration = duration;
        Enter(index, 0f);
    }

    /// <summary>Compiles the states again and takes the present local transforms as the rest pose.</summary>
    public void Rebind()
    {
        // Read before the reset below, because indices may shift when the states are compiled
        // again; the name finds the state afterwards.
        var name = CurrentStateName;
        var (time, loops) = (_time, _loops);
        EndFade();
        // With no current state, Bind enters the default one, which remains if the old name is
        // gone. A running fade is dropped.
        _current = -1;
        _bound = false;
        Bind();
        var index = Find(name);
        if (index >= 0)
        {
            _current = index;
            (_time, _loops) = (time, loops);
            // The clip may have become shorter, so the kept time is brought back into its range.
            Wrap(_states[index], ref _time, ref _loops);
        }
    }

    /// <summary>Applies the pose of the present time now, without advancing it.</summary>
    public void Sample()
    {
        if (!Bind() || _current < 0)
        {
            return;
        }

        // The target state is sampled into _pose, and the fade then blends over it in place, so
        // _pose ends up holding what is shown. CrossFade relies on that when it freezes a fade.
        SampleState(_current, _time, _pose);
        if (IsInTransition)
        {
            if (!_fromFrozen)
            {
                SampleState(_previous, _previousTime, _from);
            }

            // 0 shows only the pose left and 1 only the target: 0.1 seconds into a 0.4 second fade
            // gives 0.25.
            var w = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            for (var i = 0; i < _pose.Length; i++)
            {
                // Rotation slots hold quaternions, which need a spherical blend to remain
                // rotations; position and scale blend by component.
                _pose[i] = _channels[i].Property == AnimatedProperty.Rotation
                    ? ToVector(Quaternion.Slerp(ToQuaternion(_from[i]), ToQuaternion(_pose[i]), w))
                    : Vector4.Lerp(_from[i], _pose[i], w);
            }
        }

        for (var i = 0; i < _channels.Count; i++)
        {
            var channel = _channels[i];
            // A destroyed node keeps its channel, since removing it would shift the slots that
            // compiled tracks refer to.
            if (!channel.Node.IsAlive)
            {
                continue;
            }

            // A value that did not change is not written: a write moves the node's placement
            // version, which has physics pose its colliders again and the renderer recompute it.
            var v = _pose[i];
            var xyz = new Vector3(v.X, v.Y, v.Z);
            var node = channel.Node;
            switch (channel.Property)
            {
                case AnimatedProperty.Position when node.LocalPosition != xyz: node.LocalPosition = xyz; break;
                case AnimatedProperty.Rotation when ToQuaternion(v) is var q && node.LocalRotation != q: node.LocalRotation = q; break;
                case AnimatedProperty.Scale when node.LocalScale != xyz: node.LocalScale = xyz; break;
            }
        }
    }

    protected internal override void Awake() => Bind();

    /// <summary>Compiles the states now if they are not yet: a scene calls it at load for animators first played later, under nodes still hidden.</summary>
    public void Prepare() => Bind();

    protected internal override void LateUpdate()
    {
        if (!Bind() || _current < 0)
        {
            return;
        }

        // Time moves before the pose is taken, so the frame shows the advanced time.
        Advance(World.Clock.DeltaTime * Speed);
        Sample();
    }

    /// <summary>
    /// Steps the current state and, during a fade, the state being left, each at its own speed.
    /// </summary>
    private void Advance(float dt)
    {
        var state = _states[_current];
        var step = dt * state.Speed;
        _time += step;
        Wrap(state, ref _time, ref _loops);
        if (!IsInTransition)
        {
            return;
        }

        // The fade runs on the target state's scaled time, like its clip: at state speed 2, a dt
        // of 0.1 moves both by 0.2. The fade thus covers the same part of the clip at a higher
        // speed.
        _fadeElapsed += step;
        if (_fadeElapsed >= _fadeDuration)
        {
            EndFade();
            return;
        }

        if (!_fromFrozen)
        {
            var previous = _states[_previous];
            var ignored = 0;
            _previousTime += dt * previous.Speed;
            Wrap(previous, ref _previousTime, ref ignored);
        }
    }

    /// <summary>
    /// Brings a time back into the clip. For a looping length of 2, time 5 becomes 1 with two loops
    /// added, and time -0.5 becomes 1.5 with one loop taken off, though never below 0. A one-shot
    /// clip is clamped and its loop count left alone.
    /// </summary>
    private static void Wrap(CompiledState state, ref float time, ref int loops)
    {
        if (state.Length <= 0f)
        {
            time = 0f;
            return;
        }

        if (!state.Loop)
        {
            time = Math.Clamp(time, 0f, state.Length);
            return;
        }

        // A time exactly at the end counts as the start of the next play.
        while (time >= state.Length)
        {
            time -= state.Length;
            loops++;
        }

        while (time < 0f)
        {
            time += state.Length;
            loops = Math.Max(0, loops - 1);
        }
    }

    private void Enter(int index, float normalizedTime)
    {
        _current = index;
        _loops = 0;
        // Whole numbers count as loops already played: 2.25 on a looping 4 second clip gives 9
        // seconds, which wraps to time 1 and 2 loops. A one-shot clip stops at its end instead.
        _time = normalizedTime * _states[index].Length;
        Wrap(_states[index], ref _time, ref _loops);
    }

    /// <summary>
    /// _previousTime and _from may stay stale, since they are read only during a fade and CrossFade
    /// sets up the one it needs.
    /// </summary>
    private void EndFade()
    {
        _fadeDuration = 0f;
        _fadeElapsed = 0f;
        _previous = -1;
        _fromFrozen = false;
    }

    private int Resolve(string stateName)
    {
        // A dead animator that was never bound finds nothing, and the warning then avoids reading
        // its name.
        var index = Bind() ? Find(stateName) : -1;
        if (index < 0)
        {
            Log.Warning($"Animator on '{(IsAlive ? Name : "?")}' has no state '{stateName}'.");
        }

        return index;
    }

    private int Find(string stateName)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            // Case matters, and the first of two states with the same name wins.
            if (string.Equals(_states[i].Name, stateName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void SampleState(int index, float time, Vector4[] into)
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            // Starting from the rest pose returns properties this state does not animate to rest,
            // instead of leaving them where another state put them. If two tracks share a channel,
            // the later one wins.
            into[i] = _channels[i].Rest;
        }

        foreach (var track in _states[index].Tracks)
        {
            into[track.Channel] = track.Property == AnimatedProperty.Rotation
                ? ToVector(track.EvaluateRotation(time))
                : new Vector4(track.Evaluate(time), 0f);
        }
    }

    /// <summary>
    /// Compiles on first use and returns whether compiled data is available. It is false only for
    /// an animator that is not alive and was not bound before.
    /// </summary>
    private bool Bind()
    {
        if (_bound)
        {
            return true;
        }

        if (!IsAlive)
        {
            return false;
        }

        _bound = true;
        _channels.Clear();
        var states = new List<CompiledState>();
        foreach (var state in States)
        {
            if (state is null)
            {
                continue;
            }

            // A state without a clip can still be played: it has no tracks, so the channels hold
            // their rest values for the default length.
            var clip = state.Clip ?? new AnimationClip();
            var tracks = new List<CompiledTrack>();
            foreach (var track in clip.Tracks)
            {
                if (Compile(state.Name, clip, track) is { } compiled)
                {
                    tracks.Add(compiled);
                }
            }

            // A negative length counts as 0, which Wrap treats as a clip standing at time 0.
            states.Add(new CompiledState(state.Name, MathF.Max(0f, clip.Length), clip.Loop, state.Speed, [.. tracks]));
        }

        _states = [.. states];
        // The arrays can be sized only now, because compiling the tracks is what adds the
        // channels.
        _pose = new Vector4[_channels.Count];
        _from = new Vector4[_channels.Count];
        for (var i = 0; i < _channels.Count; i++)
        {
            _pose[i] = _channels[i].Rest;
        }

        if (_current < 0 && _states.Length > 0)
        {
            var entry = DefaultState.Length > 0 ? Find(DefaultState) : 0;
            if (entry < 0)
            {
                Log.Warning($"Animator on '{Name}' has no default state '{DefaultState}'; it starts in '{_states[0].Name}'.");
                entry = 0;
            }

            Enter(entry, 0f);
        }

        return true;
    }

    /// <summary>
    /// Resolves one track's node and copies its keys in time order. Returns null when the track
    /// cannot be used; the rest of the state still plays. The channel is requested last, so a
    /// rejected track leaves none behind.
    /// </summary>
    private CompiledTrack? Compile(string stateName, AnimationClip clip, AnimationTrack track)
    {
        var path = track.Path ?? "";
        var node = Node.Find(path);
        if (node is null)
        {
            Log.Warning($"Animator on '{Name}': state '{stateName}' animates '{path}', which is not below it.");
            return null;
        }

        var keys = track.Keys ?? [];
        var times = new List<float>(keys.Length);
        var values = new List<Vector3>(keys.Length);
        foreach (var key in keys)
        {
            if (key is not { Length: 4 })
            {
                Log.Warning($"Animator on '{Name}': state '{stateName}', track '{path}' {track.Property}: a key is not [time, x, y, z]; the track is skipped.");
                return null;
            }

            var at = times.Count;
            // Keys may be authored in any order, and the search later needs them sorted. A key
            // moves only past strictly later ones, so keys at equal times keep their authored
            // order: with times 0 and 2, a key at 1 goes between them and another at 2 goes last.
            while (at > 0 && times[at - 1] > key[0])
            {
                at--;
            }

            times.Insert(at, key[0]);
            values.Insert(at, new Vector3(key[1], key[2], key[3]));
        }

        // Evaluation reads the first key unconditionally, so an empty track must not get through.
        if (times.Count == 0)
        {
            return null;
        }

        var channel = ChannelFor(node, track.Property);
        var compiled = new CompiledTrack(channel, track.Property, track.Interpolation, [.. times], [.. values], clip.Loop, clip.Length);
        if (track.Property == AnimatedProperty.Rotation)
        {
            compiled.BakeRotations();
        }

        return compiled;
    }

    /// <summary>
    /// Finds the slot for a node's property, or adds one with the present local value as its rest.
    /// States animating the same property thereby share a slot.
    /// </summary>
    private int ChannelFor(Node node, AnimatedProperty property)
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            if (_channels[i].Node == node && _channels[i].Property == property)
            {
                return i;
            }
        }

        var rest = property switch
        {
            AnimatedProperty.Position => new Vector4(node.LocalPosition, 0f),
            AnimatedProperty.Rotation => ToVector(node.LocalRotation),
            _ => new Vector4(node.LocalScale, 0f),
        };
        _channels.Add(new Channel(node, property, rest));
        return _channels.Count - 1;
    }

    /// <summary>
    /// Lets rotations share the Vector4 pose arrays with positions and scales, whose W is 0.
    /// </summary>
    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private readonly record struct Channel(Node Node, AnimatedProperty Property, Vector4 Rest);

    private sealed record CompiledState(string Name, float Length, bool Loop, float Speed, CompiledTrack[] Tracks);

    private sealed class CompiledTrack
    {
        private readonly float[] _times;
        private readonly Vector3[] _values;
        /// <summary>
        /// Change per second at the keys; used only by smooth tracks.
        /// </summary>
        private readonly Vector3[] _slopes;
        private readonly bool _smooth;

        public CompiledTrack(int channel, AnimatedProperty property, KeyInterpolation interpolation, float[] times, Vector3[] values, bool loop, float length)
        {
            Channel = channel;
            Property = property;
            _times = times;
            _values = values;
            // With two keys or fewer, a smooth track is evaluated as a linear one.
            _smooth = interpolation == KeyInterpolation.Smooth && times.Length > 2;
            _slopes = new Vector3[times.Length];
            if (!_smooth)
            {
                return;
            }

            var n = times.Length;
            for (var i = 1; i < n - 1; i++)
            {
                var span = times[i + 1] - times[i - 1];
                // The slope between the two neighbours: keys at 0, 1 and 3 seconds with values 0,
                // 2 and 6 give the middle key (6 - 0) / 3 = 2 per second. Neighbours at the same
                // time give zero instead of a division by zero.
                _slopes[i] = span > 0f ? (values[i + 1] - values[i - 1]) / span : Vector3.Zero;
            }

            // A loop whose first and last keys meet runs through the seam without a kink.
            var seamless = loop && times[0] == 0f && MathF.Abs(times[n - 1] - length) < 1e-5f && values[0] == values[n - 1];
            if (seamless)
            {
                // Measures across the seam, from the key before the last to the one after the
                // first: with keys at 0, 1, 3 and 4 and length 4, that is 1 + (4 - 3) = 2. Without
                // a seamless loop both end slopes stay zero. The keys must match exactly, so
                // rotation keys of 0 and 360 degrees do not count as meeting.
                var span = times[1] + (length - times[n - 2]);
                _slopes[0] = _slopes[n - 1] = span > 0f ? (values[1] - values[n - 2]) / span : Vector3.Zero;
            }
        }

        public int Channel { get; }

        public AnimatedProperty Property { get; }

        // Rotation keys are authored as Euler degrees; the Euler curve is turned into rotations once
        // here, sampled finely enough that a blend between neighbours stays on it (a quarter turn
        // is many samples), so playing needs no angle conversion per frame.
        private const float DegreesPerSample = 10f;
        /// <summary>
        /// A smooth curve can bend even between equal keys, so the change in degrees alone would
        /// give too few samples.
        /// </summary>
        private const int SmoothSamplesPerSpan = 4;
        private float[] _rotationTimes = [];
        private Quaternion[] _rotations = [];

        /// <summary>
        /// Must run before EvaluateRotation, which reads only the baked arrays; Compile calls it
        /// for rotation tracks.
        /// </summary>
        public void BakeRotations()
        {
            var times = new List<float> { _times[0] };
            var rotations = new List<Quaternion> { MathUtil.FromEulerDegrees(_values[0]) };
            for (var i = 1; i < _times.Length; i++)
            {
                var delta = Vector3.Abs(_values[i] - _values[i - 1]);
                var degrees = MathF.Max(delta.X, MathF.Max(delta.Y, delta.Z));
                // The axis that turns furthest decides: 90 degrees gives 9 pieces, and 15 degrees
                // gives 2 on a linear track but 4 on a smooth one.
                var pieces = Math.Max(_smooth ? SmoothSamplesPerSpan : 1, (int)MathF.Ceiling(degrees / DegreesPerSample));
                var from = _times[i - 1];
                var span = _times[i] - from;
                for (var k = 1; k <= pieces; k++)
                {
                    // The last piece takes the key's own time and value, so rounding cannot move
                    // the curve off its keys.
                    var t = k == pieces ? _times[i] : from + (span * k / pieces);
                    var q = MathUtil.FromEulerDegrees(k == pieces ? _values[i] : Evaluate(t));

                    // Neighbours on the same side, so a blend between them takes the short way.
                    if (Quaternion.Dot(q, rotations[^1]) < 0f)
                    {
                        // A quaternion and its negative are the same rotation, so flipping the
                        // sign changes only the path of the blend.
                        q = -q;
                    }

                    times.Add(t);
                    rotations.Add(q);
                }
            }

            _rotationTimes = [.. times];
            _rotations = [.. rotations];
        }

        public Quaternion EvaluateRotation(float time)
        {
            var (lo, hi) = Bracket(_rotationTimes, time);
            var h = _rotationTimes[hi] - _rotationTimes[lo];
            // Samples lie close together, so a normalized linear blend is enough here. A zero
            // width means the time is outside the samples, or on a single one, and that sample is
            // returned.
            return h <= 0f ? _rotations[hi] : Quaternion.Lerp(_rotations[lo], _rotations[hi], (time - _rotationTimes[lo]) / h);
        }

        // The keys on either side of the time; both the first or both the last outside the keys.
        private static (int Lo, int Hi) Bracket(float[] times, float time)
        {
            // Needs at least one time, in ascending order.
            var last = times.Length - 1;
            if (time <= times[0])
            {
                return (0, 0);
            }

            if (time >= times[last])
            {
                return (last, last);
            }

            int lo = 0, hi = last;
            // Keeps times[lo] <= time < times[hi] while halving: for times 0, 1, 2, 5 and time
            // 1.5, the pair goes from (0, 3) to (1, 3) to (1, 2). Among inner keys at equal times,
            // lo ends on the last, so the value jumps there.
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (times[mid] <= time)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            return (lo, hi);
        }

        public Vector3 Evaluate(float time)
        {
            var (lo, hi) = Bracket(_times, time);
            var h = _times[hi] - _times[lo];
            // Outside the keys both indices are the same, so the first or last value is held.
            if (h <= 0f)
            {
                return _values[hi];
            }

            var s = (time - _times[lo]) / h;
            if (!_smooth)
            {
                return Vector3.Lerp(_values[lo], _values[hi], s);
            }

            var s2 = s * s;
            var s3 = s2 * s;
            // A cubic Hermite curve: it meets both key values and their slopes. Slopes are per
            // second and s runs from 0 to 1, hence the factor h. Halfway, the values weigh 0.5
            // each and the slopes h/8 and -h/8.
            return (((2f * s3) - (3f * s2) + 1f) * _values[lo])
                + ((s3 - (2f * s2) + s) * h * _slopes[lo])
                + (((-2f * s3) + (3f * s2)) * _values[hi])
                + ((s3 - s2) * h * _slopes[hi]);
        }
    }
}
