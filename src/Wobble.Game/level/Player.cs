using System.Collections;
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Level;

/// <summary>
/// The jelly character: its states, the idle routine of the start screen, the pull towards the
/// path point every physics step and the reset between runs. Contacts are in Player.Contacts.cs.
/// </summary>
public partial class Player : Component
{
    public enum State
    {
        OpenIdle = 0,
        Idle = 1,
        Run = 2,
        Die = 3,
        ReadyGO = 4,
        Victory = 5,
    }

    // The idle sequence of the start screen, one entry per step; step 4 has no voice line.
    private static readonly string[] IdleStates = ["Sleepy", "Blindbox", "Asleep", "Joke1", "Plane"];
    private static readonly string?[] IdleSounds = [SoundData.SleepySound, SoundData.BindboxSound, SoundData.AsleepSound, SoundData.Joke1Sound, null];
    private static readonly float[] IdlePlayTimes = [3.5f, 2.8f, 5.6f, 2.8f, 1.8f];

    /// <summary>Seconds between an idle step's start and the next one's, on top of its play time.</summary>
    public const float IdleStepGap = 1.5f;

    /// <summary>Seconds after a relive in which traps do not kill; the jelly blinks meanwhile.</summary>
    public const float ReliveGrace = 1.5f;

    private const float BlinkPeriod = 0.14f;
    private const float MoveFactor = 35f;
    private const float JokeDelay = 4.6f;

    private readonly string _resetLine = new('-', 56);

    // One wait per idle step, reused every cycle so the start screen allocates nothing as it loops.
    private readonly WaitForSeconds[] _idleWaits = [.. IdlePlayTimes.Select(t => new WaitForSeconds(t + IdleStepGap))];

    // The clip of the idle voice line last started, to tell it from a later sound on the same source.
    private AudioClip? _idleClip;

    public ParticleEffect? FeetTX;
    public ParticleEffect? BodyAdd;
    public ParticleEffect? BodyReduce;
    public ParticleEffect? BodyFire;
    public ParticleEffect? FinishPar;
    public ParticleEffect? Accelerate;
    public Node? BodyTX;
    public Node? FaceTX;
    public Node? ModelTF;
    public Animator? Ani;

    [NonSerializedMember]
    public Rigidbody? Rigbd;

    [NonSerializedMember]
    public CapsuleCollider? CCollider;

    [NonSerializedMember]
    public float InitThickening = 1f;

    [NonSerializedMember]
    public float CurThickening = 1f;

    [NonSerializedMember]
    public float MaxThickening = 2f;

    [NonSerializedMember]
    public State curState;

    [NonSerializedMember]
    public Vector3 initVector3;

    [NonSerializedMember]
    public Quaternion initRotation = Quaternion.Identity;

    [NonSerializedMember]
    public Vector3 initScale = Vector3.One;

    [NonSerializedMember]
    public Coroutine? playCoroutine;

    [NonSerializedMember]
    public List<MinMaxCurve> BodyFireStartSizeList = [];

    [NonSerializedMember]
    public AudioSource? CurPlayIdleSound;

    protected override void Awake()
    {
        initRotation = Node.Rotation;
        initScale = Node.LocalScale;
        initVector3 = Node.Position;
        InitThickening = Node.LocalScale.X;
        CurThickening = InitThickening;
        MaxThickening = InitThickening * 2f;
        Rigbd = GetComponent<Rigidbody>();
        CCollider = GetComponent<CapsuleCollider>();
    }

    protected override void Start()
    {
        Accelerate?.Node.SetActive(false);
        _wobble = ModelTF?.GetComponentInChildren<JellyWobble>(includeInactive: true);
        SetState(State.OpenIdle);
        BodyFireStartSizeList = [];
        if (BodyFire is { } fire)
        {
            foreach (var child in fire.Node.Children)
            {
                BodyFireStartSizeList.Add(child.GetComponent<ParticleEffect>()?.StartSize ?? default);
            }
        }
    }

    public void SetState(State state)
    {
        var was = curState;
        curState = state;

        // The grace carries the relived character through the reveal (Run → Idle → Run): a solid
        // body made inside a trap would die at once.
        if (state is not (State.Run or State.Idle))
        {
            EndGrace();
        }

        if (Ani is { } ani)
        {
            ani.Speed = 1f;
        }

        if (Rigbd is { } body)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }

        switch (state)
        {
            case State.OpenIdle:
                SetTrigger(false);
                SetGravity(false);

                // A second routine would talk over the first.
                StopCoroutine(playCoroutine);
                playCoroutine = StartCoroutine(PlayOpenIdle());
                FeetTX?.Stop();
                BodyFire?.Stop();
                break;
            case State.Idle:
                Ani?.CrossFade(AnimationData.PlayerIdle, 0.2f);
                SetTrigger(false);
                if (Rigbd is { } idleBody)
                {
                    idleBody.AngularVelocity = Vector3.Zero;
                }

                FeetTX?.Stop();
                break;
            case State.Run:
                if (Ani is { } runAni)
                {
                    runAni.Speed = 1f;
                    runAni.CrossFade(AnimationData.PlayerRun, 0.02f);
                }

                SetTrigger(false);
                FeetTX?.Play();
                break;
            case State.Die:
                Ani?.Play(Rng.Range(0, 2) == 0 ? AnimationData.PlayerDie2 : AnimationData.PlayerDie);
                SetTrigger(true);
                SetGravity(false);
                StopBody();
                FeetTX?.Stop();
                BodyFire?.Stop();
                break;
            case State.ReadyGO:
                if (Ani is { } readyAni)
                {
                    readyAni.CrossFade(AnimationData.PlayerReadyGo, 0.1f);
                    readyAni.Speed = 3f;
                }

                SetTrigger(true);
                SetGravity(false);
                FeetTX?.Stop();
                BodyFire?.Stop();
                break;
            case State.Victory:
                Ani?.Play(AnimationData.PlayerVictory);
                SetTrigger(true);
                SetGravity(false);
                StopBody();
                FeetTX?.Stop();
                BodyFire?.Stop();
                BodyTX?.SetActive(false);
                FaceTX?.SetActive(false);
                Accelerate?.Node.SetActive(false);
                Invoke(ChangeToJoke1, JokeDelay);
                break;
        }

        // Back to running from a death is a relive.
        if (state == State.Run && was == State.Die)
        {
            BeginGrace();
        }
        else if (InGrace)
        {
            SetTrigger(true);
            SetGravity(false);
        }
    }

    /// <summary>Whether the character is in its grace after a relive.</summary>
    public bool InGrace { get; private set; }

    private float _grace;

    // Traps pass through the character while it blinks: a trigger body meets them without a push
    // and without a kill, and has no gravity to fall through the road with.
    private void BeginGrace()
    {
        _grace = ReliveGrace;
        InGrace = true;
        SetTrigger(true);
        SetGravity(false);
    }

    private void EndGrace()
    {
        if (!InGrace)
        {
            return;
        }

        InGrace = false;
        ShowModel(true);
        if (curState is State.Run or State.Idle)
        {
            SetTrigger(false);
            SetGravity(true);
        }
    }

    private void TickGrace(float dt)
    {
        _grace -= dt;
        if (_grace <= 0f)
        {
            EndGrace();
            return;
        }

        ShowModel(_grace % BlinkPeriod > BlinkPeriod * 0.45f);
    }

    private void ShowModel(bool shown)
    {
        if (ModelTF is not { } model)
        {
            return;
        }

        for (var i = 0; i < model.ChildCount; i++)
        {
            model.GetChild(i).SetActive(shown);
        }
    }

    public State GetState() => curState;

    public float GetInitThickening() => InitThickening;

    public float GetThickening() => CurThickening;

    public bool IsMaxThickening() => CurThickening >= MaxThickening;

    /// <summary>True in Die and Victory: no movement and no contacts then.</summary>
    public bool inStopMotion() => curState is State.Die or State.Victory;

    /// <summary>Puts the character back into its start pose and state before the next run.</summary>
    public void ResetData()
    {
        ResetLine(1);

        // A run left during the death or victory delay must not open its result screen later.
        CancelInvoke();
        if (playCoroutine is not null)
        {
            StopCoroutine(playCoroutine);
            playCoroutine = null;
        }

        CurThickening = InitThickening;
        EndGrace();
        ResetLine(2);
        Accelerate?.Node.SetActive(false);
        ResetLine(3);
        SetState(State.OpenIdle);
        ResetLine(4);
        FinishPar?.Node.SetActive(false);
        ResetLine(5);

        // A thickness tween still running would scale the character again after the reset.
        _scaleTween.Kill();
        Node.Position = initVector3;
        Node.Rotation = initRotation;
        Node.LocalScale = initScale;
        ResetLine(6);
        if (ModelTF is { } model)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }

        ResetLine(7);
        if (BodyFire is { } fire)
        {
            for (var i = 0; i < fire.Node.ChildCount && i < BodyFireStartSizeList.Count; i++)
            {
                if (fire.Node.GetChild(i).GetComponent<ParticleEffect>() is { } effect)
                {
                    effect.StartSize = BodyFireStartSizeList[i];
                }
            }
        }

        ResetLine(8);
    }

    private void ResetLine(int n) => Log.Info($"{_resetLine}player in {n}");

    /// <summary>The idle sequence of the start screen, repeated while the state stays OpenIdle.</summary>
    public IEnumerator PlayOpenIdle()
    {
        var step = 0;
        while (curState == State.OpenIdle)
        {
            CurPlayIdleSound = IdleSounds[step] is { } sound ? AudioManager.instance?.PlaySound(sound) : null;
            _idleClip = CurPlayIdleSound?.Clip;
            Ani?.CrossFade(IdleStates[step], 0.1f);
            yield return _idleWaits[step];
            step = (step + 1) % IdleStates.Length;
        }
    }

    /// <summary>Stops the idle voice line if it is still playing; the field keeps its value.</summary>
    public void StopIdleSound()
    {
        // Sources are pooled: once the line has ended its source may be playing another sound.
        if (CurPlayIdleSound is { IsAlive: true, IsPlaying: true } source && ReferenceEquals(source.Clip, _idleClip))
        {
            AudioManager.instance?.StopSound(source);
        }
    }

    /// <summary>The victory follow-up; a reset in the meantime leaves the state other than Victory and so cancels it.</summary>
    public void ChangeToJoke1()
    {
        if (curState != State.Victory)
        {
            return;
        }

        Ani?.Play(AnimationData.PlayerVictory2);
        if (ModelTF is { } model)
        {
            model.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 180f, 0f));
        }
    }

    protected override void Update()
    {
        if (InGrace)
        {
            TickGrace(Time.DeltaTime);
        }

        if (curState != State.Run || FeetTX is not { } feet)
        {
            return;
        }

        // An effect told to play while its node was hidden counts as playing but shows nothing.
        var onRoad = CheckIntheRoad();
        var showing = feet.IsPlaying && feet.Node.ActiveInHierarchy;
        if (onRoad && !showing)
        {
            feet.Node.SetActive(true);
            feet.Play();
        }
        else if (!onRoad && showing)
        {
            feet.Node.SetActive(false);
            feet.Stop();
        }
    }

    /// <summary>Whether the road is under the character, at most 0.1 below its origin.</summary>
    public bool CheckIntheRoad()
    {
        var position = Node.Position;
        return Physics.Raycast(position + (Vector3.UnitY * 2f), -Vector3.UnitY, 10f, 1 << TagData.RoadLayer, out var hit)
            && Vector3.Distance(position, hit.Point) <= 0.1f;
    }

    protected override void FixedUpdate()
    {
        if (!inStopMotion() && RunState.Current is { InReveal: false })
        {
            DoMove();
        }
    }

    /// <summary>One physics-step pull towards the path point plus the steering offset.</summary>
    public void DoMove()
    {
        if (RankControl.Instance is not { AutoMoveSp: { } follower } control)
        {
            return;
        }

        // The steering counts from the start of the run; at the menu and in the ready-go the character keeps to the path.
        var offx = RunState.Current is { Begun: true } ? DoDragView.Instance?.Offx ?? 0f : 0f;
        var position = Node.Position;
        var target = PathTarget(follower, offx);
        var next = Vector3.Lerp(position, target, Math.Min(MoveFactor * Time.FixedDeltaTime, 1f));
        if (Rigbd is { } body)
        {
            body.MovePosition(next);
        }
        else
        {
            Node.Position = next;
        }

        FaceAlongPath(control, follower);
    }

    /// <summary>Places the character on the path point at once (relive), with the steering offset.</summary>
    public void DoMoveTo()
    {
        if (RankControl.Instance is not { AutoMoveSp: { } follower } control)
        {
            return;
        }

        Node.Position = PathTarget(follower, DoDragView.Instance?.Offx ?? 0f);
        FaceAlongPath(control, follower);
    }

    // Only x and z follow the path; the height is left to physics.
    private Vector3 PathTarget(PathFollower follower, float offx)
    {
        var p = follower.Node.Position;
        return new Vector3(p.X, Node.Position.Y, p.Z) + (Node.Right * offx);
    }

    private void FaceAlongPath(RankControl control, PathFollower follower)
    {
        if (!control.Run.Begun)
        {
            return;
        }

        if (Rigbd is { } body)
        {
            body.MoveRotation(follower.Node.Rotation);
        }
        else
        {
            Node.Rotation = follower.Node.Rotation;
        }

        if (ModelTF is { } model)
        {
            // A turn about the up axis alone, and only when it changed: this runs on every move.
            var yaw = (DoDragView.Instance?.OffRotation ?? 0f) * MathUtil.Deg2Rad;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            if (model.LocalRotation != turn)
            {
                model.LocalRotation = turn;
            }
        }
    }

    private void SetTrigger(bool trigger)
    {
        if (CCollider is { } collider)
        {
            collider.IsTrigger = trigger;
        }
    }

    private void SetGravity(bool on)
    {
        if (Rigbd is { } body)
        {
            body.UseGravity = on;
        }
    }

    private void StopBody()
    {
        if (Rigbd is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
