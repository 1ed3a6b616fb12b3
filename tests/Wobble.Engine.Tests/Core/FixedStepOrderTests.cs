/*
 * Pins the order in which a world runs its systems. The first test drives a kinematic rider,
 * carried along a path, into a trigger and compares where rider and carrier end up, which depends
 * on body moves, contact reports and follower advance coming in that sequence within a step.
 * Another test compares the world's systems by type name, and the last adds a system with three
 * phases and counts its calls over frames that include a pause. Small private components and
 * systems serve as the probes.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Core;

public sealed class FixedStepOrderTests
{
    // The character of a run: pulled to its carrier's point in every fixed step, it stops the
    // carrier when it touches a trap.
    private sealed class Rider : Component
    {
        public PathFollower? Carrier { get; set; }

        /// <summary>
        /// Negative means no contact yet. The test's loop runs on that sign, so the trap has to lie
        /// at a positive Z.
        /// </summary>
        public float ContactAt { get; private set; } = -1f;

        protected internal override void FixedUpdate() =>
            Node.GetComponent<Rigidbody>()!.MovePosition(Carrier!.Node.Position);

        protected internal override void OnTriggerEnter(Collider other)
        {
            ContactAt = Node.Position.Z;
            // This holds the carrier at ContactAt only if followers advance after contacts are
            // reported; in the other order it would already be a step ahead.
            Carrier!.Speed = 0f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bodies_move_then_physics_reports_then_followers_advance_whichever_was_made_first(bool followerFirst)
    {
        var world = new World();
        var path = new Node(world, "Path").AddComponent<SplinePath>();
        path.Points = [Vector3.Zero, new Vector3(0f, 0f, 50f)];
        var trap = new Node(world, "Trap") { LocalPosition = new Vector3(0f, 0f, 5f) };
        trap.AddComponent<BoxCollider>().IsTrigger = true;

        PathFollower? carrier = null;
        var rider = new Node(world, "Rider");
        if (followerFirst)
        {
            carrier = MakeCarrier(world, path);
        }

        rider.AddComponent<Rigidbody>().IsKinematic = true;
        rider.AddComponent<SphereCollider>().Radius = 0.25f;
        var riding = rider.AddComponent<Rider>();
        // With followerFirst false the carrier is made only here, after the rider's components, so
        // the two cases cover both creation orders.
        carrier ??= MakeCarrier(world, path);
        riding.Carrier = carrier;

        // At speed 10, 100 steps of 0.02 s cover 20 units, well past the trap at 5, so the limit
        // only matters when no contact is reported.
        for (var i = 0; i < 100 && riding.ContactAt < 0f; i++)
        {
            world.Step(0.02f);
        }

        // The stop took effect in the step that reported the contact: the carrier did not run
        // on ahead of the character it carries, and both stay where the contact happened.
        Assert.True(riding.ContactAt > 0f, "the rider never reached the trap");
        Assert.Equal(riding.ContactAt, carrier.Position, 4);
        // At the former speed of 10 this step would take the carrier about a unit further, so the
        // equalities below show that the stop lasts.
        world.Step(0.1f);
        Assert.Equal(riding.ContactAt, carrier.Position, 4);
        Assert.Equal(riding.ContactAt, rider.Position.Z, 4);
    }

    [Fact]
    public void Every_world_has_the_engine_systems_in_one_order_and_asks_for_unknown_ones()
    {
        var systems = new World().Systems.Select(s => s.GetType().Name);

        Assert.Equal(
            ["SceneDrawables", "PhysicsWorld", "PathFollowerSystem", "UiSystem", "EventSystem", "TweenRunner", "ParticleSimulator", "AudioSystem", "CameraBrain"],
            systems);
        var ex = Assert.Throws<InvalidOperationException>(() => new World().GetSystem<OwnSystem>());
        Assert.Contains("AddSystem", ex.Message, StringComparison.Ordinal);
    }

    private static PathFollower MakeCarrier(World world, SplinePath path)
    {
        var follower = new Node(world, "Carrier").AddComponent<PathFollower>();
        follower.Path = path;
        follower.Speed = 10f;
        return follower;
    }

    [Fact]
    public void A_system_of_several_phases_is_called_once_a_frame_in_each_and_never_in_another()
    {
        var world = new World();
        var system = world.AddSystem(new TwoPhases());
        for (var frame = 0; frame < 6; frame++)
        {
            // The pause changes twice: the frames where it begins and ends carry a pause call.
            world.Paused = frame is 2 or 3;
            world.Step(1f / 60f);
        }

        // Paused turns true at frame 2 and false at frame 4, hence two changes; the other phases
        // run in all six frames, paused ones included.
        Assert.Equal((6, 6, 2), (system.AfterUpdates, system.EndsOfFrame, system.PauseChanges));
        Assert.Contains(system, world.Systems);
    }

    private sealed class OwnSystem : IWorldSystem;

    private sealed class TwoPhases : IAfterUpdateSystem, IEndOfFrameSystem, IPauseChangedSystem
    {
        public int AfterUpdates { get; private set; }

        public int EndsOfFrame { get; private set; }

        public int PauseChanges { get; private set; }

        public void AfterUpdate(float deltaTime) => AfterUpdates++;

        public void EndOfFrame() => EndsOfFrame++;

        public void PauseChanged(bool paused) => PauseChanges++;
    }
}
