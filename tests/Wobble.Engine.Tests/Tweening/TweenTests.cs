/*
 * Checks single tweens: curves, delays, loops, killing, restarting, and what happens when their
 * target or a callback fails. Time passes only through _world.Step, mostly in frames of 1/60
 * second, so half a second is 30 frames and expected values can be worked out by hand. Tweens are
 * created without naming the world, which must exist first; the field initializer sees to that.
 * Values are compared with a small tolerance on the way and mostly exactly at the end, because a
 * finished tween must land on its target.
 */
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new();

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void One_second_tween_follows_its_curve_and_ends_exactly_at_frame_60(Ease ease)
    {
        var node = new Node("n") { Position = new Vector3(0.3f, 1f, 2f) };
        var completed = new List<int>();
        // The lambda below captures the variable and not its value, so it records whichever frame
        // is current when the tween completes.
        var frame = 0;
        node.TweenMoveX(0.7f, 1f).SetEase(ease).OnComplete(() => completed.Add(frame));

        for (frame = 1; frame <= 59; frame++)
        {
            _world.Step(Frame);
            // From 0.3 to 0.7 is a distance of 0.4. With the linear ease, frame 15 gives 0.3 + 0.4
            // × 0.25 = 0.4.
            var expected = 0.3f + (0.4f * Easing.Evaluate(ease, frame / 60f));
            Assert.Equal(expected, node.Position.X, 1e-4f);
        }

        Assert.Empty(completed);
        // The loop leaves frame at 60, so this step is the sixtieth and the completion must record
        // that number.
        _world.Step(Frame);
        Assert.Equal(0.7f, node.Position.X);
        Assert.Equal(new Vector3(0.7f, 1f, 2f), node.Position);
        Assert.Equal([60], completed);

        // A finished tween must not report completion a second time.
        Step(30);
        Assert.Equal([60], completed);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var node = new Node("n");
        var tween = node.TweenScale(2f, 1f);
        Step(30);
        // OutQuad is 0.75 at half time, so the scale is 1.75 where a linear tween would give 1.5.
        Assert.Equal(1f + Easing.Evaluate(Ease.OutQuad, 0.5f), node.LocalScale.X, 1e-4f);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        var node = new Node("n");
        var started = 0;
        node.TweenLocalMove(new Vector3(0, 0, 10), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);

        Step(15);
        // Moves the node during the delay. The tween must start from 4, and not from the 0 it had
        // when the tween was created.
        node.LocalPosition = new Vector3(0, 0, 4);
        Step(14);
        Assert.Equal(0, started);
        // Frame 30 ends the delay: OnStart fires, but no tween time has passed yet, so the node
        // still stands at 4.
        Step(1);
        Assert.Equal(new Vector3(0, 0, 4), node.LocalPosition);
        Assert.Equal(1, started);

        Step(15);
        // Half of the way from 4 to 10.
        Assert.Equal(7f, node.LocalPosition.Z, 1e-3f);
        Step(15);
        Assert.Equal(new Vector3(0, 0, 10), node.LocalPosition);
    }

    /// <summary>
    /// In the second cycle Restart runs 10 to 20 again, Yoyo runs 20 back to 10 and Incremental
    /// goes on from 20 to 30. A third Yoyo cycle runs forward and so ends at 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 45, 15f, 20f)]
    [InlineData(LoopType.Yoyo, 2, 45, 15f, 10f)]
    [InlineData(LoopType.Incremental, 2, 45, 25f, 30f)]
    [InlineData(LoopType.Yoyo, 3, 45, 15f, 20f)]
    public void Loops_restart_go_back_or_add_up(LoopType type, int loops, int probeFrame, float atProbe, float atEnd)
    {
        // 10 → 20 in 0.5 s per cycle; frame 45 is half-way through the second cycle.
        var node = new Node("n") { LocalPosition = new Vector3(10, 0, 0) };
        var completions = 0;
        var tween = node.TweenLocalMoveX(20f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        Step(probeFrame);
        Assert.Equal(atProbe, node.LocalPosition.X, 1e-3f);
        // The rest of the run, at 30 frames a cycle: 60 - 45 = 15 frames for two loops and 90 - 45
        // = 45 for three.
        Step((30 * loops) - probeFrame);
        Assert.Equal(atEnd, node.LocalPosition.X, 1e-3f);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loop_keeps_running_until_killed()
    {
        var node = new Node("n");
        // A count of -1 means no end. The 600 frames below are 10 seconds, or 40 cycles of 0.25 s.
        var tween = node.TweenScaleX(3f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        Step(600);
        Assert.True(tween.IsPlaying);
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_without_complete_stops_in_place_and_with_complete_jumps_to_the_end()
    {
        var a = new Node("a");
        var b = new Node("b");
        var calls = new List<string>();
        var ta = a.TweenMoveY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a"));
        var tb = b.TweenMoveY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));
        Step(30);

        ta.Kill();
        tb.Kill(complete: true);
        // The handle is already dead here, so the repeated call must not fire the completion
        // again.
        tb.Kill(complete: true);
        Step(60);

        Assert.Equal(5f, a.Position.Y, 1e-3f);
        Assert.Equal(10f, b.Position.Y);
        Assert.Equal(["b"], calls);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void Without_auto_kill_a_finished_tween_stays_until_restarted_or_killed_with_its_node()
    {
        var node = new Node("n");
        var completions = 0;
        var tween = node.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        // Ten frames past the end, to show that the finished tween is kept and not just
        // unfinished.
        Step(40);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);

        tween.Restart();
        // Restart puts the start value back at once, before any step.
        Assert.Equal(0f, node.Position.X);
        Step(15);
        Assert.Equal(2f, node.Position.X, 1e-4f);
        Step(15);
        // One completion for the first run and one for the restarted run.
        Assert.Equal(2, completions);

        // The kept tween still counts as belonging to the node although it has finished, so one is
        // killed.
        Assert.Equal(1, node.KillTweens());
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tweens_on_a_destroyed_node_end_quietly()
    {
        var parent = new Node("parent");
        var child = new Node("child", parent);
        var node = new Node("n");
        var calls = 0;
        // Updates add 1 and completions 100 to the same counter, so one comparison below rules out
        // both kinds of late callback.
        var onNode = node.TweenMove(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        var onChild = child.TweenScale(3f, 1f).OnComplete(() => calls += 100);
        Step(10);
        var before = calls;

        using var log = Log.Capture();
        node.Destroy();
        // The tween is on the child, which goes down with its parent.
        parent.Destroy();
        Step(120);

        Assert.Equal(before, calls);
        Assert.False(onNode.IsActive);
        Assert.False(onChild.IsActive);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        // Dead handles alone would not show that the runner has let go of the tweens; the count
        // does.
        Assert.Equal(0, _world.GetSystem<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void Colour_tween_of_a_component_target_dies_with_the_component()
    {
        // This FakeGraphic is a component, so a tween on it has a lifetime to follow. Only the
        // component is destroyed below, not its node.
        var graphic = new Node("g").AddComponent<FakeGraphic>();
        graphic.Color = Color.White;
        var done = 0;
        graphic.TweenColor(Color.Red, 1f).OnComplete(() => done++);
        Step(60);
        Assert.Equal(Color.Red, graphic.Color);

        graphic.TweenFade(0f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Step(30);
        // Alpha is rounded to three places so that the whole colour can be compared at once, which
        // also shows that the fade leaves red, green and blue alone.
        Assert.Equal(Color.Red with { A = 0.5f }, graphic.Color with { A = MathF.Round(graphic.Color.A, 3) });
        graphic.Destroy();
        Step(60);
        // The 1 comes from the colour tween that finished earlier; the interrupted fade adds
        // nothing.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fill_and_value_tweens_reach_their_end_values()
    {
        var fill = new FakeFill { FillAmount = 0.25f };
        var value = 0f;
        var tint = Color.Black;
        var vector = Vector2.Zero;
        fill.TweenFill(1f, 0.5f);
        Tween.To(() => value, v => value = v, 0.7f, 0.5f).SetEase(Ease.OutBounce);
        Tween.To(() => tint, c => tint = c, Color.ParseHex("#336699"), 0.5f);
        // A relative end is added to the start value. From zero, the result is the offset itself.
        Tween.To(() => vector, v => vector = v, new Vector2(3, -4), 0.5f).SetRelative();

        Step(30);

        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(0.7f, value);
        Assert.Equal(Color.ParseHex("#336699"), tint);
        Assert.Equal(new Vector2(3, -4), vector);
    }

    [Fact]
    public void Single_axis_tweens_leave_the_other_axes_alone()
    {
        // The parent is moved and turned, so world and local axes differ. A tween of world Y must
        // keep world X and Z, which writing a local coordinate without conversion would not
        // ensure.
        var parent = new Node("parent") { Position = new Vector3(5, 2, 1), EulerAngles = new Vector3(0, 90, 0) };
        var bar = new Node("bar", parent) { LocalPosition = new Vector3(1, 1, 1), LocalScale = new Vector3(0, 1, 1) };
        var world = bar.Position;
        bar.TweenMoveY(20f, 0.5f);
        bar.TweenScaleX(1f, 0.5f);
        Step(15);
        Assert.Equal(world.X, bar.Position.X, 1e-4f);
        Assert.Equal(world.Z, bar.Position.Z, 1e-4f);
        Assert.Equal(1f, bar.LocalScale.Y);
        Step(15);
        Assert.Equal(20f, bar.Position.Y, 1e-4f);
        Assert.Equal(new Vector3(1, 1, 1), bar.LocalScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Punch_swings_around_the_start_and_returns_to_it(float elasticity)
    {
        var fruit = new Node("fruit") { LocalScale = new Vector3(1, 1, 1) };
        var completed = 0;
        fruit.TweenPunchScale(new Vector3(10, 10, 10), 0.2f, 10, elasticity).OnComplete(() => completed++);
        float max = 1f, min = 1f;
        // The punch lasts 0.2 s, 12 frames. The first 11 are sampled for the extremes, and the
        // last is checked separately for the exact return.
        for (var i = 0; i < 11; i++)
        {
            _world.Step(Frame);
            max = MathF.Max(max, fruit.LocalScale.X);
            min = MathF.Min(min, fruit.LocalScale.X);
        }

        Assert.True(max > 5f, $"peak {max}");
        if (elasticity > 0f)
        {
            Assert.True(min < 0f, $"trough {min}");
        }
        else
        {
            // With zero elasticity the punch never swings to the other side, so the start value
            // stays the smallest one seen.
            Assert.Equal(1f, min);
        }

        _world.Step(Frame);
        Assert.Equal(Vector3.One, fruit.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Rotation_turns_the_short_way_from_350_to_10_degrees()
    {
        var node = new Node("n") { EulerAngles = new Vector3(0, 350, 0) };
        node.TweenRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Step(15);
        // The short way is +20 degrees through 360, and a quarter of it gives 355. The long way,
        // -340 degrees, would give 265 here.
        Assert.Equal(355f, node.EulerAngles.Y, 1e-2f);
        Step(15);
        // Half-way the angle may read as just above 0 or just below 360. DeltaAngle treats these
        // as neighbours where a plain comparison would not.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, node.EulerAngles.Y)) < 0.01f, $"at half-way {node.EulerAngles.Y}");
        Step(30);
        Assert.Equal(10f, node.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Rotation_reaches_another_node_s_world_rotation_under_a_turned_parent()
    {
        var parent = new Node("parent") { EulerAngles = new Vector3(0, 120, 0) };
        var model = new Node("model", parent) { LocalEulerAngles = new Vector3(10, 20, 0) };
        var goal = new Node("goal") { EulerAngles = new Vector3(0, -100, 5) };
        model.TweenRotation(goal.Rotation, 0.5f);
        Step(30);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 is a match.
        Assert.True(Quaternion.Dot(goal.Rotation, model.Rotation) is > 0.99999f or < -0.99999f);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var done = new List<string>();
        using var log = Log.Capture();
        new Node("a").TweenScale(2f, 0.1f).OnComplete(() => done.Add("a"));
        // All three tweens end in the same step, at frame 6, and this one sits between the two
        // others. If its exception escaped, the last completion would be lost.
        new Node("b").TweenScale(2f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        new Node("c").TweenScale(2f, 0.1f).OnComplete(() => done.Add("c"));
        Step(6);
        Assert.Equal(["a", "c"], done);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_getter_or_setter_ends_that_tween_only_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        float a = 0f, c = 0f;
        Tween.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear);
        // This tween cannot read its start value, while the next one reads it but cannot write.
        // Both stand between healthy tweens, so ending them must not make the runner skip or
        // repeat a neighbour.
        var badGetter = Tween.To(() => throw new InvalidOperationException("no getter"), _ => { }, 1f, 0.1f);
        var badSetter = Tween.To(() => 0f, _ => throw new InvalidOperationException("no setter"), 1f, 0.1f);
        Tween.To(() => c, v => c = v, 1f, 0.1f).SetEase(Ease.Linear);

        Step(3);
        Assert.False(badGetter.IsActive);
        Assert.False(badSetter.IsActive);
        // Exactly one error for each broken tween: a tween that stayed active would log again in
        // every frame.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("no getter", StringComparison.Ordinal) || m.Contains("no setter", StringComparison.Ordinal)));

        // The healthy tweens move once per frame, not twice, and finish on time.
        Assert.Equal(0.5f, a, 1e-4f);
        Assert.Equal(0.5f, c, 1e-4f);
        Step(3);
        Assert.Equal(1f, a);
        Assert.Equal(1f, c);
        Assert.Equal(0, Tween.Runner.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_storage()
    {
        var node = new Node("n");
        var old = node.TweenMoveX(1f, 0.1f);
        Step(10);
        Assert.False(old.IsActive);

        // Finished cores are pooled; the next tween may well reuse this one.
        var fresh = node.TweenMoveX(5f, 0.5f).SetEase(Ease.Linear);
        // Neither call may reach the new tween: a kill would stop it, and a delay of 3 s would
        // keep it from arriving within the 30 frames below.
        old.Kill();
        old.SetDelay(3f);
        Step(30);
        Assert.Equal(5f, node.Position.X);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void A_tween_started_from_a_completion_action_first_moves_in_the_next_frame()
    {
        var node = new Node("n");
        var zTween = default(Tween);
        // The X move lasts a single frame, so this action runs, and creates the Z tween, in the
        // middle of the first step.
        node.TweenMoveX(1f, Frame).OnComplete(() => zTween = node.TweenMoveZ(1f, 2 * Frame).SetEase(Ease.Linear));
        _world.Step(Frame);
        Assert.True(zTween.IsActive);
        // The step that created the tween must not advance it as well, or it would be a frame
        // ahead of its schedule.
        Assert.Equal(0f, node.Position.Z);
        _world.Step(Frame);
        // One of its two frames has passed, so it is half-way.
        Assert.Equal(0.5f, node.Position.Z, 1e-4f);
    }

    [Fact]
    public void Capacity_reservation_keeps_stepping_correct()
    {
        // The 250 tweens below exceed the first number reserved, so the test also covers more
        // tweens than that.
        Tween.SetCapacity(200, 300);
        var nodes = Enumerable.Range(0, 250).Select(i => new Node($"n{i}")).ToArray();
        foreach (var n in nodes)
        {
            n.TweenMoveX(1f, 0.5f);
        }

        // Tweens count as active as soon as they are created, before any step.
        Assert.Equal(250, _world.GetSystem<TweenRunner>().ActiveCount);
        Step(30);
        Assert.All(nodes, n => Assert.Equal(1f, n.Position.X));
        Assert.Equal(0, _world.GetSystem<TweenRunner>().ActiveCount);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    private sealed class FakeGraphic : Component, IColorTarget
    {
        public Color Color { get; set; }
    }

    /// <summary>
    /// A target with no node or component behind it, so its tween ends only by finishing or being
    /// killed.
    /// </summary>
    private sealed class FakeFill : IFillTarget
    {
        public float FillAmount { get; set; }
    }
}
