/*
 * Measures a physics step and a downward ray cast in a scene shaped like one run of the game. Run
 * builds the road, the course objects and the player, then warms up both operations together. It
 * first times steps, each preceded by the local Move that pulls the body along, and then times
 * casts alone. The player's position carries over from each phase to the next.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>
/// A run's physics: 300 static road boxes in a row, fruit triggers and trap solids along it, and
/// one capsule body pulled along the road each step like the character, standing on it.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int RoadLayer = 8;
    private const float Step = 0.02f;

    public int Order => 40;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        var pieces = new Node("Road");
        for (var i = 0; i < 300; i++)
        {
            // Boxes 2 long at a spacing of 2 leave no gaps: the road runs from z = -1 to 599, with
            // its top at y = 0.
            var piece = new Node($"Piece{i}", pieces) { Layer = RoadLayer, LocalPosition = new Vector3(0f, 0f, i * 2f) };
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(5f, 1f, 2f);
            box.Center = new Vector3(0f, -0.5f, 0f);
        }

        var course = new Node("Course");
        for (var i = 0; i < 40; i++)
        {
            // Fruits stand every 14 units from z = 10 to 556, in columns from x = -2 to 2 that the
            // swaying player passes through. They are triggers, while the traps keep the
            // collider's default settings.
            var fruit = new Node($"Fruit{i}", course) { Tag = "Fruits", LocalPosition = new Vector3((i % 5) - 2f, 0.5f, 10f + (i * 14f)) };
            var s = fruit.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.4f;
        }

        for (var i = 0; i < 10; i++)
        {
            var trap = new Node($"Trap{i}", course) { Tag = "Traps", LocalPosition = new Vector3(2f, 0.5f, 25f + (i * 55f)) };
            trap.AddComponent<BoxCollider>();
        }

        var player = new Node("Player") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        var body = player.AddComponent<Rigidbody>();
        // Keeps contacts from tipping the capsule over.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);

        var z = 0f;
        // Moves the target on by 0.16 and pulls the body towards it, once before each physics
        // step.
        void Move()
        {
            // Forward at run speed, swaying from side to side through the fruits.
            z += 8f * Step;
            // Turns back 9 units before the road ends, so there is always a box below. From z = 0
            // that takes about 3,690 steps. The player is moved along with z, or the pull below
            // would span the whole road.
            if (z > 590f)
            {
                z = 0f;
                player.Position = new Vector3(0f, 0f, 0f);
            }

            var p = player.Position;
            // Taking the player's current height means that the pull works only along x and z.
            var target = new Vector3(1.8f * MathF.Sin(z * 0.2f), p.Y, z);
            body.MovePosition(Vector3.Lerp(p, target, 0.7f));
        }

        // Warm up by time, not count: the runtime recompiles hot code optimised only after a delay.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < (quick ? 600 : 2000))
        {
            Move();
            physics.Step(Step);
            // The cast is warmed up here too, because its timed loop further down has no warm-up
            // of its own.
            physics.Raycast(player.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 10f, 1 << RoadLayer, out _);
        }

        var steps = quick ? 3000 : 20000;
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < steps; i++)
        {
            Move();
            physics.Step(Step);
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return ("physics-step-300", watch.Elapsed.TotalMicroseconds / steps, "us");
        yield return ("physics-alloc-per-step", (double)allocated / steps, "B");

        // The character's road check, once per frame.
        var casts = quick ? 3000 : 20000;
        var hits = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < casts; i++)
        {
            // Nothing moves during this loop, so each pass sends the same ray, from 2 above where
            // the last step left the player.
            if (physics.Raycast(player.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 10f, 1 << RoadLayer, out _))
            {
                hits++;
            }
        }

        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return ("physics-raycast-300", watch.Elapsed.TotalMicroseconds / casts, "us");
        yield return ("physics-raycast-alloc", (double)allocated / casts, "B");
        // The player stays over the road, so each cast should hit. The check runs only when the
        // caller asks for more after the last figure.
        if (hits != casts)
        {
            throw new InvalidOperationException($"The road check missed the road {casts - hits} times.");
        }
    }
}
