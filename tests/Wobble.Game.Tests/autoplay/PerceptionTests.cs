using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Autoplay;

namespace Wobble.Game.Tests.Autoplay;

/// <summary>What the bot below full skill sees: the drawn course, and a trap's rhythm as watched.</summary>
public sealed class PerceptionTests
{
    [Fact]
    public void ADrawnMapHoldsWhatIsDrawnStandingUpNotTheColliders()
    {
        using var course = new BotCourse();
        var trap = course.Trap(0f, 20, 1f);

        // The trap stands 0.5 above the road. A post drawn beside its collider, and a plate flat
        // on the road that no one avoids.
        Part(trap.Node, "Post", new Vector3(1.6f, 0.5f, 0f), new Vector3(0.4f, 2f, 0.4f));
        Part(trap.Node, "Plate", new Vector3(0f, -0.47f, 0f), new Vector3(6f, 0.06f, 1f));
        Part(trap.Node, "Wall", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0.5f));
        var path = course.Follower.Path!;

        var exact = Assert.Single(CourseMap.Build(course.Course, path).Items);
        var drawn = Assert.Single(CourseMap.Build(course.Course, path, drawn: true).Items);

        Assert.Equal((-0.5f, 0.5f), (exact.Left, exact.Right), new Near(0.01f));
        Assert.Equal((-0.5f, 1.8f), (drawn.Left, drawn.Right), new Near(0.01f));
    }

    [Fact]
    public void ATrapsRhythmIsLearnedByWatchingAndForetellsWhereItWillBe()
    {
        const double period = 1.3;
        var watch = new WatchedMotion(parts: 2);
        Span<TopShape> parts = stackalloc TopShape[2];
        static float Swing(double t) => 1.5f * MathF.Sin((float)(Math.Tau * t / period));

        void Look(double t, Span<TopShape> into)
        {
            // A swinging bar, and a spike that is up for a third of the loop and hidden (overhead) otherwise.
            into[0] = new TopShape(new Vector2(20, Swing(t)), new Vector2(0, 0.5f), new Vector2(0.2f, 0), 0.5f);
            into[1] = new TopShape(new Vector2(22, 0), new Vector2(0, 0.3f), new Vector2(0.3f, 0), t % period < period / 3 ? 0f : float.MaxValue);
        }

        var t = 0.0;
        for (; t < 1.0; t += 1 / 60.0)
        {
            Look(t, parts);
            watch.See(t, parts);
        }

        Assert.True(watch.ShapesAt(0.5f).IsEmpty, "it foretold a rhythm before seeing it repeat");

        for (; t < 6.0; t += 1 / 60.0)
        {
            Look(t, parts);
            watch.See(t, parts);
        }

        var now = t - (1 / 60.0);
        Assert.Equal(period, watch.Period, 0.03);
        foreach (var ahead in (float[])[0.2f, 0.5f, 0.9f, 1.7f])
        {
            var seen = watch.ShapesAt(ahead);
            Look(now + ahead, parts);
            Assert.Equal(parts[0].Centre.Y, seen[0].Centre.Y, 0.2f);
            Assert.Equal(parts[1].Lift < ItemExtent.Overhead, seen[1].Lift < ItemExtent.Overhead);
        }

        // Looking away (a pause) forgets the rhythm: looks are compared only when evenly spaced.
        Look(t + 5, parts);
        watch.See(t + 5, parts);
        Assert.True(watch.ShapesAt(0.5f).IsEmpty);
    }

    [Fact]
    public void ATrapCountsAsMovingOnlyOnceItWasSeenToMove()
    {
        var watch = new WatchedMotion(parts: 1);
        Span<TopShape> parts = [new TopShape(new Vector2(20, 0), new Vector2(0, 0.5f), new Vector2(0.2f, 0), 0.5f)];
        for (var t = 0.0; t < 2.0; t += 1 / 60.0)
        {
            watch.See(t, parts);
        }

        Assert.False(watch.HasMoved);
        parts[0] = parts[0] with { Centre = new Vector2(20, 0.3f) };
        watch.See(2.1, parts);
        Assert.True(watch.HasMoved);
    }

    /// <summary>A player watches what is ahead within sight and inside the picture; nothing behind the camera, off its edges or far down the road.</summary>
    [Theory]
    [InlineData(0f, 20f, 20f, true)]
    [InlineData(0f, 60f, 60f, false)]
    [InlineData(30f, 10f, 10f, false)]
    [InlineData(0f, -5f, -5f, false)]
    [InlineData(0f, 10f, 10f, true)]
    public void ItWatchesOnlyWhatIsInSight(float x, float z, float along, bool seen)
    {
        var world = new World();
        var camera = new Node("Camera").AddComponent<Camera>();
        var sight = new Sight { At = 0f, Camera = camera, Width = 540, Height = 960 };

        Assert.Equal(seen, sight.Sees(new Vector3(x, 0, z), along));
        GC.KeepAlive(world);
    }

    /// <summary>
    /// The best door on the left behind a long wall that parts the left lane from the rest: only a
    /// player who reads the signs before the wall begins can reach it.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(Sight.Range, 5f)]
    public void ItPlansForTheDoorsFromWhereTheirSignsAreLegibleBeyondItsLookAhead(float doorSight, float taken)
    {
        var world = new World();
        CourseItem Door(float left, float multiple) =>
            new(CourseItemKind.Door, new Node("Door"), multiple) { Start = 30, End = 30.5f, Left = left, Right = left + 1.4f };
        List<CourseItem> items =
        [
            new(CourseItemKind.Trap, new Node("Wall"), 0f) { Start = 8, End = 29, Left = -1f, Right = 0.3f },
            Door(-2.5f, 5), Door(-0.7f, 1), Door(1.1f, 2),
        ];
        var planner = new SteeringPlanner();
        const float speed = 8f, dt = 1 / 60f;
        var offset = 0f;
        for (var d = 0f; d < 30f; d += speed * dt)
        {
            var wanted = planner.ChooseOffset(items, new PlanInput(d, offset, speed, 0.65f, false, LookAhead: 14f, DoorSight: doorSight));
            offset += Math.Clamp(wanted - offset, -5f * dt, 5f * dt);
        }

        var door = items.Single(i => i.Kind == CourseItemKind.Door && i.Left <= offset && i.Right >= offset);
        Assert.Equal(taken, door.Value);
        GC.KeepAlive(world);
    }

    private static void Part(Node owner, string name, Vector3 at, Vector3 size) =>
        new Node(name, owner) { LocalPosition = at, LocalScale = size }.AddComponent<MeshRenderer>();

    private sealed class Near(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance;

        public int GetHashCode((float, float) obj) => 0;
    }
}
