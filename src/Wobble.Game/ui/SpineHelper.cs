using Wobble.Engine;
using Wobble.Engine.UI.Skeletal;

namespace Wobble.Game.Ui;

/// <summary>
/// Drives the skeletal UI animation on its node: plays an animation on a track, stops it with a
/// blend to the empty animation, and hands the user callback a description of the animation state
/// whenever an animation completes.
/// </summary>
public sealed class SpineHelper : Component
{
    [NonSerializedMember]
    public SkeletonAnimation? _skeleton;

    [NonSerializedMember]
    public AnimationState.TrackEntryDelegate? _ac;

    [NonSerializedMember]
    public Action<string>? _callBack;

    [NonSerializedMember]
    public TrackEntry? _trackEntry;

    [NonSerializedMember]
    public int _trackIndex;

    /// <summary>The skeleton's node name without "(Clone)"; empty without a skeleton.</summary>
    public string SkeletonName => _skeleton is { IsAlive: true } s ? s.Node.Name.Replace("(Clone)", "", StringComparison.Ordinal) : "";

    /// <summary>Activates or deactivates the node, only when its own flag differs.</summary>
    public void SetActive(bool isAct)
    {
        if (Node.ActiveSelf != isAct)
        {
            Node.SetActive(isAct);
        }
    }

    public void BindCallBack(Action<string> callBack) => _callBack = callBack;

    public void UnbindCallBack() => _callBack = null;

    /// <summary>Restarts the skeleton from its data and plays <paramref name="animName"/> on a track.</summary>
    public void PlayAnim(int trackIndex, string animName, bool loop)
    {
        if (_skeleton is not { IsAlive: true } skeleton)
        {
            Log.Warning("SpineHelper: the skeleton is empty.");
            return;
        }

        if (skeleton.AnimationState is null)
        {
            Log.Warning("SpineHelper: the animation data is lost: " + Name);
            return;
        }

        // A fresh state: subscriptions on the old one go with it.
        skeleton.Initialize(overwrite: true);
        var state = skeleton.AnimationState!;
        _trackIndex = trackIndex;
        _trackEntry = state.SetAnimation(trackIndex, animName, loop);
        _ac ??= endCallBack;
        state.Complete += _ac;
    }

    /// <summary>Blends the animation last started out to the empty animation.</summary>
    public void StopAnim()
    {
        if (_trackEntry is not { } entry)
        {
            return;
        }

        _skeleton?.AnimationState?.SetEmptyAnimation(entry.TrackIndex, entry.MixDuration);
        _trackEntry = null;
        _trackIndex = 0;
    }

    /// <summary>An animation completed: the user callback gets the state's description.</summary>
    public void endCallBack(TrackEntry trackEntry)
    {
        if (_skeleton is not { IsAlive: true, AnimationState: { } state })
        {
            Log.Warning("SpineHelper: the animation data is lost.");
            return;
        }

        _callBack?.Invoke(state.ToString());
    }

    protected override void Awake()
    {
        _skeleton = Node.GetComponent<SkeletonAnimation>();
        if (_skeleton is null)
        {
            Log.Error($"SpineHelper on '{Name}': the SkeletonAnimation component is missing.");
            return;
        }

        if (_skeleton.SkeletonDataAsset is null)
        {
            Log.Warning("SpineHelper: the skeleton data is empty: " + Name);
            return;
        }

        _ac = endCallBack;
    }
}
