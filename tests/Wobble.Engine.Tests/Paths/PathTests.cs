/*
 * Checks how SplinePath turns a list of points into a curve measured by arc length, and how
 * PathFollower carries a node along it. MakePath puts a path on a node of its own in the given
 * world; the tests then query it by distance or attach a follower to it. Speed moves the follower
 * when the world is stepped, while assigning Position takes effect without a step. Every test
 * builds its own World, so no state passes between them.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Paths;

public sealed class PathTests
{
    /// <summary>
    /// Seconds in one fixed step. The reader test depends on this: it expects Step and then 3 *
    /// Step to give four readings in total.
    /// </summary>
    private const float Step = 0.02f;

    private static SplinePath MakePath(World world, params Vector3[] points)
    {
        var node = new Node(world, "Path");
        var path = node.AddComponent<SplinePath>();
        path.Points = [.. points];
        return path;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_straight_row_of_points_measures_its_true_length_and_stays_on_the_line(int count)
    {
        // With count = 5 the points lie at z = 0, 0.625, 2.5, 5.625 and 10. The last is 10 for
        // either count, so the expected length does not change.
        var world = new World();
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Uneven spacing: arc length must not depend on how the points are spread.
            points[i] = new Vector3(0, 0, 10f * i * i / ((count - 1) * (count - 1)));
        }

        var path = MakePath(world, points);

        Assert.Equal(10f, path.Length, 3);
        for (var d = 0f; d <= 10f; d += 0.5f)
        {
            var p = path.EvaluatePosition(d);
            Assert.Equal(d, p.Z, 2);
            Assert.Equal(0f, p.X, 4);
        }
    }

    [Fact]
    public void A_curve_passes_through_its_points_and_equal_distances_give_equal_steps()
    {
        var world = new World();
        Vector3[] points = [new(0, 0, 0), new(5, 0, 10), new(0, 0, 20), new(-8, 0, 24), new(-10, 0, 40)];
        var path = MakePath(world, points);

        // Every control point lies on the curve.
        foreach (var control in points)
        {
            // Samples are 0.02 apart, so a control point on the curve is about 0.01 from the
            // nearest one, or up to 0.02 at the very end. That is why the limit below is 0.02.
            var nearest = float.MaxValue;
            for (var d = 0f; d <= path.Length; d += 0.02f)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(path.EvaluatePosition(d), control));
            }

            Assert.True(nearest < 0.02f, $"{control} is {nearest} off the curve");
        }

        // Arc-length parametrisation: small equal distance steps are equal chords.
        for (var d = 0f; d + 0.1f <= path.Length; d += 0.1f)
        {
            Assert.Equal(0.1f, Vector3.Distance(path.EvaluatePosition(d), path.EvaluatePosition(d + 0.1f)), 2);
        }

        // Distances outside the path are clamped to its ends. The start must match exactly, while
        // the end is allowed a small rounding error.
        Assert.Equal(points[0], path.EvaluatePosition(-5f));
        Assert.True(Vector3.Distance(points[^1], path.EvaluatePosition(path.Length + 5f)) < 1e-3f);
    }

    [Fact]
    public void The_path_is_measured_locally_and_evaluated_through_its_node()
    {
        var world = new World();
        var path = MakePath(world, new(0, 0, 0), new(0, 0, 10));
        path.Node.LocalPosition = new Vector3(100, 0, 0);
        // A yaw of 90 degrees turns local +Z into world +X, so the local end (0, 0, 10) lands at x
        // = 100 + 10 = 110 with z = 0. Length stays 10 because it is taken from the local points.
        path.Node.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.Equal(10f, path.Length, 3);
        var end = path.EvaluatePosition(10f);
        Assert.Equal(110f, end.X, 3);
        Assert.Equal(0f, end.Z, 3);
        var tangent = path.EvaluateTangent(5f);
        Assert.Equal(1f, tangent.X, 3);

        path.Points = [new(0, 0, 0), new(0, 0, 4)];
        Assert.Equal(4f, path.Length, 3);
        // Adding a point is noticed without MarkDirty. Replacing an element leaves the count at 3,
        // and there the test calls MarkDirty before reading the length again.
        path.Points.Add(new Vector3(0, 0, 6));
        Assert.Equal(6f, path.Length, 3);
        path.Points[2] = new Vector3(0, 0, 9);
        path.MarkDirty();
        Assert.Equal(9f, path.Length, 3);
    }

    [Fact]
    public void Degenerate_paths_have_no_length_and_do_not_fail()
    {
        var world = new World();
        var empty = MakePath(world);
        var single = MakePath(world, new Vector3(1, 2, 3));
        // Doubled points make segments of zero length, where normalising a direction could divide
        // zero by zero; hence the NaN check on the tangent.
        var repeated = MakePath(world, new(0, 0, 0), new(0, 0, 0), new(0, 0, 5), new(0, 0, 5));

        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.EvaluatePosition(3f));
        Assert.Equal(0f, single.Length);
        Assert.Equal(new Vector3(1, 2, 3), single.EvaluatePosition(1f));
        Assert.Equal(5f, repeated.Length, 3);
        Assert.False(float.IsNaN(repeated.EvaluateTangent(2f).Z));
    }

    [Fact]
    public void A_follower_moves_at_its_speed_and_stops_at_either_end()
    {
        var world = new World();
        var path = MakePath(world, new(0, 0, 0), new(0, 0, 10), new(10, 0, 20));
        var follower = new Node(world, "Mover").AddComponent<PathFollower>();
        follower.Path = path;

        // No speed has been set yet, so even a whole second of stepping must leave the follower at
        // the start.
        world.Step(1f);
        Assert.Equal(0f, follower.Position);

        follower.Speed = 5f;
        // 50 steps of 0.02 s at speed 5 cover 50 * 0.02 * 5 = 5 units.
        for (var i = 0; i < 50; i++)
        {
            world.Step(Step);
        }

        Assert.Equal(5f, follower.Position, 3);
        Assert.True(Vector3.Distance(path.EvaluatePosition(5f), follower.Node.Position) < 1e-3f);

        // This asks for 50 more units, well past the end, so the follower must stop at exactly
        // path.Length.
        for (var i = 0; i < 500; i++)
        {
            world.Step(Step);
        }

        Assert.Equal(path.Length, follower.Position);
        Assert.True(follower.AtEnd);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 20), follower.Node.Position) < 1e-3f);

        // One step at this speed would go back 100 units, more than the whole path, so the
        // position must stop at 0 and not turn negative.
        follower.Speed = -5000f;
        world.Step(Step);
        Assert.Equal(0f, follower.Position);

        follower.Position = path.Length + 5f;
        Assert.Equal(path.Length, follower.Position);
        follower.Position = -3f;
        Assert.Equal(0f, follower.Position);
    }

    [Fact]
    public void Setting_the_position_places_and_turns_the_node_at_once()
    {
        var world = new World();
        var path = MakePath(world, new(0, 0, 0), new(0, 0, 10), new(10, 0, 10));
        var course = new Node(world, "Course");
        course.LocalPosition = new Vector3(0, 3, 0);
        // The follower's node hangs under a parent raised by 3 while the path does not. Its world
        // position must still match the path, so the parent's offset has to be cancelled out.
        var follower = new Node("Mover", course).AddComponent<PathFollower>();
        follower.Path = path;

        // No World.Step follows: the setter itself must move and turn the node.
        follower.Position += 5f;

        Assert.True(Vector3.Distance(path.EvaluatePosition(5f), follower.Node.Position) < 1e-4f);
        Assert.True(Vector3.Distance(path.EvaluateTangent(5f), follower.Node.Forward) < 1e-3f);

        // The last segment runs along +X, so the node must face that way at the end while staying
        // upright.
        follower.Position = path.Length;
        Assert.True(Vector3.Distance(Vector3.UnitX, follower.Node.Forward) < 1e-2f);
        Assert.True(Vector3.Distance(Vector3.UnitY, follower.Node.Up) < 1e-3f);
    }

    /// <summary>
    /// Records where the follower's node is at the moment this component's own FixedUpdate runs.
    /// </summary>
    private sealed class Reader : Component
    {
        public PathFollower? Follower { get; set; }

        public List<float> Seen { get; } = [];

        protected internal override void FixedUpdate() => Seen.Add(Follower!.Node.Position.Z);
    }

    [Fact]
    public void Readers_created_before_and_after_the_follower_see_the_same_point_each_step()
    {
        var world = new World();
        var path = MakePath(world, new(0, 0, 0), new(0, 0, 100));
        var before = new Node(world, "Before").AddComponent<Reader>();
        var follower = new Node(world, "Mover").AddComponent<PathFollower>();
        var after = new Node(world, "After").AddComponent<Reader>();
        follower.Path = path;
        follower.Speed = 10f;
        before.Follower = after.Follower = follower;

        // One fixed step, then three within a single call, so the order has to hold between steps
        // of the same frame too.
        world.Step(Step);
        world.Step(3 * Step);

        Assert.Equal(after.Seen, before.Seen);
        // At speed 10 a step covers 0.2. The first reading is 0, so both readers see the position
        // from before that step's move, whichever side of the follower they were created on.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f], before.Seen.Select(z => MathF.Round(z, 3)));
    }
}
