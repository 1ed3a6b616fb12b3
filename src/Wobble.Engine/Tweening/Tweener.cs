/*
 * Animates one node property, one colour or fill target, or one value behind a getter and setter.
 * Init arms a pooled instance; the inherited GoTo then runs Begin once, at the first step past the
 * delay or a forced end, to fix the start and end, and Render on each step to turn a cycle number
 * and a time into an eased value. Rotations go through BeginRotation and RotationAt, punches
 * through PunchOffset, and the rest blend _start and _end before Apply writes the result. The kind
 * decides which target, getter or setter must be present, and the casts rely on that.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// One value driven from a start to an end. Every kind keeps its values in a Vector4 (rotations in
/// quaternions), so stepping needs no boxing and no delegates for the node kinds.
/// </summary>
internal sealed class Tweener : TweenCore
{
    /// <summary>
    /// Single-number kinds use only X and leave the rest zero, so one vector formula serves them
    /// too.
    /// </summary>
    private Vector4 _start;
    /// <summary>
    /// For rotations this holds the four quaternion components of the end, not a vector to blend.
    /// </summary>
    private Vector4 _end;
    private Quaternion _qStart;
    /// <summary>
    /// Radians between 0 and pi, because BeginRotation first picks the form with non-negative W.
    /// </summary>
    private float _deltaAngle;
    private Vector3 _deltaAxis;

    public Tweener(TweenRunner runner)
        : base(runner)
    {
    }

    public TweenKind Kind { get; private set; }

    public int Axis { get; private set; }

    public float Length { get; set; }

    public Ease Ease { get; set; }

    /// <summary>
    /// Read only while Begin runs, so a change after the start has no effect until Begin runs
    /// again.
    /// </summary>
    public bool Relative { get; set; }

    /// <summary>The end value as given (an offset when relative).</summary>
    public Vector4 EndInput { get; set; }

    public Quaternion RotationEndInput { get; set; }

    public Node? TargetNode { get; private set; }

    public object? Target { get; private set; }

    public Delegate? Getter { get; private set; }

    public Delegate? Setter { get; private set; }

    public int Vibrations { get; set; }

    public float Elasticity { get; set; }

    public override double Duration => Length;

    public void Init(TweenKind kind, float duration, Node? node, object? target, Delegate? getter, Delegate? setter, int axis = 0)
    {
        // A pooled instance carries old settings, so they are written again here. EndInput and
        // RotationEndInput are left alone: the creator must set the one its kind uses before Begin
        // runs.
        Revive();
        Kind = kind;
        Axis = axis;
        Length = Math.Max(0f, duration);
        // PunchOffset shapes a punch by itself; a curved ease would bunch its swings together.
        Ease = kind is TweenKind.PunchScale or TweenKind.PunchPosition ? Ease.Linear : Tween.DefaultEase;
        Relative = false;
        TargetNode = node;
        Target = target;
        Getter = getter;
        Setter = setter;
        Vibrations = 10;
        Elasticity = 1f;
    }

    public override void Reset()
    {
        base.Reset();
        TargetNode = null;
        Target = null;
        Getter = null;
        Setter = null;
    }

    protected override void Begin()
    {
        var node = TargetNode;
        switch (Kind)
        {
            // Returns before the vector end is computed below, since BeginRotation resolves
            // Relative with a quaternion product and stores its own _end.
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                BeginRotation(Kind == TweenKind.Rotation ? node!.Rotation : node!.LocalRotation);
                return;
            case TweenKind.Position:
                _start = V4(node!.Position);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
                _start = V4(node!.LocalPosition);
                break;
            case TweenKind.PositionAxis:
                _start = new Vector4(Component(node!.Position, Axis), 0, 0, 0);
                break;
            case TweenKind.LocalPositionAxis:
                _start = new Vector4(Component(node!.LocalPosition, Axis), 0, 0, 0);
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                _start = V4(node!.LocalScale);
                break;
            case TweenKind.ScaleAxis:
                _start = new Vector4(Component(node!.LocalScale, Axis), 0, 0, 0);
                break;
            case TweenKind.Color:
                _start = ((IColorTarget)Target!).Color.ToVector4();
                break;
            case TweenKind.Alpha:
                _start = new Vector4(((IColorTarget)Target!).Color.A, 0, 0, 0);
                break;
            case TweenKind.Fill:
                _start = new Vector4(((IFillTarget)Target!).FillAmount, 0, 0, 0);
                break;
            // The kind fixes the delegate's exact type. A failing cast or getter throws out of
            // GoTo, and the runner's frame pass then ends this tween.
            case TweenKind.Float:
                _start = new Vector4(((Func<float>)Getter!)(), 0, 0, 0);
                break;
            case TweenKind.Vector2:
                var v2 = ((Func<Vector2>)Getter!)();
                _start = new Vector4(v2.X, v2.Y, 0, 0);
                break;
            case TweenKind.Vector3:
                _start = V4(((Func<Vector3>)Getter!)());
                break;
            case TweenKind.Vector4:
                _start = ((Func<Vector4>)Getter!)();
                break;
            case TweenKind.ColorValue:
                _start = ((Func<Color>)Getter!)().ToVector4();
                break;
        }

        // Start 2 with EndInput 3 ends at 5 when relative, otherwise at 3. Punches ignore _end and
        // use EndInput as their strength.
        _end = Relative ? _start + EndInput : EndInput;
    }

    protected override bool Render(int loop, double t)
    {
        // A zero length cannot be divided by, so such a tween counts as being at its end.
        var p = Length > 0f ? (float)(t / Length) : 1f;
        // Odd cycles run backwards: with two cycles the last is loop 1 at p = 1, which becomes 0,
        // so the tween finishes where it began.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            p = 1f - p;
        }

        var e = Easing.Evaluate(Ease, p);
        // Incremental loops add the whole change once per finished cycle: from 0 to 10, loop 2 at
        // e = 0.5 gives 10 * 2.5 = 25.
        var cycles = LoopType == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Rotation:
                TargetNode!.Rotation = RotationAt(e + cycles);
                return true;
            case TweenKind.LocalRotation:
                TargetNode!.LocalRotation = RotationAt(e + cycles);
                return true;
            // Swings around _start; cycles is not used, so incremental punches repeat like
            // restarting ones.
            case TweenKind.PunchScale:
            case TweenKind.PunchPosition:
                Apply(_start + (EndInput * PunchOffset(e)));
                return true;
        }

        Vector4 value;
        if (cycles == 0 && e == 1f)
        {
            // Land exactly on the end value; start + (end - start) can miss it by a rounding step.
            value = _end;
        }
        else if (cycles == 0 && e == 0f)
        {
            value = _start;
        }
        else
        {
            // Nothing clamps e, so a curve that exceeds 1 overshoots the end as intended by its
            // shape.
            var change = _end - _start;
            value = _start + (change * (e + cycles));
        }

        Apply(value);
        return true;
    }

    private void BeginRotation(Quaternion start)
    {
        _qStart = start;
        // Multiplying on the right makes a relative turn happen about the start's own axes.
        var end = Relative ? Quaternion.Normalize(start * RotationEndInput) : RotationEndInput;

        // Rotation from start to end in the start's frame; the positive-w form is the short way round.
        var delta = Quaternion.Normalize(Quaternion.Conjugate(start) * end);
        // A 270 degree turn has W of about -0.71; negated, it is 90 degrees the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        _deltaAngle = 2f * MathF.Atan2(sinHalf, delta.W);
        // With no turn there is no axis to normalise, and dividing would give NaN; any unit axis
        // serves for an angle near zero.
        _deltaAxis = sinHalf > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.UnitY;
        _end = new Vector4(end.X, end.Y, end.Z, end.W);
    }

    private Quaternion RotationAt(float amount)
    {
        // Returns the stored end without rounding. Incremental loops also pass here at loop 1 with
        // e = 0, exactly one turn in.
        if (amount == 1f)
        {
            return new Quaternion(_end.X, _end.Y, _end.Z, _end.W);
        }

        if (amount == 0f || _deltaAngle == 0f)
        {
            return _qStart;
        }

        // Scaling the angle (not slerp) keeps overshooting curves and incremental loops meaningful.
        var half = _deltaAngle * amount / 2f;
        // Quaternions take half the angle: a quarter turn at amount 0.5 gives half = pi/8.
        var step = new Quaternion(_deltaAxis * MathF.Sin(half), MathF.Cos(half));
        return _qStart * step;
    }

    /// <summary>A decaying oscillation over the punch's life: 0 at both ends, swings against the punch scaled by elasticity.</summary>
    private float PunchOffset(float p)
    {
        // An overshooting ease can push p outside 0 to 1; the offset is then zero instead of
        // swinging on past the ends.
        if (p >= 1f || p <= 0f)
        {
            return 0f;
        }

        // Counts half waves. With 10, p = 0.05 is the first peak at 0.95, and p = 0.15 the first
        // back swing at -0.85 with full elasticity.
        var swings = Math.Max(1, Vibrations);
        var wave = MathF.Sin(MathF.PI * swings * p);
        if (wave < 0f)
        {
            wave *= Math.Clamp(Elasticity, 0f, 1f);
        }

        return wave * (1f - p);
    }

    private void Apply(Vector4 v)
    {
        var node = TargetNode;
        switch (Kind)
        {
            case TweenKind.Position:
                node!.Position = V3(v);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
                node!.LocalPosition = V3(v);
                break;
            // Axis kinds read the current vector on each step and replace one component, so
            // separate tweens can drive X and Y of the same node together.
            case TweenKind.PositionAxis:
                node!.Position = WithComponent(node.Position, Axis, v.X);
                break;
            case TweenKind.LocalPositionAxis:
                node!.LocalPosition = WithComponent(node.LocalPosition, Axis, v.X);
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                node!.LocalScale = V3(v);
                break;
            case TweenKind.ScaleAxis:
                node!.LocalScale = WithComponent(node.LocalScale, Axis, v.X);
                break;
            case TweenKind.Color:
                ((IColorTarget)Target!).Color = Engine.Color.FromVector4(v);
                break;
            // Keeps the red, green and blue found at this step, so colour changes made elsewhere
            // survive a fade.
            case TweenKind.Alpha:
                var colorTarget = (IColorTarget)Target!;
                colorTarget.Color = colorTarget.Color with { A = v.X };
                break;
            case TweenKind.Fill:
                ((IFillTarget)Target!).FillAmount = v.X;
                break;
            case TweenKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(V3(v));
                break;
            case TweenKind.Vector4:
                ((Action<Vector4>)Setter!)(v);
                break;
            case TweenKind.ColorValue:
                ((Action<Color>)Setter!)(Engine.Color.FromVector4(v));
                break;
        }
    }

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Any axis other than 0 or 1 means Z; WithComponent must keep the same mapping, or a tween
    /// would read one axis and write another.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
