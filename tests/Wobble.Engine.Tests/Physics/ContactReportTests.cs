/*
 * Checks which contact and trigger reports physics sends, to which nodes and in what order.
 * ContactLog components on the nodes write "node:kind:other" entries into one shared list, which
 * each test compares with the sequence it expects. Scenes come from the PhysicsScene builders or
 * are put together by hand, and the World must exist before the nodes, which are created without
 * naming one. Run and NextStep then advance time; NextStep is needed because a 1/60 s frame may
 * pass without a fixed step. Clearing the list between phases limits an assertion to the reports
 * of the latest phase.
 */
using System.Numerics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class ContactReportTests
{
    /// <summary>
    /// Counts exact matches, so an entry for another node or another kind of report is not
    /// included.
    /// </summary>
    private static int Count(List<string> log, string entry) => log.Count(e => e == entry);

    [Fact]
    public void SolidContactBeginsOnceContinuesEveryStepAndEndsOnce()
    {
        var world = new World();
        var log = new List<string>();
        var road = Road(0f);
        road.Node.AddComponent<ContactLog>().Sink = log;
        // Starts 0.3 above the road so that the landing happens during the run and the begin
        // report comes from a real fall.
        var body = Capsule(new Vector3(0f, 0.3f, 0f));
        body.Node.AddComponent<ContactLog>().Sink = log;

        // Land, then stand for a second: one begin and one continue per step after it, on both sides.
        Run(world, 0.5f);
        Assert.Equal(1, Count(log, "Player:enter:Road"));
        Assert.Equal(1, Count(log, "Road:enter:Player"));
        log.Clear();
        var steps = Run(world, 1f);
        Assert.Equal(steps, Count(log, "Player:stay:Road"));
        Assert.Equal(steps, Count(log, "Road:stay:Player"));
        // The total rules out any entry besides the two stay reports per step, such as a second
        // enter.
        Assert.Equal(2 * steps, log.Count);

        // Thrown upwards it leaves the road: one end each, then silence.
        log.Clear();
        // NextStep makes sure the new velocity has been through at least one fixed step before the
        // further 0.2 s are run.
        body.Velocity = new Vector3(0f, 6f, 0f);
        NextStep(world);
        Run(world, 0.2f);
        // The road was created first, so its side is told first.
        Assert.Equal(["Road:exit:Player", "Player:exit:Road"], log.Where(e => e.Contains(":exit:")));
        Assert.DoesNotContain(log, e => e.Contains(":stay:") || e.Contains(":enter:"));
    }

    [Fact]
    public void TriggerReportsOncePerEntryOnBothSides()
    {
        var world = new World();
        var log = new List<string>();
        var fruit = new Node("Fruit") { LocalPosition = new Vector3(0f, 0f, 5f), Tag = "Fruits" };
        fruit.AddComponent<SphereCollider>().IsTrigger = true;
        fruit.AddComponent<ContactLog>().Sink = log;
        var mover = new Node("Mover");
        var body = mover.AddComponent<Rigidbody>();
        // A kinematic body goes exactly where MovePosition sends it, so the overlap at each stop
        // is known in advance.
        body.IsKinematic = true;
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<ContactLog>().Sink = log;

        // Through the fruit, back out, and in again: steps of 0.5 along z, each a physics step.
        float[] path = [3f, 4.5f, 5f, 5.5f, 7f, 5f, 5f, 3f];
        // Holds the running size of the log after each stop, which shows at which step a report
        // came and not just that it came.
        var afterEach = new List<int>();
        foreach (var z in path)
        {
            body.MovePosition(new Vector3(0f, 0f, z));
            NextStep(world);
            afterEach.Add(log.Count);
        }

        Assert.Equal(
            ["Fruit:tenter:Mover", "Mover:tenter:Fruit", "Fruit:texit:Mover", "Mover:texit:Fruit",
             "Fruit:tenter:Mover", "Mover:tenter:Fruit", "Fruit:texit:Mover", "Mover:texit:Fruit"],
            log);
        // Sphere and box each reach 0.5 from their centres, so they overlap while z is less than 1
        // away from 5. Stops 4.5, 5 and 5.5 give one enter pair (2 entries), 7 gives the exit pair
        // (4), the return to 5 enters again (6), staying there adds nothing, and 3 exits (8).
        Assert.Equal([0, 2, 2, 2, 4, 6, 6, 8], afterEach);
        // The trigger must not have pushed the body off its target.
        Assert.Equal(new Vector3(0f, 0f, 3f), mover.Position);
    }

    [Fact]
    public void ColliderTurnedTriggerEndsTheSolidContactAndStartsTriggerReports()
    {
        var world = new World();
        var log = new List<string>();
        Road(0f).Node.AddComponent<ContactLog>().Sink = log;
        var body = Capsule(Vector3.Zero);
        var capsule = body.Node.GetComponent<CapsuleCollider>()!;
        body.Node.AddComponent<ContactLog>().Sink = log;
        Run(world, 0.2f);

        log.Clear();
        capsule.IsTrigger = true;
        // Without gravity or speed the capsule stays where it stood, so the reports below come
        // from the switch to a trigger and not from movement.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        NextStep(world);
        // Both sides hear the solid contact end before either hears the trigger overlap begin.
        Assert.Equal(["Road:exit:Player", "Player:exit:Road", "Road:tenter:Player", "Player:tenter:Road"], log);

        // As a trigger it is not held up and gets no solid reports; overlapping still, no repeats.
        log.Clear();
        // Sinking at 0.2 for half a second gives about -0.1. The check at -0.09 leaves room for
        // one step more or less.
        body.Velocity = new Vector3(0f, -0.2f, 0f);
        var steps = Run(world, 0.5f);
        Assert.True(steps > 0);
        Assert.Empty(log);
        Assert.True(body.Node.Position.Y < -0.09f);

        // Solid again while still overlapping: the trigger overlap ends, a solid contact begins.
        capsule.IsTrigger = false;
        NextStep(world);
        Assert.Equal(["Road:texit:Player", "Player:texit:Road", "Road:enter:Player", "Player:enter:Road"], log);
    }

    [Fact]
    public void ReportsReachTheColliderNodeAndTheOwningBodyNodeOnce()
    {
        var world = new World();
        var log = new List<string>();
        var trap = new Node("Trap") { LocalPosition = new Vector3(0f, 0f, 0f) };
        trap.AddComponent<BoxCollider>();
        trap.AddComponent<ContactLog>().Sink = log;

        // Body on the root, collider on a child: both nodes hear of it; a disabled log does not.
        var root = new Node("Root") { LocalPosition = new Vector3(0f, 0f, -3f) };
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<ContactLog>().Sink = log;
        var child = new Node("Child", root);
        child.AddComponent<SphereCollider>();
        child.AddComponent<ContactLog>().Sink = log;
        var silent = child.AddComponent<ContactLog>();
        silent.Sink = log;
        silent.Enabled = false;

        // A second body whose collider sits on the body's own node: one report per component.
        var ball = new Node("Ball") { LocalPosition = new Vector3(0f, 0f, 3f) };
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<ContactLog>().Sink = log;

        // The sphere's front reaches z = -0.4 while the trap's face is at -0.5, an overlap of 0.1;
        // the ball mirrors this on the other side. Separated, each centre must be 0.5 + 0.5 = 1
        // from the trap's, which the last two assertions check.
        body.MovePosition(new Vector3(0f, 0f, -0.9f));
        ball.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, 0f, 0.9f));
        NextStep(world);

        // The trap is told about Child, the collider's node, and not about Root, which owns the
        // body. Child hears before Root. Ball is both collider node and body node, yet appears
        // once as a receiver. The disabled log would have shown up as a second "Child:enter:Trap".
        Assert.Equal(
            ["Trap:enter:Child", "Child:enter:Trap", "Root:enter:Trap", "Trap:enter:Ball", "Ball:enter:Trap"],
            log);

        // Pushed back out of the trap, not into it.
        Assert.True(root.Position.Z <= -1f + 1e-4f);
        Assert.True(ball.Position.Z >= 1f - 1e-4f);
    }

    [Fact]
    public void DisabledOrDestroyedCollidersEndTheirContactsQuietly()
    {
        var world = new World();
        var log = new List<string>();
        // Collects engine log messages, so the end of the test can prove that removing colliders
        // in mid-contact raised no errors.
        using var capture = Log.Capture();
        var road = Road(0f);
        road.Node.AddComponent<ContactLog>().Sink = log;
        var trigger = new Node("Zone") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<ContactLog>().Sink = log;
        var body = Capsule(Vector3.Zero);
        body.Node.AddComponent<ContactLog>().Sink = log;
        Run(world, 0.1f);

        // The road is switched off under the standing body (it then falls), the zone is destroyed.
        log.Clear();
        road.Enabled = false;
        trigger.Destroy();
        Run(world, 0.2f);
        // Neither the disabled road nor the destroyed zone may produce an exit report, on its own
        // side or on the player's.
        Assert.Empty(log);
        Assert.True(body.Node.Position.Y < -0.1f);

        // Switched back on while overlapping: a fresh begin.
        body.Node.Position = Vector3.Zero;
        body.Velocity = Vector3.Zero;
        road.Enabled = true;
        NextStep(world);
        Assert.Equal(["Road:enter:Player", "Player:enter:Road"], log);
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void ReportsOfAStepFollowColliderCreationOrder()
    {
        var world = new World();
        var log = new List<string>();
        // Creation order B, A, C differs from order by name (A, B, C) and by x (C, B, A), so
        // sorting by either of those would fail the test.
        var b = MakeZone("B", 0f);
        var a = MakeZone("A", 1f);
        var c = MakeZone("C", -1f);

        var node = new Node("Mover") { LocalPosition = new Vector3(0f, 0f, -10f) };
        var body = node.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = node.AddComponent<BoxCollider>();
        // Four wide, the box spans x from -2 to 2 and covers the zones at -1, 0 and 1 in the same
        // step.
        box.Size = new Vector3(4f, 1f, 1f);
        var disabler = node.AddComponent<DisableOnEnter>();
        disabler.Sink = log;
        disabler.Victim = c;

        // All three at once; the handler for B (created first) switches C off, so C is not reported.
        body.MovePosition(Vector3.Zero);
        NextStep(world);
        // C already overlapped the box when B's handler disabled it, so a report must check that
        // its collider is still enabled just before it is delivered. Within a pair the zone,
        // created earlier, is told before the mover.
        Assert.Equal(["B:tenter:Mover", "Mover+B", "A:tenter:Mover", "Mover+A"], log);

        Collider MakeZone(string name, float x)
        {
            var zone = new Node(name) { LocalPosition = new Vector3(x, 0f, 0f) };
            var s = zone.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.3f;
            zone.AddComponent<ContactLog>().Sink = log;
            return s;
        }
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndOthersStillHearTheReport()
    {
        var world = new World();
        var log = new List<string>();
        using var capture = Log.Capture();
        var zone = new Node("Zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        // Placed ahead of the log on the same node, so that an exception ending delivery early
        // would leave the log empty.
        zone.AddComponent<Throwing>();
        zone.AddComponent<ContactLog>().Sink = log;
        var mover = new Node("Mover") { LocalPosition = new Vector3(0f, 0f, -5f) };
        var body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        mover.AddComponent<SphereCollider>();

        body.MovePosition(Vector3.Zero);
        NextStep(world);
        Assert.Equal(["Zone:tenter:Mover"], log);
        // The exception must not escape from NextStep; its message has to turn up as an error in
        // the engine log instead.
        Assert.True(capture.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void CopiedNodesBringTheirOwnBodiesAndColliders()
    {
        var world = new World();
        var log = new List<string>();
        var fruit = new Node("Fruit") { LocalPosition = new Vector3(0f, 0f, 2f) };
        fruit.AddComponent<SphereCollider>().IsTrigger = true;
        fruit.AddComponent<ContactLog>().Sink = log;
        var copy = fruit.Clone();
        copy.Name = "Copy";
        copy.LocalPosition = new Vector3(0f, 0f, 4f);
        // Set explicitly so that the copy's reports reach this list, whatever cloning did with the
        // property.
        copy.GetComponent<ContactLog>()!.Sink = log;

        var mover = new Node("Mover") { LocalPosition = new Vector3(0f, 0f, -1f) };
        var body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // With radii of 0.1 and 0.5 the mover touches a zone only within 0.6 of its centre, so at
        // z = 2 it meets Fruit alone and at z = 4 Copy alone.
        mover.AddComponent<SphereCollider>().Radius = 0.1f;

        // The copy keeps its local placement under its new parent.
        var holder = new Node("Holder") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var twin = mover.Clone(holder);
        Assert.NotSame(body, twin.GetComponent<Rigidbody>());

        body.MovePosition(new Vector3(0f, 0f, 2f));
        NextStep(world);
        body.MovePosition(new Vector3(0f, 0f, 4f));
        NextStep(world);
        Assert.Equal(["Fruit:tenter:Mover", "Fruit:texit:Mover", "Copy:tenter:Mover"], log);
        // The holder's x of 5 plus the copied local z of -1. Moving the original twice must not
        // have dragged the twin along.
        Assert.Equal(new Vector3(5f, 0f, -1f), twin.Position);
    }

    /// <summary>
    /// Turns another collider off from inside a report. It writes its entry first, so the log shows
    /// which report did the switching.
    /// </summary>
    private sealed class DisableOnEnter : Component
    {
        public List<string> Sink { get; set; } = [];

        public Collider? Victim { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Sink.Add($"Mover+{other.Node.Name}");
            if (Victim is not null)
            {
                Victim.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Fails on any trigger entry, with a message the test can look for in the captured log.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
