/*
 * Plays small hand-made clips on a skeleton node and checks what SpineHelper reports, remembers
 * and logs. Build makes the node with a "Lid" child, Data supplies the clips that scale it, and
 * Steps moves the world on in frames of 1/60 s. Time passes only through Steps, so frame counts
 * decide whether a clip has finished when a test looks.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI.Skeletal;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

public sealed class SpineHelperTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new();

    /// <summary>
    /// "pop" lasts 0.5 s, or 30 frames: after 20 nothing may be heard, after 32 it has completed
    /// once. "idle" loops every second, so 130 frames add two completions and make three. The last
    /// 60 frames would complete another loop, but the callback is unbound by then.
    /// </summary>
    [Fact]
    public void Completions_reach_the_callback_with_the_state_once_per_play_even_after_replaying()
    {
        var (helper, skeleton) = Build("Chest(Clone)", Data());
        var heard = new List<string>();
        helper.BindCallBack(heard.Add);
        // The "(Clone)" ending is cut from the node's name.
        Assert.Equal("Chest", helper.SkeletonName);

        helper.PlayAnim(1, "pop", loop: false);
        helper.PlayAnim(1, "pop", loop: false);
        Steps(20);
        Assert.Empty(heard);
        Steps(12);

        // The second play rebuilt the state, so the first subscription is gone: one call, not two.
        Assert.Equal(["track 1: pop 0.50/0.50s"], heard);
        Assert.Equal(new Vector3(2, 2, 2), skeleton.Node.Find("Lid")!.LocalScale);

        helper.PlayAnim(0, "idle", loop: true);
        Steps(130);
        Assert.Equal(3, heard.Count);
        Assert.StartsWith("track 0: idle (loop)", heard[^1]);

        helper.UnbindCallBack();
        Steps(60);
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// The stopped track mixes out over the default 0.25 s, or 15 frames, so 30 frames are enough
    /// for it to be freed. The lid then returns to its scale of 1.
    /// </summary>
    [Fact]
    public void Stopping_blends_the_track_to_the_empty_animation_and_frees_it()
    {
        var (helper, skeleton) = Build("Chest", Data());
        helper.PlayAnim(2, "pop", loop: true);
        Steps(40);
        // Taken before the stop, because StopAnim clears the remembered entry. Its mix time must
        // carry over to the empty animation.
        var entry = helper._trackEntry!;
        Assert.Equal(2, helper._trackIndex);

        helper.StopAnim();
        Assert.Null(helper._trackEntry);
        Assert.Equal(0, helper._trackIndex);
        var empty = skeleton.AnimationState!.GetCurrent(2)!;
        Assert.True(empty.IsEmptyAnimation);
        Assert.Equal(entry.MixDuration, empty.MixDuration);

        Steps(30);
        Assert.Null(skeleton.AnimationState.GetCurrent(2));
        Assert.Equal("no tracks", skeleton.AnimationState.ToString());
        Assert.Equal(Vector3.One, skeleton.Node.Find("Lid")!.LocalScale);

        // Stopping again, with nothing remembered, does nothing.
        helper.StopAnim();
    }

    [Fact]
    public void Missing_parts_are_logged_and_leave_everything_as_it_was()
    {
        // Capturing starts before the nodes are built, since the missing skeleton is already
        // reported while the component is being added.
        using var log = Log.Capture();

        var bare = new Node(_world, "Bare").AddComponent<SpineHelper>();
        Assert.True(log.Contains(LogLevel.Error, "'Bare'"));
        Assert.Equal("", bare.SkeletonName);
        bare.PlayAnim(0, "pop", loop: false);
        Assert.True(log.Contains(LogLevel.Warning, "the skeleton is empty"));

        // Here the skeleton exists but has no data. That gives one warning on building and another
        // on playing, and no entry is remembered.
        var (noData, _) = Build("NoData", null);
        Assert.True(log.Contains(LogLevel.Warning, "the skeleton data is empty: NoData"));
        noData.PlayAnim(0, "pop", loop: false);
        Assert.True(log.Contains(LogLevel.Warning, "the animation data is lost: NoData"));
        Assert.Null(noData._trackEntry);
    }

    [Fact]
    public void SetActive_only_changes_a_differing_flag()
    {
        var (helper, _) = Build("Chest", Data());
        helper.SetActive(false);
        Assert.False(helper.Node.ActiveSelf);
        // Repeats the value already set, the case in which nothing has to change.
        helper.SetActive(false);
        helper.SetActive(true);
        Assert.True(helper.Node.ActiveSelf);
    }

    /// <summary>
    /// Builds the node inside Construct and hands the skeleton out through the captured variable.
    /// The data is assigned before SpineHelper is added, so the helper meets a finished skeleton,
    /// or one without data when null is passed. The child's name must match the track path in Clip.
    /// </summary>
    private (SpineHelper Helper, SkeletonAnimation Skeleton) Build(string name, SkeletonData? data)
    {
        SkeletonAnimation skeleton = null!;
        var node = _world.Construct(() =>
        {
            var root = new Node(_world, name);
            _ = new Node("Lid", root);
            skeleton = root.AddComponent<SkeletonAnimation>();
            skeleton.SkeletonDataAsset = data;
            root.AddComponent<SpineHelper>();
            return root;
        });
        return (node.GetComponent<SpineHelper>()!, skeleton);
    }

    /// <summary>
    /// A key is its time followed by x, y and z. "pop" grows the lid from 1 to 2 within 0.5 s and
    /// ends there, while "idle" swells to 1.1 and is back at 1 after a second, so it loops without
    /// a jump.
    /// </summary>
    private static SkeletonData Data() => new()
    {
        Name = "chest",
        DefaultMix = 0.25f,
        Animations =
        [
            Clip("pop", 0.5f, new[] { 0f, 1, 1, 1 }, new[] { 0.5f, 2, 2, 2 }),
            Clip("idle", 1f, new[] { 0f, 1, 1, 1 }, new[] { 0.5f, 1.1f, 1.1f, 1.1f }, new[] { 1f, 1, 1, 1 }),
        ],
    };

    private static AnimationClip Clip(string name, float length, params float[][] keys) => new()
    {
        Name = name,
        Length = length,
        Tracks = [new AnimationTrack { Path = "Lid", Property = AnimatedProperty.Scale, Keys = keys }],
    };

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }
}
