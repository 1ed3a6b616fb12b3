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

    /// <summary>
    /// Three doors sliding together, the best in the middle. Seen for a moment, or turning at one
    /// end only, it is aimed at where it stood; watched turning at both ends, at where it will be
    /// when the character gets there, which is not where it is now.
    /// </summary>
    [Fact]
    public void ASlidingDoorIsAimedWhereItWasSeenUntilItsSlideIsWatchedThenWhereItWillBe()
    {
        var world = new World();
        const double period = 3.2;
        static float Across(double t) => 0.8f * MathF.Sin((float)(Math.Tau * t / period));
        var doors = new[] { (X: -1.8f, Multiple: 1f), (X: 0f, Multiple: 5f), (X: 1.8f, Multiple: 1f) }
            .Select(d => (d.X, Item: new CourseItem(CourseItemKind.Door, new Node("Door"), d.Multiple) { Start = 30, End = 30.5f, Slide = new WatchedSlide() }))
            .ToList();
        var best = doors[1].Item;

        void Look(double t)
        {
            foreach (var (x, item) in doors)
            {
                (item.Left, item.Right) = (x + Across(t) - 0.9f, x + Across(t) + 0.9f);
                item.Slide!.See(t, x + Across(t));
            }
        }

        // Arriving 0.6 s from now, from the middle of the best door as it stands.
        float Aim()
        {
            var middle = 0.5f * (best.Left + best.Right);
            return new SteeringPlanner().ChooseOffset(doors.Select(d => d.Item).ToList(), new PlanInput(30 - 1.2f, middle, PathSpeed: 2f, Radius: 0.65f, AtMaxThickness: false, LookAhead: 14f, DoorSight: Sight.Range));
        }

        // Just come into sight, at the end of a slide.
        var now = 0.8;
        Look(now);
        Assert.False(best.Slide!.HasMoved);
        Assert.Equal(best.Now, best.ExpectedIn(0.3f));
        Assert.InRange(Aim(), best.Left, best.Right);

        void Watch(double until)
        {
            for (; now + (1 / 60.0) < until; now += 1 / 60.0)
            {
                Look(now + (1 / 60.0));
            }
        }

        // Seen to turn at one end only: its rhythm is not known yet.
        Watch(3.0);
        Assert.True(best.Slide.HasMoved);
        Assert.Equal(best.Now, best.ExpectedIn(0.3f));

        Watch(4.8);
        Assert.Equal(period, best.Slide.Period, 0.05);
        foreach (var ahead in (float[])[0.3f, 0.9f, 1.7f, 2.6f])
        {
            var expected = best.ExpectedIn(ahead);
            Assert.Equal(Across(now + ahead), 0.5f * (expected.Left + expected.Right), 0.08f);
        }

        // It crosses the middle now, moving fast: where it will be is well off where it is.
        var there = best.ExpectedIn(0.6f);
        var aim = Aim();
        Assert.InRange(aim, there.Left + 0.3f, there.Right - 0.3f);
        Assert.True(MathF.Abs(aim - (0.5f * (best.Left + best.Right))) > 0.4f, $"aimed at {aim}, where the door is now");
        GC.KeepAlive(world);
    }

    /// <summary>
    /// A door is looked at only while in sight, and only as drawn; at full skill the map reads it
    /// where its animation has it, in sight or not, and foretells nothing.
    /// </summary>
    [Fact]
    public void ADoorIsWatchedOnlyInSightAndAtFullSkillReadWhereItIs()
    {
        using var course = new BotCourse();
        var door = course.Door(0f, 60, 1.8f, 5);
        Part(door.Node, "Panel", Vector3.Zero, new Vector3(1.8f, 2f, 0.3f));
        // The row slides by its animation, which only the full-skill bot reads.
        course.DoorsRoot.AddComponent<Animator>();
        var path = course.Follower.Path!;
        var drawnMap = CourseMap.Build(course.Course, path, drawn: true);
        var exactMap = CourseMap.Build(course.Course, path);
        var (drawn, exact) = (drawnMap.Items.Single(), exactMap.Items.Single());
        var sight = new Sight { At = 0f };

        float Middle(ItemExtent e) => 0.5f * (e.Left + e.Right);
        void SlideTo(double t, float x)
        {
            door.Node.LocalPosition = door.Node.LocalPosition with { X = x };
            drawnMap.Refresh(t, sight);
            exactMap.Refresh(t);
        }

        // 60 ahead, beyond sight: the drawn map keeps where it was.
        SlideTo(0.1, 0.5f);
        Assert.Equal((0f, 0.5f), (Middle(drawn.Now), Middle(exact.Now)), new Near(0.01f));

        sight.At = 30f;
        static float Across(double t) => 0.5f * MathF.Sin((float)(t * 2));
        var now = 0.2;
        for (; now < 6; now += 1 / 60.0)
        {
            SlideTo(now, Across(now));
        }

        now -= 1 / 60.0;
        Assert.Equal((Across(now), Across(now)), (Middle(drawn.Now), Middle(exact.Now)), new Near(0.01f));
        Assert.Equal(Across(now + 1), Middle(drawn.ExpectedIn(1f)), 0.08f);
        Assert.Equal(exact.Now, exact.ExpectedIn(1f));
    }

    private static void Part(Node owner, string name, Vector3 at, Vector3 size) =>
        new Node(name, owner) { LocalPosition = at, LocalScale = size }.AddComponent<MeshRenderer>();

    private sealed class Near(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance;

        public int GetHashCode((float, float) obj) => 0;
    }
}
