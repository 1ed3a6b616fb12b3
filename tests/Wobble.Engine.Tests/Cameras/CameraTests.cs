/*
 * Checks how the CameraBrain chooses among virtual cameras and moves the render camera's node by
 * cutting, blending, damping and shaking. Each test builds a Rig with its own world, a target to
 * follow and a point to look at, then changes priorities, offsets or targets. Such changes show on
 * the render camera only after a step, so frames are run before positions are read. Blend checks
 * count frames from the step that first sees the change, which still shows the old view.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Cameras;

public sealed class CameraTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        public Rig()
        {
            World = new World();
            Camera = new Node(World, "Main Camera").AddComponent<Camera>();
            Target = new Node(World, "Player");
            Aim = new Node("LookAtPos", Target);
            // A child of the target, so the point one unit above it moves along with it.
            Aim.LocalPosition = new Vector3(0, 1, 0);
        }

        public World World { get; }

        public Camera Camera { get; }

        public Node Target { get; }

        public Node Aim { get; }

        public CameraBrain Brain => World.GetSystem<CameraBrain>();

        /// <summary>
        /// The order of calls matters, because a tie in priority goes to the camera enabled last.
        /// While the target stays at the origin, the offset is also the expected camera position.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 offset, float fov = 60f)
        {
            var vcam = new Node(World, name).AddComponent<VirtualCamera>();
            vcam.Priority = priority;
            vcam.Follow = Target;
            vcam.LookAt = Aim;
            vcam.FollowOffset = offset;
            vcam.FieldOfView = fov;
            return vcam;
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                World.Step(Frame);
            }
        }
    }

    /// <summary>
    /// Compares by distance, since the positions come out of float arithmetic.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_highest_priority_wins_and_a_tie_goes_to_the_camera_enabled_last()
    {
        var rig = new Rig();
        var run = rig.Add("Run", 10, new Vector3(0, 5, -10));
        var finish = rig.Add("Finish", 10, new Vector3(0, 15, -20));
        var victory = rig.Add("Victory", 9, new Vector3(0, 2, 6));

        rig.Frames(1);
        Assert.Same(finish, rig.Brain.ActiveCamera);
        Near(new Vector3(0, 15, -20), rig.Camera.Node.Position);

        // ActiveCamera names the winner at once, even while the view is still blending, so no
        // position is checked after this change.
        victory.Priority = 11;
        rig.Frames(1);
        Assert.Same(victory, rig.Brain.ActiveCamera);
        Assert.True(victory.IsLive);

        victory.Enabled = false;
        // With Victory off, Run and Finish tie at 10 again. Switching Run off and on makes it the
        // one enabled last.
        run.Enabled = false;
        run.Enabled = true;
        rig.Frames(1);
        Assert.Same(run, rig.Brain.ActiveCamera);
    }

    [Fact]
    public void A_blend_eases_from_the_old_camera_and_ends_exactly_at_the_new_one_after_the_blend_time()
    {
        var rig = new Rig();
        var from = rig.Add("A", 11, new Vector3(0, 0, -10), fov: 40f);
        var to = rig.Add("B", 10, new Vector3(20, 0, -10), fov: 80f);
        rig.Frames(2);
        Near(new Vector3(0, 0, -10), rig.Camera.Node.Position);
        Assert.Equal(40f, rig.Camera.FieldOfView);

        from.Priority = 10;
        to.Priority = 11;
        rig.Frames(1);
        Assert.True(rig.Brain.IsBlending);
        Near(new Vector3(0, 0, -10), rig.Camera.Node.Position);

        // 30 of the blend's 60 frames: halfway between x 0 and 20, and between fields of view 40
        // and 80.
        rig.Frames(30);
        Near(new Vector3(10, 0, -10), rig.Camera.Node.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView, 3);

        rig.Frames(15);
        // At 45 of 60 frames a blend at even speed would stand at exactly 15, so the strict lower
        // bound tells easing apart from it.
        var eased = rig.Camera.Node.Position.X;
        Assert.True(eased is > 15f and < 19f, $"ease in-out at three quarters: {eased}");

        rig.Frames(15);
        Assert.False(rig.Brain.IsBlending);
        Near(new Vector3(20, 0, -10), rig.Camera.Node.Position, 1e-4f);
        // Compared without tolerance: the end of a blend must take over the new camera's values,
        // not come close to them.
        Assert.Equal(80f, rig.Camera.FieldOfView);
        Assert.Equal(to.StateRotation, rig.Camera.Node.Rotation);
    }

    [Fact]
    public void A_camera_removed_with_its_course_hands_over_at_once_without_a_blend()
    {
        var rig = new Rig();
        var course = new Node(rig.World, "OldCourse");
        // Parented to the course, so destroying the course takes the active camera away too.
        rig.Add("RunCam", 11, new Vector3(0, 0, -10)).Node.SetParent(course);
        rig.Frames(2);

        // A level load: the old course goes with its cameras, the new course's come in the same frame.
        course.Destroy();
        var fresh = rig.Add("NewCourse", 11, new Vector3(20, 0, -10));
        rig.Frames(1);

        Assert.Same(fresh, rig.Brain.ActiveCamera);
        Assert.False(rig.Brain.IsBlending);
        Near(new Vector3(20, 0, -10), rig.Camera.Node.Position);
    }

    [Fact]
    public void A_damped_camera_given_its_target_late_starts_at_it_instead_of_drifting_in()
    {
        var rig = new Rig();
        var vcam = rig.Add("Run", 11, new Vector3(0, 5, -10));
        vcam.Damping = 0.5f;
        vcam.Follow = null;
        rig.Target.Position = new Vector3(50, 0, 50);
        rig.Frames(1);

        // A course binds its cameras to the character only before its own first frame.
        vcam.Follow = rig.Target;
        // A single frame must reach (50, 0, 50) + (0, 5, -10) = (50, 5, 40). Damping from the
        // unbound position would leave the camera short of it.
        rig.Frames(1);

        Near(new Vector3(50, 5, 40), rig.Camera.Node.Position);
    }

    [Fact]
    public void A_blend_interrupted_halfway_starts_again_from_where_the_screen_is()
    {
        var rig = new Rig();
        var a = rig.Add("A", 11, new Vector3(0, 0, -10));
        var b = rig.Add("B", 10, new Vector3(20, 0, -10));
        var c = rig.Add("C", 10, new Vector3(-20, 0, -10));
        rig.Frames(1);
        a.Priority = 10;
        b.Priority = 11;
        // The first frame starts the blend and 30 more bring it halfway, so the view belongs to
        // neither A nor B.
        rig.Frames(31);
        var midway = rig.Camera.Node.Position;

        b.Priority = 10;
        c.Priority = 11;
        rig.Frames(1);
        // The new blend must begin at the view on screen. Starting from A or B would make the
        // picture jump.
        Near(midway, rig.Camera.Node.Position);
        rig.Frames(60);
        Near(new Vector3(-20, 0, -10), rig.Camera.Node.Position);
    }

    [Fact]
    public void Setting_one_offset_component_moves_the_camera_and_it_aims_at_the_look_at_target()
    {
        var rig = new Rig();
        var vcam = rig.Add("Finish", 11, new Vector3(3, 5, -10));
        rig.Target.Position = new Vector3(0, 0, 50);
        rig.Frames(1);

        // Writing one component compiles only while FollowOffset is a field or returns a
        // reference; a plain property of a struct type would not allow it.
        vcam.FollowOffset.Y = 15f;
        vcam.FollowOffset.Z = -20f;
        rig.Frames(1);

        // Target (0, 0, 50) plus the changed offset (3, 15, -20).
        Near(new Vector3(3, 15, 30), rig.Camera.Node.Position);
        var toAim = Vector3.Normalize(rig.Aim.Position - rig.Camera.Node.Position);
        Near(toAim, rig.Camera.Node.Forward);
    }

    [Fact]
    public void A_yaw_bound_offset_turns_with_the_target_and_damping_lags_behind_it()
    {
        var rig = new Rig();
        var vcam = rig.Add("Run", 11, new Vector3(0, 5, -10));
        vcam.Binding = FollowBinding.TargetYaw;
        rig.Target.EulerAngles = new Vector3(0, 90, 0);
        rig.Frames(1);
        // A yaw of 90 degrees swings the offset (0, 5, -10) round to (-10, 5, 0) and leaves its
        // height alone.
        Near(new Vector3(-10, 5, 0), rig.Camera.Node.Position);

        // Set only after the first placement, so the lag measured next comes from the target's
        // turn alone.
        vcam.Damping = 0.2f;
        rig.Target.EulerAngles = Vector3.Zero;
        rig.Frames(1);
        var lagging = rig.Camera.Node.Position;
        Assert.True(Vector3.Distance(new Vector3(0, 5, -10), lagging) > 1f);
        // Two seconds, ten times the damping value, is enough to settle within the tolerance.
        rig.Frames(120);
        Near(new Vector3(0, 5, -10), rig.Camera.Node.Position);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_in_proportion_to_its_force_and_dies_away()
    {
        var rig = new Rig();
        rig.Add("Run", 11, new Vector3(0, 5, -10));
        var source = new Node(rig.World, "Main").AddComponent<CameraImpulseSource>();
        rig.Frames(1);
        var rest = rig.Camera.Node.Position;
        var restRotation = rig.Camera.Node.Rotation;

        // A fixed seed makes the random numbers drawn from Rng the same on each run.
        Rng.Reseed(7);
        source.GenerateImpulse(3f);
        var largest = 0f;
        for (var i = 0; i < 10; i++)
        {
            rig.Frames(1);
            // The peak over ten frames is taken because a single frame may catch the shake near
            // zero.
            largest = MathF.Max(largest, rig.Brain.ShakeOffset.Length());
        }

        Assert.True(largest > 0.05f, $"the shake is visible: {largest}");
        // With each axis limited to force times amplitude, the length of the three together is at
        // most the square root of 3 times that.
        Assert.True(largest <= 3f * source.Amplitude * MathF.Sqrt(3f));

        rig.Frames(30);
        Assert.Equal(0, rig.Brain.ActiveImpulses);
        Assert.Equal(Vector3.Zero, rig.Brain.ShakeOffset);
        // The shake must not build up in the node's position: once it is over, the camera is back
        // at rest.
        Near(rest, rig.Camera.Node.Position, 1e-5f);
        Assert.Equal(restRotation, rig.Camera.Node.Rotation);
    }

    [Fact]
    public void Without_virtual_cameras_the_render_camera_is_left_where_the_game_put_it()
    {
        var rig = new Rig();
        rig.Camera.Node.Position = new Vector3(1, 2, 3);
        // The impulse is there to show that a shake does not move the camera either when no
        // virtual camera drives it.
        new Node(rig.World, "Main").AddComponent<CameraImpulseSource>().GenerateImpulse(1f);
        rig.Frames(3);
        Assert.Equal(new Vector3(1, 2, 3), rig.Camera.Node.Position);
    }
}
