namespace Wobble.Engine.UI.Skeletal;

/// <summary>
/// A skeletal UI animation on its node: builds a <see cref="Skeleton"/> and an
/// <see cref="AnimationState"/> from <see cref="SkeletonDataAsset"/> and poses the bones (the
/// nodes below) through an <see cref="Animator"/> on the same node, which it adds when missing.
/// The animator gets two states per animation (looping and once) and a setup-pose state; a change
/// of the shown entry cross-fades over that entry's mix duration.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    internal const string SetupPoseState = "<setup>";

    private Animator? _animator;
    private int _appliedVersion = -1;
    private TrackEntry? _appliedTarget;
    private bool _bound;

    /// <summary>The skeleton's data; none leaves the component without skeleton and state.</summary>
    public SkeletonData? SkeletonDataAsset { get; set; }

    /// <summary>Played on track 0 at creation when not empty.</summary>
    public string StartingAnimation { get; set; } = "";

    public bool StartingLoop { get; set; } = true;

    /// <summary>Multiplies the speed of the animation state.</summary>
    public float TimeScale { get; set; } = 1f;

    [NonSerializedMember]
    public Skeleton? Skeleton { get; private set; }

    [NonSerializedMember]
    public AnimationState? AnimationState { get; private set; }

    /// <summary>
    /// Builds the skeleton and its animation state from the data; with <paramref name="overwrite"/>
    /// also when they exist, which returns the bones to the setup pose and drops every
    /// subscription made on the old state.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (AnimationState is not null && !overwrite)
        {
            return;
        }

        if (SkeletonDataAsset is not { } data)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }

        Bind(data);
        Skeleton = new Skeleton(data, Node);
        AnimationState = new AnimationState(data) { TimeScale = TimeScale };
        _appliedVersion = -1;
        _appliedTarget = null;
        _animator!.Play(SetupPoseState);
        _animator.Sample();
    }

    protected internal override void Awake()
    {
        Initialize(overwrite: false);
        if (AnimationState is { } state && StartingAnimation.Length > 0)
        {
            state.SetAnimation(0, StartingAnimation, StartingLoop);
        }
    }

    protected internal override void Update()
    {
        if (AnimationState is not { } state)
        {
            return;
        }

        state.TimeScale = TimeScale;
        state.Update(World.Clock.DeltaTime);
        Apply(state);
    }

    // Hands the shown entry to the animator when it changed.
    private void Apply(AnimationState state)
    {
        if (state.Version == _appliedVersion || _animator is not { IsAlive: true } animator)
        {
            return;
        }

        _appliedVersion = state.Version;
        var top = state.Shown();
        TrackEntry? target = null;
        for (var i = state.Tracks.Count - 1; i >= 0 && target is null; i--)
        {
            if (state.Tracks[i] is { IsEmptyAnimation: false } entry)
            {
                target = entry;
            }
        }

        if (target == _appliedTarget)
        {
            return;
        }

        _appliedTarget = target;
        var stateName = target is null ? SetupPoseState : StateName(target.AnimationName, target.Loop);
        var length = target?.AnimationEnd ?? 1f;
        var mix = top?.MixDuration ?? 0f;
        animator.CrossFade(stateName, length > 0f ? mix / length : 0f);
    }

    private void Bind(SkeletonData data)
    {
        _animator ??= Node.GetComponent<Animator>() ?? Node.AddComponent<Animator>();
        if (_bound)
        {
            return;
        }

        // Once only: a later rebind would take the animated pose for the setup pose.
        _bound = true;
        var states = new List<AnimatorState>
        {
            new() { Name = SetupPoseState, Clip = new AnimationClip { Name = SetupPoseState, Length = 1f } },
        };
        foreach (var clip in data.Animations)
        {
            if (clip is null)
            {
                continue;
            }

            states.Add(new AnimatorState { Name = StateName(clip.Name, loop: true), Clip = Copy(clip, loop: true) });
            states.Add(new AnimatorState { Name = StateName(clip.Name, loop: false), Clip = Copy(clip, loop: false) });
        }

        _animator.States = states;
        _animator.DefaultState = SetupPoseState;
        _animator.Rebind();
    }

    private static string StateName(string animation, bool loop) => (loop ? "loop:" : "once:") + animation;

    private static AnimationClip Copy(AnimationClip clip, bool loop) =>
        new() { Name = clip.Name, Length = clip.Length, Loop = loop, Tracks = clip.Tracks };
}
