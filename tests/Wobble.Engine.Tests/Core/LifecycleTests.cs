/*
 * Tests component callbacks, the frame and fixed-step clock, delayed calls and coroutines by
 * driving a World through Step with chosen frame lengths. Recorder writes each callback into a
 * static list that shows their order across components; the constructor empties it before each
 * case. Counter counts its calls and supplies a method to invoke by name and a routine with three
 * kinds of wait. The expected numbers rest on a fixed step of 0.02 seconds and, in many tests, a
 * frame of 1/60.
 */
using System.Collections;
using Wobble.Engine;

namespace Wobble.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 60f;

    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = [];

        /// <summary>
        /// Assigned once AddComponent has returned, so Awake and OnEnable carry the label only when
        /// they run later, as inside Construct or on an inactive node. Other tests clear the list
        /// or look just at later calls.
        /// </summary>
        public string Label { get; set; } = "";

        protected internal override void Awake() => Calls.Add(Label + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");

        protected internal override void Start() => Calls.Add(Label + ".Start");

        protected internal override void Update() => Calls.Add(Label + ".Update");

        protected internal override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");

        protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        public int Fixed { get; private set; }

        public int Named { get; private set; }

        public List<string> Steps { get; } = [];

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => Fixed++;

        public void Ping() => Named++;

        /// <summary>
        /// Each entry in Steps marks a wait that has been passed: one frame, then half a second,
        /// then the gate. The last entry is also the end of the routine.
        /// </summary>
        public IEnumerator Routine(Func<bool> gate)
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add("after-frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("after-seconds");
            yield return new WaitUntil(gate);
            Steps.Add("after-condition");
        }
    }

    /// <summary>
    /// Changes another node in the middle of a removal, while the world is still working through
    /// the destroyed tree.
    /// </summary>
    private sealed class Hider : Component
    {
        public Node? HideOnDestroy { get; set; }

        protected internal override void OnDestroy() => HideOnDestroy?.SetActive(false);
    }

    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void A_node_hidden_from_a_destroy_call_does_not_cut_the_removal_short()
    {
        var world = new World();
        var parent = new Node(world, "P");
        var other = new Node(world, "X");
        other.AddComponent<Recorder>().Label = "X";
        // A comes before B under the same parent, so X is hidden while B is still waiting for its
        // own calls.
        new Node("A", parent).AddComponent<Hider>().HideOnDestroy = other;
        new Node("B", parent).AddComponent<Recorder>().Label = "B";
        world.Step(Frame);
        parent.Destroy();
        Recorder.Calls.Clear();

        world.Step(Frame);

        // The filter drops Update, FixedUpdate and LateUpdate, which share the ending. X is
        // disabled but not destroyed, and B still receives both of its calls afterwards.
        Assert.Equal(["X.OnDisable", "B.OnDisable", "B.OnDestroy"], Recorder.Calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Construction_wakes_parents_first_and_first_frame_comes_before_updates()
    {
        var world = new World();
        // Callbacks are held back until the delegate has returned, so the whole tree and its
        // labels exist before the first Awake. The empty list inside the delegate proves the
        // delay.
        var root = world.Construct(() =>
        {
            var r = new Node(world, "R");
            r.AddComponent<Recorder>().Label = "R";
            var child = new Node("C", r);
            child.AddComponent<Recorder>().Label = "C";
            Assert.Empty(Recorder.Calls);
            return r;
        });

        // The parent gets both Awake and OnEnable before the child gets anything.
        Assert.Equal(["R.Awake", "R.OnEnable", "C.Awake", "C.OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();

        // A frame as long as one fixed step, so FixedUpdate appears exactly once. Each phase
        // finishes for both components before the next one begins.
        world.Step(0.02f);
        Assert.Equal(["R.Start", "C.Start", "R.FixedUpdate", "C.FixedUpdate", "R.Update", "C.Update", "R.LateUpdate", "C.LateUpdate"], Recorder.Calls);
        Assert.NotNull(root);
    }

    [Fact]
    public void Inactive_nodes_wake_when_first_activated()
    {
        var world = new World();
        var node = new Node(world, "N");
        // Deactivated before the component is added, so waking is put off until the first
        // activation.
        node.SetActive(false);
        node.AddComponent<Recorder>().Label = "N";
        Assert.Empty(Recorder.Calls);

        node.SetActive(true);
        node.SetActive(false);
        Assert.Equal(["N.Awake", "N.OnEnable", "N.OnDisable"], Recorder.Calls);
    }

    /// <summary>
    /// Each row adds up to about one second, such as 60 frames of 1/60 or 10 of 0.1, and one second
    /// holds 50 fixed steps of 0.02.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.1f, 10, 50)]
    public void Fixed_steps_follow_the_accumulated_time(float frame, int frames, int expectedSteps)
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        for (var i = 0; i < frames; i++)
        {
            world.Step(frame);
            // A single frame may run no more steps than its length rounded up: 1 for 1/60, since
            // 0.0167 / 0.02 is below 1, and 5 for 0.1.
            Assert.InRange(world.LastFixedSteps, 0, (int)MathF.Ceiling(frame / 0.02f));
        }

        // One step of slack, because summed float time can end just short of the last step.
        Assert.InRange(counter.Fixed, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_long_frame_is_capped()
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        // One second would need 50 fixed steps, far beyond the cap.
        world.Step(1f);
        Assert.Equal(world.MaxFixedStepsPerFrame, world.LastFixedSteps);
        Assert.Equal(world.Clock.MaxDeltaTime, world.Clock.DeltaTime);

        // The unpaid debt is dropped: the next ordinary frame is ordinary again.
        world.Step(Frame);
        Assert.InRange(world.LastFixedSteps, 0, 1);
        // Eight steps from the capped frame and at most one from the ordinary one; debt carried
        // over would push the total higher.
        Assert.InRange(counter.Fixed, 8, 9);
    }

    /// <summary>
    /// The bad value can come from the frame length or from the time scale. Either way the frame
    /// must count as zero time and run no fixed steps.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f / 60f, float.NaN)]
    [InlineData(1f / 60f, float.PositiveInfinity)]
    public void A_frame_that_is_not_a_number_stands_still_and_the_clock_goes_on(float frame, float scale)
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        world.Clock.TimeScale = scale;
        world.Step(frame);
        Assert.Equal(0f, world.Clock.DeltaTime);
        Assert.Equal(0, world.LastFixedSteps);

        // One bad frame must not poison the clock for the rest of the session.
        world.Clock.TimeScale = 1f;
        // Sixty good frames make one second and about 50 steps. NaN added to a sum stays there for
        // good, so a single bad value let into the clock would spoil both checks.
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        Assert.InRange(world.Clock.TimeSinceStart, 0.99, 1.01);
        Assert.InRange(counter.Fixed, 49, 50);
    }

    [Fact]
    public void Destroyed_nodes_stay_children_until_the_end_of_the_frame()
    {
        var world = new World();
        var parent = new Node(world, "P");
        var child = new Node("C", parent);
        var rec = child.AddComponent<Recorder>();
        rec.Label = "C";
        Recorder.Calls.Clear();

        // Destroy only marks the node: parent and component still see it as alive until the next
        // step ends.
        child.Destroy();
        Assert.Equal(1, parent.ChildCount);
        Assert.True(rec.IsAlive);

        world.Step(Frame);
        Assert.Equal(0, parent.ChildCount);
        Assert.False(child.IsAlive);
        Assert.False(rec.IsAlive);
        // The last entry is checked because the frame may log other callbacks before the removal.
        Assert.Equal("C.OnDestroy", Recorder.Calls[^1]);
    }

    [Fact]
    public void Delayed_calls_run_once_due_and_die_with_their_component()
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        counter.Invoke(nameof(Counter.Ping), 0.5f);
        // After 29 frames of 1/60 about 0.483 seconds have passed, short of 0.5; the thirtieth
        // frame makes the call due.
        for (var i = 0; i < 29; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(0, counter.Named);
        world.Step(Frame);
        Assert.Equal(1, counter.Named);

        counter.Invoke(nameof(Counter.Ping), 0.1f);
        counter.Node.Destroy();
        // Twenty frames are about 0.33 seconds, well past the 0.1 delay, so a call that outlived
        // its component would have been counted.
        for (var i = 0; i < 20; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(1, counter.Named);
    }

    [Fact]
    public void A_typed_delayed_call_keeps_its_place_among_named_ones_and_is_cancelled_by_its_name()
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        var order = new List<string>();
        counter.Invoke(() => order.Add("typed"), 0.1f);
        counter.Invoke(nameof(Counter.Ping), 0.1f);
        // Passing the method itself registers the call under the method's name, so IsInvoking and
        // CancelInvoke find it just like one made by name.
        counter.Invoke(counter.Ping, 0.1f);
        Assert.True(counter.IsInvoking(nameof(Counter.Ping)));
        // Six frames of 1/60 make up the 0.1 delay, so all three calls are due by the last one:
        // one typed entry and two pings.
        for (var i = 0; i < 6; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(["typed"], order);
        Assert.Equal(2, counter.Named);

        counter.Invoke(counter.Ping, 0.1f);
        counter.CancelInvoke(nameof(Counter.Ping));
        world.Step(0.2f);
        Assert.Equal(2, counter.Named);
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error()
    {
        var world = new World();
        using var log = Log.Capture();
        // No step follows, so the missing method must be reported by Invoke itself, not when the
        // call falls due.
        new Node(world).AddComponent<Counter>().Invoke("Nope", 0f);
        Assert.True(log.Contains(LogLevel.Error, "Counter.Nope"));
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_and_conditions()
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        var open = false;
        var handle = counter.StartCoroutine(counter.Routine(() => open));
        // StartCoroutine runs the routine up to its first yield at once, before any step.
        Assert.Equal(["begin"], counter.Steps);

        world.Step(Frame);
        Assert.Equal(["begin", "after-frame"], counter.Steps);
        // The half-second wait began in the step above. Another 29 frames fall short of it and the
        // thirtieth ends it.
        for (var i = 0; i < 29; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(2, counter.Steps.Count);
        world.Step(Frame);
        Assert.Equal("after-seconds", counter.Steps[^1]);
        // The gate is still closed, so this frame must add nothing.
        world.Step(Frame);
        Assert.Equal(3, counter.Steps.Count);
        open = true;
        world.Step(Frame);
        Assert.Equal("after-condition", counter.Steps[^1]);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Routines_stop_by_handle_and_with_their_component()
    {
        var world = new World();
        var counter = new Node(world).AddComponent<Counter>();
        var stopped = counter.StartCoroutine(counter.Routine(() => true));
        // Stopped before any step, so the one entry left is what ran inside StartCoroutine.
        counter.StopCoroutine(stopped);
        world.Step(Frame);
        Assert.Equal(["begin"], counter.Steps);

        var other = new Node(world).AddComponent<Counter>();
        other.StartCoroutine(other.Routine(() => true));
        other.Node.Destroy();

        // Removal comes at the end of the frame, so the routine still has this frame's turn.
        for (var i = 0; i < 60; i++)
        {
            // Sixty frames last a full second, longer than the half-second wait, so a routine that
            // survived its component would have logged after-seconds.
            world.Step(Frame);
        }

        Assert.Equal(["begin", "after-frame"], other.Steps);
    }
    [Fact]
    public void A_wait_condition_that_throws_ends_its_routine_and_not_the_frame()
    {
        var world = new World();
        var owner = new Node(world).AddComponent<Counter>();
        var steps = new List<string>();
        using var log = Log.Capture();

        // Checked as the routine yields it, inside StartCoroutine.
        var atOnce = owner.StartCoroutine(WaitOn(() => throw new InvalidOperationException("gate broke"), "at-once", steps));
        Assert.True(atOnce.IsDone);

        // Checked on a later frame, ahead of another routine that must still get its turn.
        var armed = false;
        var later = owner.StartCoroutine(WaitOn(() => armed ? throw new InvalidOperationException("gate broke") : false, "later", steps));
        owner.StartCoroutine(WaitOn(() => armed, "healthy", steps));
        // With the gate not yet armed, both routines must go on waiting through this frame.
        world.Step(Frame);
        armed = true;
        world.Step(Frame);
        // A further frame after the failure: a routine left in the list would throw again and
        // raise the error count above two.
        world.Step(Frame);

        Assert.True(later.IsDone);
        Assert.Equal(["healthy"], steps);
        // One error from the routine that failed at its start and one from the later one.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("gate broke", StringComparison.Ordinal)));

        // The name is added only after the wait has been passed, so a routine whose gate throws
        // leaves no entry.
        static IEnumerator WaitOn(Func<bool> gate, string name, List<string> steps)
        {
            yield return new WaitUntil(gate);
            steps.Add(name);
        }
    }
}
