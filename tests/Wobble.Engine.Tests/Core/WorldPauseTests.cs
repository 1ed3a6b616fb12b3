/*
 * Checks that pausing a World stops what its game clock drives while real time goes on. Run builds
 * one world with a tween, a delayed call, a coroutine, a falling body and a sound, and Snapshot
 * gathers their state into a tuple that can be compared exactly. One test compares a paused run
 * with a straight one of equally many game frames; the other checks what still moves during a
 * pause, through PanelClock and a newly started sound.
 */
using System.Collections;
using System.Numerics;

namespace Wobble.Engine.Tests.Core;

public sealed class WorldPauseTests
{
    // Each world starts with a silent sound device of its own.
    private const float Frame = 1f / 60f;

    /// <summary>A bit of everything the game clock drives: a tween, a delayed call, a routine, a falling body, a sound, an update.</summary>
    private sealed class Run
    {
        public Run()
        {
            World = new World();
            Mover = new Node(World, "Mover");
            // The tween takes 1.5 s, which is 90 frames, so the 90 game frames of the comparison
            // cover its whole length.
            Mover.TweenMoveX(10f, 1.5f);
            Clockwork = Mover.AddComponent<Clockwork>();
            Clockwork.Invoke(nameof(Clockwork.Ring), 0.6f);
            Clockwork.StartCoroutine(Clockwork.Count());
            Body = new Node(World, "Body") { Position = new Vector3(0, 20, 0) }.AddComponent<Rigidbody>();
            Body.Node.AddComponent<SphereCollider>();
            Music = new Node(World, "Music").AddComponent<AudioSource>();
            // 3000 samples at 1000 a second last 3 s, so the tune is still playing when the 1.5 s
            // of game time are over.
            Music.Clip = new AudioClip("Tune", 1000, 1, new short[3000]);
            Music.Play();
        }

        public World World { get; }

        public Node Mover { get; }

        public Clockwork Clockwork { get; }

        public Rigidbody Body { get; }

        public AudioSource Music { get; }

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                World.Step(Frame);
            }
        }

        public (float X, double RangAt, int Counted, float Fall, float Music, int Updates, double Time) Snapshot() => (
            Mover.Position.X, Clockwork.RangAt, Clockwork.Counted, Body.Position.Y, Music.Time, Clockwork.Updates, World.Clock.TimeSinceStart);
    }

    private sealed class Clockwork : Component
    {
        /// <summary>
        /// Starts at -1 so that a ring that never came differs from one at time zero.
        /// </summary>
        public double RangAt { get; private set; } = -1;

        public int Counted { get; private set; }

        public int Updates { get; private set; }

        public void Ring() => RangAt = World.Clock.TimeSinceStart;

        public IEnumerator Count()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                Counted++;
            }
        }

        protected internal override void Update() => Updates++;
    }

    private sealed class PanelClock : Component
    {
        public int Updates { get; private set; }

        /// <summary>
        /// This override alone lets the component's Update run in a pause; Clockwork lacks it and
        /// stands still.
        /// </summary>
        protected internal override bool UpdateWhilePaused => true;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_pause_freezes_the_game_clock_and_the_run_then_ends_as_an_unpaused_one()
    {
        var straight = new Run();
        straight.Step(90);

        var paused = new Run();
        paused.Step(20);
        paused.World.Paused = true;
        // One step is taken before the snapshot so that the pause has reached the sound. That step
        // must not advance the game clock either: 20 and 70 frames have to equal the straight
        // run's 90.
        paused.Step(1);
        var atPause = paused.Snapshot();
        paused.Step(120);
        Assert.Equal(atPause, paused.Snapshot());
        Assert.True(paused.Music.IsPaused);

        paused.World.Paused = false;
        paused.Step(70);

        // Everything the clock drives lands where the run without a pause did, down to the float.
        Assert.Equal(straight.Snapshot(), paused.Snapshot());
        Assert.True(paused.Music.IsPlaying);
        // Guards against two runs that match only because nothing happened in either.
        Assert.True(paused.Clockwork.RangAt > 0 && paused.Clockwork.Counted > 0 && paused.Body.Position.Y < 20f);
        // The paused run took 121 extra steps, about 2.02 s of real time, which leaves some room
        // above 1.9.
        Assert.True(paused.World.Clock.UnscaledTimeSinceStart > straight.World.Clock.UnscaledTimeSinceStart + 1.9, "real time went on");
    }

    [Fact]
    public void During_a_pause_the_panel_updates_and_a_new_sound_plays_while_the_old_ones_hold()
    {
        var run = new Run();
        var panel = new Node(run.World, "Panel").AddComponent<PanelClock>();
        run.Step(5);
        run.World.Paused = true;
        run.Step(1);
        // Counted after the first paused step, so the three steps below are compared with a world
        // already at rest.
        var (updates, panelUpdates) = (run.Clockwork.Updates, panel.Updates);
        var click = new Node(run.World, "Click").AddComponent<AudioSource>();
        click.Clip = new AudioClip("Click", 1000, 1, new short[100]);
        click.Play();
        run.Step(3);

        Assert.Equal(updates, run.Clockwork.Updates);
        Assert.Equal(panelUpdates + 3, panel.Updates);
        // Three frames are 0.05 s, and the click itself lasts 0.1 s, so it is still running here.
        Assert.True(click.Time > 0.04f, "a click started in the pause plays in real time");
        Assert.True(run.Music.IsPaused);
    }
}
