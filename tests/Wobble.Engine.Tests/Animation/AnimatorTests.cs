/*
 * Checks Animator by posing a two-node figure and reading its Body's transform. Jelly builds a
 * world, a root with the animator and the child that the tracks address by path; State, Track and
 * Slide build the clips. Most tests start a state, step the world by quarter seconds and compare
 * the pose with a value worked out by hand, while others call Sample to read a pose without
 * stepping. The last test loads its states from a template on disk instead.
 */
using System.Numerics;
using Wobble.Engine.Tests.Content;

namespace Wobble.Engine.Tests.Animation;

/// <summary>
/// The template test swaps the shared content root through TempContent, so this class must not run
/// in parallel with others.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AnimatorTests
{
    private const float Quarter = 0.25f;

    /// <summary>
    /// Each key is a time in seconds followed by x, y and z; for rotations these are angles in
    /// degrees.
    /// </summary>
    private static AnimationTrack Track(string path, AnimatedProperty property, params float[][] keys) =>
        new() { Path = path, Property = property, Keys = keys };

    private static AnimatorState State(string name, float length, bool loop, params AnimationTrack[] tracks) =>
        new() { Name = name, Clip = new AnimationClip { Name = name, Length = length, Loop = loop, Tracks = [.. tracks] } };

    /// <summary>
    /// The body is in place, raised to y = 1, before Rebind, which looks up the track paths; that
    /// position is the rest pose the tests expect back. With no default named, the first state is
    /// the one playing.
    /// </summary>
    private static (World World, Animator Animator, Node Body) Jelly(params AnimatorState[] states)
    {
        var world = new World();
        var root = new Node(world, "Jelly");
        var body = new Node("Body", root);
        body.LocalPosition = new Vector3(0, 1, 0);
        var animator = root.AddComponent<Animator>();
        animator.States = [.. states];
        animator.Rebind();
        return (world, animator, body);
    }

    /// <summary>
    /// Moves x from 0 to 10 over the clip, so x is ten times the normalized time within a play. y
    /// stays at its rest height of 1.
    /// </summary>
    private static AnimatorState Slide(string name = "slide", float length = 1f, bool loop = false) =>
        State(name, length, loop, Track("Body", AnimatedProperty.Position, [0, 0, 1, 0], [length, 10, 1, 0]));

    [Fact]
    public void A_played_state_advances_with_the_frame_time_and_both_speeds()
    {
        var (world, animator, body) = Jelly(Slide("idle", loop: true), Slide());

        animator.Play("slide");
        world.Step(Quarter);
        Assert.Equal(2.5f, body.LocalPosition.X, 4);
        Assert.Equal("slide", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);

        // The two speeds multiply: 2 × 0.5 = 1, so a quarter second adds another 2.5 and x reaches
        // 5. This also shows that Rebind keeps the current state and its time.
        animator.Speed = 2f;
        animator.States[1].Speed = 0.5f;
        animator.Rebind();
        world.Step(Quarter);
        Assert.Equal(5f, body.LocalPosition.X, 4);

        // 0.9 + 0.25 runs past the end; a state that does not loop stops at exactly 1 and holds
        // its last key.
        animator.Play("slide", normalizedTime: 0.9f);
        world.Step(Quarter);
        world.Step(Quarter);
        Assert.Equal(10f, body.LocalPosition.X, 4);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void A_looping_state_wraps_and_counts_its_plays()
    {
        var (world, animator, body) = Jelly(Slide("run", loop: true));
        Assert.Equal("run", animator.CurrentStateName);

        for (var i = 0; i < 5; i++)
        {
            world.Step(Quarter);
        }

        // Five quarters make 1.25 plays. The pose uses the fraction, 0.25 × 10 = 2.5, while
        // NormalizedTime keeps the whole plays too.
        Assert.Equal(2.5f, body.LocalPosition.X, 3);
        Assert.Equal(1.25f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void A_cross_fade_lasts_its_fraction_of_the_target_length_and_ends_on_the_target()
    {
        var hold = State("hold", 1f, true, Track("Body", AnimatedProperty.Position, [0, 0, 1, 0], [1, 0, 1, 0]));
        var up = State("up", 2f, true, Track("Body", AnimatedProperty.Position, [0, 0, 5, 0], [2, 0, 5, 0]));
        var (world, animator, body) = Jelly(hold, up);
        world.Step(Quarter);
        Assert.Equal(1f, body.LocalPosition.Y, 4);

        // A quarter of the target's 2 s: half a second.
        animator.CrossFade("up", 0.25f);
        Assert.Equal("up", animator.CurrentStateName);
        world.Step(Quarter);
        Assert.True(animator.IsInTransition);
        // Half of the 0.5 s fade has passed: 1 + (5 - 1) × 0.5 = 3.
        Assert.Equal(3f, body.LocalPosition.Y, 4);

        world.Step(Quarter);
        Assert.False(animator.IsInTransition);
        Assert.Equal(5f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_fade_cut_short_by_another_blends_on_from_the_pose_shown()
    {
        var a = State("a", 1f, true, Track("Body", AnimatedProperty.Position, [0, 0, 0, 0], [1, 0, 0, 0]));
        var b = State("b", 1f, true, Track("Body", AnimatedProperty.Position, [0, 0, 8, 0], [1, 0, 8, 0]));
        var c = State("c", 1f, true, Track("Body", AnimatedProperty.Position, [0, 0, -8, 0], [1, 0, -8, 0]));
        var (world, animator, body) = Jelly(a, b, c);
        world.Step(Quarter);
        animator.CrossFade("b", 1f);
        world.Step(Quarter);
        // The fade to b lasts 1 s, so after a quarter of it y is 0.25 × 8 = 2.
        Assert.Equal(2f, body.LocalPosition.Y, 4);

        animator.CrossFade("c", 0.5f);
        world.Step(Quarter);
        // The new fade lasts 0.5 s and is half done, starting from the 2 on show: (2 - 8) / 2 =
        // -3. Starting from a's pose would give -4, from b's 0.
        Assert.Equal(-3f, body.LocalPosition.Y, 4);
        world.Step(Quarter);
        Assert.Equal(-8f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Channels_the_new_state_does_not_animate_return_to_the_rest_pose()
    {
        var squash = State("squash", 1f, false, Track("Body", AnimatedProperty.Scale, [0, 1.5f, 0.5f, 1.5f], [1, 1.5f, 0.5f, 1.5f]));
        var turn = State("turn", 1f, false, Track("Body", AnimatedProperty.Rotation, [0, 0, 0, 0], [1, 0, 90, 0]));
        var (world, animator, body) = Jelly(squash, turn);
        world.Step(Quarter);
        Assert.Equal(new Vector3(1.5f, 0.5f, 1.5f), body.LocalScale);

        animator.Play("turn");
        // The two steps add up to 0.5 s, half of the clip, hence 45 of the 90 degrees below. Scale
        // has no track in "turn" and must be back at one; position was never animated and must not
        // have moved.
        world.Step(0.5f / 1.5f);
        world.Step(0.5f - (0.5f / 1.5f));
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(45f, body.LocalEulerAngles.Y, 2);
    }

    [Theory]
    // A whole turn between two keys ends where it began: a blend of the two ends alone would not move.
    [InlineData(360f, 0.25f, 90f)]
    [InlineData(360f, 0.75f, 270f)]
    // Half a turn has two shortest ways; the keys' own way is the one taken.
    [InlineData(180f, 0.5f, 90f)]
    [InlineData(-180f, 0.5f, 270f)]
    public void Rotation_keys_turn_the_way_their_angles_go_however_far_apart(float end, float at, float expectedYaw)
    {
        // Sample applies the pose at the time given to Play, with no step of the world. Yaw reads
        // back from 0 to 360, so half of -180 is expected as 270.
        var (_, animator, body) = Jelly(State("spin", 1f, false, Track("Body", AnimatedProperty.Rotation, [0, 0, 0, 0], [1, 0, end, 0])));

        animator.Play("spin", at);
        animator.Sample();

        Assert.Equal(expectedYaw, body.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_without_a_corner()
    {
        var track = Track("Body", AnimatedProperty.Position, [0, 0, 0, 0], [1, 1, 0, 0], [2, 3, 0, 0], [3, 3, 0, 0]);
        track.Interpolation = KeyInterpolation.Smooth;
        var (_, animator, body) = Jelly(State("s", 3f, false, track));

        // Play takes a fraction of the clip, so seconds are divided by its 3 s length.
        float At(float t)
        {
            animator.Play("s", t / 3f);
            animator.Sample();
            return body.LocalPosition.X;
        }

        Assert.Equal(1f, At(1f), 4);
        Assert.Equal(3f, At(2f), 4);
        const float h = 1e-3f;
        // Slopes just before and just after the key at 1 s. Straight lines between the keys would
        // give 1 and 2; the smooth curve has one slope, that between the neighbouring keys: (3 -
        // 0) / (2 - 0) = 1.5.
        var left = (At(1f) - At(1f - h)) / h;
        var right = (At(1f + h) - At(1f)) / h;
        Assert.Equal(left, right, 1);
        Assert.Equal(1.5f, right, 1);
    }

    [Fact]
    public void Unknown_states_and_paths_warn_and_change_nothing()
    {
        // Capture starts before Jelly, because the warning about the missing "Tail" node already
        // comes while the figure is being built.
        using var log = Log.Capture();
        var broken = State("broken", 1f, false, Track("Tail", AnimatedProperty.Position, [0, 9, 9, 9]));
        var (world, animator, body) = Jelly(Slide(), broken);
        Assert.True(log.Contains(LogLevel.Warning, "'Tail'"));
        world.Step(Quarter);

        animator.Play("Crush");
        animator.CrossFade("Crush", 0.1f);
        world.Step(Quarter);

        Assert.True(log.Contains(LogLevel.Warning, "no state 'Crush'"));
        Assert.Equal("slide", animator.CurrentStateName);
        // Two quarter steps give x = 5, so the refused calls neither stopped nor restarted
        // "slide".
        Assert.Equal(5f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void States_authored_in_a_template_play_by_name()
    {
        using var content = new TempContent().Add("Traps/Award.json", """
            { "name": "AwardTrap", "components": [
                { "type": "Animator", "DefaultState": "Idle", "States": [
                  { "Name": "Idle", "Clip": { "Length": 1, "Loop": true } },
                  { "Name": "Crush", "Speed": 2, "Clip": { "Length": 0.5, "Tracks": [
                    { "Path": "Block", "Property": "Scale", "Interpolation": "Smooth",
                      "Keys": [[0, 1, 1, 1], [0.5, 1.2, 0.1, 1.2]] } ] } } ] } ],
              "children": [ { "name": "Block" } ] }
            """);
        // The world has to exist before Instantiate, which is given none and puts the copy into
        // the current one.
        var world = new World();
        var trap = Resources.Load<Template>("Traps/Award")!.Instantiate();
        var animator = trap.GetComponent<Animator>()!;
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.Play("Crush");
        world.Step(Quarter);

        // At speed 2 a quarter second covers the whole 0.5 s clip, so the block shows the last key
        // exactly.
        Assert.Equal(new Vector3(1.2f, 0.1f, 1.2f), trap.Find("Block")!.LocalScale);
    }
}
