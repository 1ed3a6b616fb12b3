/*
 * Times four kinds of work, each in a world of its own: position reads down a chain, whole frames
 * of nested nodes, ray casts on a road, and physics steps with a moving character. Each method
 * builds its scene, warms up for a set wall-clock time so that JIT and first-use costs stay out,
 * then measures and divides by the count of operations. Run hands the results out as named
 * figures. Scene nodes are made without naming a world, so a method must create its World before
 * it builds anything.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>
/// Costs that grow with a course rather than a sandbox: world transform reads down a deep chain,
/// a frame of nested nodes that read their world positions, ray casts and fixed steps among
/// thousands of static boxes.
/// </summary>
public sealed class CourseBench : IBench
{
    /// <summary>
    /// Used as the node's layer number and, shifted, as the cast's mask: 1 &lt;&lt; 8 is 256.
    /// </summary>
    private const int RoadLayer = 8;
    private const float Step = 0.02f;

    public int Order => 45;

    /// <summary>
    /// An iterator: each measurement runs when the caller asks for its first figure, so the
    /// caller's own work between figures is not timed.
    /// </summary>
    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        yield return ("transform-read-depth-10", TransformRead(quick), "ns");
        var (frame, frameAlloc) = DeepFrame(quick);
        yield return ("frame-1000-nodes-deep", frame, "us");
        yield return ("frame-deep-alloc-per-frame", frameAlloc, "B");
        var (ray, rayAlloc) = Raycasts(quick);
        yield return ("raycast-3000-boxes", ray, "us");
        yield return ("raycast-alloc-3000-boxes", rayAlloc, "B");
        var (step, stepAlloc, cast) = CourseSteps(quick);
        yield return ("physics-step-course", step, "us");
        yield return ("physics-course-alloc-per-step", stepAlloc, "B");
        yield return ("raycast-after-step-course", cast, "us");
    }

    private static double TransformRead(bool quick)
    {
        _ = new World();
        var node = new Node("Chain");
        for (var i = 0; i < 10; i++)
        {
            node = new Node($"Link{i}", node) { LocalPosition = new Vector3(1f, 0.5f, 0f), LocalEulerAngles = new Vector3(0f, 10f, 0f) };
        }

        // Rounds of a separate method, so the optimised code is what is timed; the least round counts.
        var reads = quick ? 100_000 : 1_000_000;
        // Many short calls rather than a few long ones, since the call count helps the JIT move
        // the method to optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < (quick ? 300 : 1000))
        {
            ReadPositions(node, 1000);
        }

        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var started = Stopwatch.GetTimestamp();
            ReadPositions(node, reads);
            // Nanoseconds per read, with the loop and the vector addition included.
            best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalNanoseconds / reads);
        }

        return best;
    }

    /// <summary>
    /// Kept out of line so that the warm-up and the timed rounds run the same compiled body, and
    /// the caller's dropping of the result cannot remove the reads.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Vector3 ReadPositions(Node node, int reads)
    {
        var sink = Vector3.Zero;
        for (var i = 0; i < reads; i++)
        {
            sink += node.Position;
        }

        return sink;
    }

    private static (double Us, double Bytes) DeepFrame(bool quick)
    {
        // 1000 nodes five deep: 200 chains of five, each link moving itself and reading where it is.
        var world = new World();
        var root = new Node(world, "Root");
        for (var chain = 0; chain < 200; chain++)
        {
            var parent = root;
            for (var depth = 0; depth < 5; depth++)
            {
                // The chains start on a grid 20 wide: chain 47 gets x 7 and z 2. Positions are
                // local, so the offsets add up down a chain.
                var node = new Node($"N{chain}.{depth}", parent) { LocalPosition = new Vector3(chain % 20, depth, chain / 20) };
                // Gives each node its own phase, from 0 to 999 (chain 199, depth 4).
                node.AddComponent<Sway>().Phase = (chain * 5) + depth;
                parent = node;
            }
        }

        const float frame = FrameTimes.Frame;
        var frames = quick ? 400 : 4000;
        var times = FrameTimes.Sorted(world, frames, quick);
        // Allocation is counted over a second set of frames, apart from the timed ones, so the
        // array of times is not in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            world.Step(frame);
        }

        // The times come sorted, so the middle entry is the median, which a few slow frames barely
        // move.
        return (times[frames / 2], (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    /// <summary>A road of <paramref name="boxes"/> pieces in rows of three lanes, grouped under sections as a course is.</summary>
    private static void BuildRoad(int boxes)
    {
        Node? section = null;
        for (var i = 0; i < boxes; i++)
        {
            if (i % 30 == 0)
            {
                // The integer division comes first: piece 30 opens section 1 at z = 10 * 2 = 20.
                // Index 0 also passes the test, so section is set before any piece uses it.
                section = new Node($"Section{i / 30}") { LocalPosition = new Vector3(0f, 0f, i / 3 * 2f) };
            }

            // Piece 35 has lane 2 and row 1 of section 1: x = 2, local z = 2, world z = 22.
            var piece = new Node($"Piece{i}", section!) { Layer = RoadLayer, LocalPosition = new Vector3(((i % 3) - 1) * 2f, 0f, (i % 30) / 3 * 2f) };
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 2f);
            // Half the box's height down, which puts the road's surface at y = 0.
            box.Center = new Vector3(0f, -0.5f, 0f);
        }
    }

    private static (double Us, double Bytes) Raycasts(bool quick)
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        BuildRoad(3000);
        world.Step(Step);

        // 1000 rows of 2 units: 2000 long.
        var length = 3000 / 3 * 2f;
        var casts = quick ? 20_000 : 200_000;
        var hits = 0;
        void Cast(int i)
        {
            // Origins stay above the road: x runs from -2.2 to 2.2 on a road reaching from -3 to
            // 3, and z stays below 1998.
            var origin = new Vector3(((i % 5) - 2) * 1.1f, 2f, (i * 0.37f) % (length - 2f));
            if (physics.Raycast(origin, -Vector3.UnitY, 10f, 1 << RoadLayer, out _))
            {
                hits++;
            }
        }

        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < (quick ? 300 : 1000); i++)
        {
            Cast(i);
        }

        // Drops the warm-up's hits, so the count can be compared with the timed casts alone.
        hits = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < casts; i++)
        {
            Cast(i);
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every ray starts over a box, so a single miss means the scene or the cast is wrong and
        // the time would be meaningless.
        if (hits != casts)
        {
            throw new InvalidOperationException($"The road check missed the road {casts - hits} times.");
        }

        return (elapsed.TotalMicroseconds / casts, (double)allocated / casts);
    }

    private static (double Us, double Bytes, double CastUs) CourseSteps(bool quick)
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        BuildRoad(1500);
        var length = 1500 / 3 * 2f;
        var course = new Node("Course");
        for (var i = 0; i < 100; i++)
        {
            // The road is 1000 long here, so the fruits stand 10 apart, from z = 5 to z = 995.
            var fruit = new Node($"Fruit{i}", course) { LocalPosition = new Vector3((i % 5) - 2f, 0.5f, 5f + (i * length / 100f)) };
            var s = fruit.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.4f;
        }

        var player = new Node("Player") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        var body = player.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        // Half the capsule's height up, so the node's position is at its foot.
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        world.Step(Step);

        var z = 0f;
        void Move()
        {
            // 0.16 units a step, so a lap takes about 6,190 steps before the wrap at 990.
            z += 8f * Step;
            if (z > length - 10f)
            {
                z = 0f;
                // Sets the position outright; otherwise the next move would aim back across the
                // whole course.
                player.Position = new Vector3(0f, 0.5f, 0f);
            }

            var p = player.Position;
            // Goes 70% of the way to a target that weaves 1.8 to each side, within the road. The
            // target takes the player's present y, so height is left to the physics.
            body.MovePosition(Vector3.Lerp(p, new Vector3(1.8f * MathF.Sin(z * 0.2f), p.Y, z), 0.7f));
        }

        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < (quick ? 600 : 2000))
        {
            Move();
            physics.Step(Step);
        }

        var steps = quick ? 2000 : 20000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            Move();
            physics.Step(Step);
        }

        // Covers Move as well as the step.
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The character's road check, each time right after the step has moved it.
        var castTime = TimeSpan.Zero;
        // A separate pass, so the timestamps and casts do not weigh on the step figure.
        for (var i = 0; i < steps; i++)
        {
            Move();
            physics.Step(Step);
            var t = Stopwatch.GetTimestamp();
            physics.Raycast(player.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 10f, 1 << RoadLayer, out _);
            castTime += Stopwatch.GetElapsedTime(t);
        }

        return (elapsed.TotalMicroseconds / steps, (double)allocated / steps, castTime.TotalMicroseconds / steps);
    }

    private sealed class Sway : Component
    {
        public float Phase { get; set; }

        public Vector3 Seen { get; private set; }

        protected override void Update()
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(MathF.Sin(Time.TimeSinceStart + Phase) * 0.1f, p.Y, p.Z);
            // Read after the write above, so the world position has to take in this frame's move.
            Seen = Node.Position;
        }
    }
}
