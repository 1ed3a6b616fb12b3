/*
 * Checks how rigid bodies settle, get pulled along, follow commanded moves and push each other
 * apart, by stepping a World and reading node positions back. The World is created first, because
 * the nodes are built without being handed one and yet are simulated by it. Roads and bodies are
 * placed next, and where a resting state matters, Run lets them settle before a reference value is
 * taken or a change is made. Callbacks passed to Run sample the body along the way, so a brief hop
 * or snag counts even when the end position is right.
 */
using System.Numerics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class RestingTests
{
    public static TheoryData<string> Shapes => ["capsule", "sphere", "box"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BodyDroppedOntoTheRoadSettlesAndStaysPut(string shape)
    {
        var world = new World();
        Road(0f, length: 8f);
        var node = new Node("Body") { LocalPosition = new Vector3(0.3f, 1f, 0.2f) };
        var body = node.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Height of the collider's lowest point relative to the node, which makes rest.Y + bottom
        // the gap to the road surface at 0. The box reaches half of 0.6 below its node, so that
        // node should rest near 0.3.
        float bottom;
        switch (shape)
        {
            case "capsule":
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 1f, 0f);
                bottom = 0f;
                break;
            case "sphere":
                node.AddComponent<SphereCollider>().Radius = 0.5f;
                bottom = -0.5f;
                break;
            default:
                node.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
                bottom = -0.3f;
                break;
        }

        Run(world, 1f);
        var rest = node.Position;
        Assert.InRange(rest.Y + bottom, -0.01f, 0.001f);

        // The range starts from the settled height, so the fall is not counted. A steady small
        // offset passes, while jitter of more than 0.0001 fails.
        float low = rest.Y, high = rest.Y;
        Run(world, 5f, () =>
        {
            low = MathF.Min(low, node.Position.Y);
            high = MathF.Max(high, node.Position.Y);
        });
        Assert.InRange(high - low, 0f, 1e-4f);
        Assert.Equal(0.3f, node.Position.X, 1e-4f);
        Assert.Equal(0.2f, node.Position.Z, 1e-4f);
        // Speed gets a looser bound than position: a body that stays in place may still carry a
        // little velocity here.
        Assert.True(body.Velocity.Length() < 0.25f);
    }

    [Fact]
    public void RestingOnAGentleSlopeDoesNotSlide()
    {
        var world = new World();
        var road = Road(0f, length: 10f);
        road.Node.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var body = Capsule(new Vector3(0f, 0.5f, 0f));
        Run(world, 1f);
        // Taken after a second of settling, so the drop from 0.5 is not mistaken for sliding.
        var rest = body.Node.Position;
        Run(world, 3f);
        Assert.True(Vector3.Distance(rest, body.Node.Position) < 1e-3f, $"slid from {rest} to {body.Node.Position}");
    }

    public static TheoryData<string, Vector3, Vector3> Joints => new()
    {
        // Steered sideways across the joint of two road pieces side by side.
        { "sideways", new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f) },

        // Running forward over a row of pieces, drifting sideways on the way.
        { "forward", new Vector3(0f, 0f, -4f), new Vector3(1f, 0f, 36f) },
    };

    [Theory]
    [MemberData(nameof(Joints))]
    public void PulledAlongTheRoadItNeitherCatchesNorJumpsAtJoints(string name, Vector3 from, Vector3 to)
    {
        var world = new World();
        // Two columns of pieces, 2 wide and centred on x = -1 and x = 1, meet at x = 0; the rows
        // are centred on z = -4 to 36 in steps of 4. The sideways case crosses the x = 0 joint,
        // while the forward case starts on it and passes over the joints between rows.
        for (var i = 0; i < 11; i++)
        {
            Road(0f, x: -1f, z: (i * 4f) - 4f, width: 2f);
            Road(0f, x: 1f, z: (i * 4f) - 4f, width: 2f);
        }

        var body = Capsule(from + new Vector3(0f, 0.3f, 0f));
        Run(world, 0.5f);

        // Like the game's character: each step, ease towards a target that moves at a steady pace,
        // keeping its own height. Without physics in the way it would be where the same easing
        // takes a free point (Ideal).
        var follow = body.Node.AddComponent<Follow>();
        follow.From = from;
        follow.To = to;
        follow.Seconds = 3f;
        float low = float.MaxValue, high = float.MinValue, lag = 0f;
        var onRoad = true;
        // Runs half a second longer than the 3 s pull: by then the target is clamped at To, and
        // the body has time to ease onto it.
        Run(world, 3.5f, () =>
        {
            var p = body.Node.Position;
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
            // In the forward case the target moves about 0.27 per 0.02 s step and easing closes
            // 0.7 of the gap, so even a free point trails it by about 0.11. That is why the lag is
            // taken against Ideal and not Target. The maximum is kept because easing shrinks an
            // error to 0.3 of itself in one step, which would hide a snag by the end.
            var ideal = follow.Ideal;
            lag = MathF.Max(lag, new Vector2(p.X - ideal.X, p.Z - ideal.Z).Length());
            onRoad &= OnRoad(p);
        });

        Assert.True(high - low < 2e-3f, $"{name}: height ranged over {low}..{high}");
        Assert.True(lag < 1e-3f, $"{name}: strayed {lag} from the eased path");
        Assert.True(onRoad, $"{name}: lost the road");
        Assert.Equal(to.X, body.Node.Position.X, 1e-3f);
        Assert.Equal(to.Z, body.Node.Position.Z, 1e-3f);
    }

    [Fact]
    public void KinematicBodiesFollowTheirMovesAndDynamicOnesKeepFrozenAxes()
    {
        var world = new World();
        var platform = new Node("Platform");
        var kinematic = platform.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        platform.AddComponent<BoxCollider>();
        kinematic.MovePosition(new Vector3(2f, 3f, 4f));
        kinematic.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        Run(world, 1f);
        Assert.Equal(new Vector3(2f, 3f, 4f), platform.Position);
        // W of a unit quaternion is the cosine of half the turn, so this recovers the 1 radian
        // asked for above.
        Assert.Equal(1f, 2f * MathF.Acos(platform.Rotation.W), 1e-4f);

        var spinner = new Node("Spinner");
        var body = spinner.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Without drag the free y axis keeps its 1 rad/s, so the expected yaw is steps times 0.02
        // s, in degrees: 50 steps give about 57.3. The 3 rad/s on x and z must leave no trace.
        body.AngularDrag = 0f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.AngularVelocity = new Vector3(3f, 1f, 3f);
        Engine.Physics.Gravity = new Vector3(0f, 0f, 0f);
        var steps = Run(world, 1f);
        Assert.Equal(Vector3.Zero, spinner.Position);
        Assert.Equal(0f, spinner.EulerAngles.X, 1e-3f);
        Assert.Equal(0f, spinner.EulerAngles.Z, 1e-3f);
        Assert.Equal(steps * 0.02f * (180f / MathF.PI), spinner.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void OverlappingBodiesShareThePushByMassAndKinematicOnesAreNotPushed()
    {
        var world = new World();
        Engine.Physics.Gravity = Vector3.Zero;
        var heavy = Ball("Heavy", Vector3.Zero, 9f);
        var light = Ball("Light", new Vector3(0.8f, 0f, 0f), 1f);
        NextStep(world);
        // The centres start 0.8 apart and must end 1 apart. The 0.2 overlap is shared inversely to
        // mass: 1/10 of it moves the heavy ball by 0.02, and 9/10 moves the light one by 0.18,
        // from 0.8 to 0.98.
        Assert.Equal(-0.02f, heavy.Node.Position.X, 1e-4f);
        Assert.Equal(0.98f, light.Node.Position.X, 1e-4f);

        // A kinematic wall driven into the light ball: the wall gets where it was sent and the
        // ball leaves it, moving away.
        var wall = new Node("Wall") { LocalPosition = new Vector3(4f, 0f, 0f) };
        var wallBody = wall.AddComponent<Rigidbody>();
        wallBody.IsKinematic = true;
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
        wallBody.MovePosition(new Vector3(1.8f, 0f, 0f));
        NextStep(world);
        Assert.Equal(new Vector3(1.8f, 0f, 0f), wall.Position);
        // The wall's near face ends at 1.8 - 0.5 = 1.3, so a ball of radius 0.5 clears it with its
        // centre at 0.8 or less.
        Assert.True(light.Node.Position.X <= 0.8f + 1e-4f, $"ball at {light.Node.Position}");
        Assert.True(light.Velocity.X < 0f);

        Rigidbody Ball(string name, Vector3 at, float mass)
        {
            var node = new Node(name) { LocalPosition = at };
            var body = node.AddComponent<Rigidbody>();
            body.Mass = mass;
            node.AddComponent<SphereCollider>();
            return body;
        }
    }

    /// <summary>
    /// Casts down from 2 above the position and wants a hit on the road layer within 0.1 of it. The
    /// hit is read only if the ray found something.
    /// </summary>
    private static bool OnRoad(Vector3 position) =>
        Engine.Physics.Raycast(position + (Vector3.UnitY * 2f), -Vector3.UnitY, 10f, 1 << RoadLayer, out var hit)
        && Vector3.Distance(position, hit.Point) <= 0.1f;

    private sealed class Follow : Component
    {
        private float _time;

        public Vector3 From { get; set; }

        public Vector3 To { get; set; }

        public float Seconds { get; set; }

        /// <summary>
        /// Stays at To once Seconds have passed. Seconds must be set beforehand: left at 0, the
        /// division gives NaN before the first step and a jump straight to To after it.
        /// </summary>
        public Vector3 Target => Vector3.Lerp(From, To, MathF.Min(1f, _time / Seconds));

        public Vector3 Ideal { get; private set; }

        protected internal override void Start() => Ideal = Node.Position;

        protected internal override void FixedUpdate()
        {
            _time += Time.FixedDeltaTime;
            // With a 0.02 s step this is 0.7. The cap at 1 keeps a long step from overshooting the
            // target.
            var factor = MathF.Min(1f, 35f * Time.FixedDeltaTime);
            Ideal = Vector3.Lerp(Ideal, Target, factor);
            var body = GetComponent<Rigidbody>()!;
            var p = Node.Position;
            // Eases from where the body really is, while Ideal eases from its own last value, so
            // whatever holds the body back shows up as a difference between the two. Taking the
            // body's own height into the target means no vertical movement is requested.
            body.MovePosition(Vector3.Lerp(p, Target with { Y = p.Y }, factor));
        }
    }

    [Fact]
    public void A_body_meets_static_colliders_where_they_are_after_they_move_grow_or_join_a_body()
    {
        var world = new World();
        var section = new Node("Section");
        var road = Road(0f);
        road.Node.SetParent(section);
        for (var i = 0; i < 30; i++)
        {
            Road(0f, z: 10f + (i * 4f), name: $"Far{i}");
        }

        var body = Capsule(new Vector3(0f, 0.5f, 0f));
        Run(world, 1f);
        Assert.Equal(0f, body.Node.Position.Y, 2);

        // The changes add up. Raising the section puts the road's top at 1; growing the box to a
        // height of 3 about its centre lifts the top by 1 more, to 2. The -100 is no height to
        // reach: anything under -50 selects the check that the body has fallen below -2.
        var steps = new (string What, Action Change, float Feet)[]
        {
            ("the section rises", () => section.LocalPosition = new Vector3(0f, 1f, 0f), 1f),
            ("the road grows upward", () => road.Size = new Vector3(4f, 3f, 4f), 2f),
            ("the road leaves from under it", () => road.Node.LocalPosition = new Vector3(20f, 0f, 0f), -100f),
        };

        foreach (var (what, change, feet) in steps)
        {
            change();
            Run(world, 1f);
            var y = body.Node.Position.Y;
            Assert.True(feet < -50f ? y < -2f : MathF.Abs(y - feet) < 0.02f, $"{what}: feet at {y}");
        }

        // A static box that becomes part of a body falls with it.
        var crate = Road(5f, x: -30f, name: "Crate");
        var ground = Road(0f, x: -30f, width: 10f, length: 10f, name: "Ground");
        Run(world, 0.5f);
        // Until here the crate is a static collider hanging at 5. With a body it drops onto the
        // ground at 0, and its node, which sits 1 above the box's underside, ends near 1.
        crate.Node.AddComponent<Rigidbody>();
        Run(world, 2f);
        Assert.True(MathF.Abs(crate.Node.Position.Y - 1f) < 0.05f, $"crate at {crate.Node.Position.Y}");
        Assert.NotNull(ground);
    }
}
