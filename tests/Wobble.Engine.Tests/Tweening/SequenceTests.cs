/*
 * Checks where a sequence places tweens, waits and callbacks on its timeline, and in what order
 * they fire as frames pass. Step advances the world in frames of 1/60 second and counts them in
 * _frame. Callbacks call Mark, which adds the name and current frame to _log, so "callback@45"
 * proves order and time at once. Tweens are created without naming a world, yet stepping _world
 * drives them.
 */
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new();
    private readonly List<string> _log = [];
    private int _frame;

    [Fact]
    public void Steps_run_in_order_with_intervals_and_callbacks()
    {
        var node = new Node("n");
        // The first move takes 30 frames, the wait 15 and the second move 15, which gives the
        // marks at 30, 45 and 60.
        Tween.NewSequence()
            .Append(node.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("first")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("callback"))
            .Append(node.TweenMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => Mark("done"));

        Step(15);
        Assert.Equal(0.5f, node.Position.X, 1e-4f);
        Step(30);
        Assert.Equal(1f, node.Position.X);
        Step(15);
        Assert.Equal(2f, node.Position.X);
        Assert.Equal(["first@30", "callback@45", "done@60"], _log);
    }

    [Fact]
    public void Callback_fires_once_in_the_frame_that_crosses_its_time()
    {
        var node = new Node("n");
        Tween.NewSequence()
            .Append(node.TweenScale(2f, 1f))
            .InsertCallback(0.5f, () => Mark("half"));

        // The callback is due at 0.5 s, frame 30, so 29 frames must leave the log empty. The next
        // 60 run past the end at frame 60 and must not fire it again.
        Step(29);
        Assert.Empty(_log);
        Step(60);
        Assert.Equal(["half@30"], _log);
    }

    [Fact]
    public void One_long_frame_runs_everything_it_jumps_over_in_time_order()
    {
        var a = new Node("a");
        var b = new Node("b");
        // Tween a covers 0 to 0.15 s and b covers 0.1 to 0.25 s. The inserted b lengthens the
        // sequence, so the appended callback lands at 0.25 and not at 0.15.
        Tween.NewSequence()
            .Append(a.TweenMoveX(1f, 0.15f).OnComplete(() => Mark("a-end0.15")))
            .InsertCallback(0.2f, () => Mark("cb0.2"))
            .Insert(0.1f, b.TweenMoveX(1f, 0.15f).OnStart(() => Mark("b-start0.1")).OnComplete(() => Mark("b-end0.25")))
            .InsertCallback(0.05f, () => Mark("cb0.05"))
            .AppendCallback(() => Mark("cb-last"))
            .OnComplete(() => Mark("done"));

        // Set by hand because the single long step below does not go through the Step helper.
        _frame = 1;
        _world.Step(0.3f);

        Assert.Equal(["cb0.05@1", "b-start0.1@1", "a-end0.15@1", "cb0.2@1", "b-end0.25@1", "cb-last@1", "done@1"], _log);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
    }

    [Fact]
    public void Join_runs_with_the_last_appended_tween_and_the_next_append_waits_for_both()
    {
        var node = new Node("n");
        // The joined scale also starts at 0 and ends at 0.25 s, but the Z move waits for the
        // longer X move and starts at 0.5 s.
        Tween.NewSequence()
            .Append(node.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(node.TweenScaleX(3f, 0.25f).SetEase(Ease.Linear))
            .Append(node.TweenMoveZ(1f, 0.5f).SetEase(Ease.Linear));

        Step(15);
        Assert.Equal(0.5f, node.Position.X, 1e-4f);
        Assert.Equal(3f, node.LocalScale.X);
        Assert.Equal(0f, node.Position.Z);
        // Frame 45 is 0.75 s, half-way through the Z move.
        Step(30);
        Assert.Equal(1f, node.Position.X);
        Assert.Equal(0.5f, node.Position.Z, 1e-4f);
    }

    [Fact]
    public void Delays_and_prepended_waits_shift_the_timeline()
    {
        var node = new Node("n");
        var sequence = Tween.NewSequence()
            .Append(node.TweenMoveY(1f, 0.25f).SetDelay(0.25f))
            .AppendCallback(() => Mark("end"))
            .PrependInterval(0.25f)
            .SetDelay(0.25f);

        // The total is 0.25 s each for the sequence's delay, the prepended wait, the tween's own
        // delay and the move. Nothing moves before frame 45, and the callback follows at 60.
        Assert.Equal(1f, sequence.Duration());
        Step(45);
        Assert.Equal(0f, node.Position.Y);
        Step(15);
        Assert.Equal(1f, node.Position.Y);
        Assert.Equal(["end@60"], _log);
    }

    [Fact]
    public void Each_tween_reads_its_start_when_it_starts_so_a_blink_returns_to_the_original_colour()
    {
        var graphic = new FakeGraphic { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var original = graphic.Color;
        var dim = original with { A = 0.6f };
        Tween.NewSequence()
            .Append(graphic.TweenColor(dim, 0.5f))
            .Append(graphic.TweenColor(original, 0.5f))
            .Append(graphic.TweenColor(dim, 0.5f))
            .Append(graphic.TweenColor(original, 0.5f));

        Step(30);
        Assert.Equal(dim, graphic.Color);
        Step(15);
        // Half-way through the fade back. Had the second tween read its start when it was built,
        // it would run from the original colour to itself and alpha would already be 1.
        Assert.InRange(graphic.Color.A, 0.61f, 0.99f);
        Step(15);
        Assert.Equal(original, graphic.Color);
        Step(60);
        Assert.Equal(original, graphic.Color);
    }

    [Fact]
    public void Kill_with_complete_runs_what_is_left_in_order_and_without_runs_nothing()
    {
        var a = new Node("a");
        var b = new Node("b");
        var kept = Tween.NewSequence()
            .Append(a.TweenMoveX(1f, 1f))
            .AppendCallback(() => Mark("a-callback"))
            .Append(a.TweenMoveY(1f, 1f))
            .OnComplete(() => Mark("a-done"));
        var dropped = Tween.NewSequence()
            .Append(b.TweenMoveX(1f, 1f))
            .AppendCallback(() => Mark("b-callback"))
            .OnComplete(() => Mark("b-done"));
        Step(10);

        // Completing finishes the X move, runs the callback, finishes the Y move and then reports
        // done, all inside this call. That is why both marks carry frame 10.
        kept.Kill(complete: true);
        dropped.Kill();
        Step(120);

        Assert.Equal(["a-callback@10", "a-done@10"], _log);
        Assert.Equal(new Vector3(1, 1, 0), a.Position);
        // Killing without completing leaves the node where 10 of 60 frames had brought it.
        Assert.True(b.Position.X is > 0f and < 1f);
        Assert.False(kept.IsActive);
        Assert.False(dropped.IsActive);
    }

    [Fact]
    public void Looping_sequence_restarts_its_tweens_and_callbacks_each_cycle()
    {
        var node = new Node("n");
        var sequence = Tween.NewSequence()
            .Append(node.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => Mark("cycle"))
            .SetLoops(3)
            .OnComplete(() => Mark("done"));

        // A cycle lasts 15 frames, so frame 20 is 5 frames into the second one, and 5/15 gives
        // 0.333.
        Step(20);
        Assert.Equal(0.333f, node.Position.X, 1e-3f);
        Step(25);
        // OnComplete belongs to the whole sequence, so it fires once, after the last cycle's
        // callback in the same frame.
        Assert.Equal(["cycle@15", "cycle@30", "cycle@45", "done@45"], _log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Sequence_ends_quietly_when_a_node_it_moves_is_destroyed()
    {
        var trap = new Node("trap");
        var effect = new Node("effect", trap);
        effect.SetActive(false);
        var sequence = Tween.NewSequence()
            .Append(trap.TweenMove(new Vector3(0, -50, 0), 1f))
            .AppendInterval(1f)
            .AppendCallback(() => effect.SetActive(true))
            .OnComplete(() => Mark("done"));
        // The move ended at frame 60 and the wait lasts until 120, so the node is destroyed while
        // no tween is moving it. The callback, which would use the destroyed child, must still not
        // run.
        Step(90);

        using var log = Log.Capture();
        trap.Destroy();
        Step(120);

        Assert.Empty(_log);
        Assert.False(sequence.IsActive);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_wait_only_sequence_bound_to_a_node_completes_and_can_destroy_it()
    {
        var toast = new Node("toast");
        var other = new Node("other");
        // With no tween inside, only the node passed to NewSequence ties the sequence to a
        // lifetime. This one destroys its own node on completion, while the next loses its node
        // first and must never mark.
        Tween.NewSequence(toast).AppendInterval(2f).OnComplete(toast.Destroy);
        Tween.NewSequence(other).AppendInterval(2f).OnComplete(() => Mark("other"));
        other.Destroy();
        Step(120);
        Assert.False(toast.IsAlive);
        Assert.Empty(_log);
    }

    [Fact]
    public void Tweens_in_a_sequence_are_driven_by_it_alone()
    {
        var node = new Node("n");
        var inner = node.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        var sequence = Tween.NewSequence().AppendInterval(0.5f).Append(inner);
        using var log = Log.Capture();

        // The sequence owns the tween by now, so this kill and the second Append are both refused,
        // each with a warning.
        inner.Kill();
        Tween.NewSequence().Append(inner);
        Step(30);

        Assert.Equal(0f, node.Position.X);
        Assert.True(inner.IsActive);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
        sequence.Pause();
        Step(30);
        Assert.Equal(0f, node.Position.X);
        // The wait was over before the pause, so these 30 frames are exactly the length of the
        // inner move.
        sequence.Play();
        Step(30);
        Assert.Equal(1f, node.Position.X);
    }

    private void Mark(string what) => _log.Add($"{what}@{_frame}");

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counted before the world steps, so a callback records the number of the frame that
            // is running, starting at 1.
            _frame++;
            _world.Step(Frame);
        }
    }

    /// <summary>
    /// A plain object without a node, so nothing but the sequence decides when its tweens end.
    /// </summary>
    private sealed class FakeGraphic : IColorTarget
    {
        public Color Color { get; set; }
    }
}
