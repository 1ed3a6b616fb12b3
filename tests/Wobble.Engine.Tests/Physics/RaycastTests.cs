/*
 * Checks what rays hit: which colliders count, where the hit point and normal lie, and whether
 * moved or altered colliders are seen at their present place. Queries go either through the static
 * Engine.Physics calls or through the PhysicsWorld system of the test's World. The World must be
 * made first even where its variable is discarded, because nodes and static queries are used
 * without naming one. Most queries run without any step in between, so they must not depend on one
 * to bring shapes up to date.
 */
using System.Numerics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// One bit per layer: 1 &lt;&lt; 8 leaves layer 8 as the only one a ray can hit.
    /// </summary>
    private const int RoadMask = 1 << RoadLayer;

    /// <summary>The character's road check: from 2 above, straight down, 10 long, road layer only.</summary>
    private static bool OnRoad(Vector3 position) =>
        Engine.Physics.Raycast(position + (Vector3.UnitY * 2f), -Vector3.UnitY, 10f, RoadMask, out var hit)
        && Vector3.Distance(position, hit.Point) <= 0.1f;

    /// <summary>
    /// A height of exactly 0.1 counts, as the comparison includes the limit. At 7.9 the ray starts
    /// at 9.9 and still reaches the road within its length of 10, so it is the distance check that
    /// rejects the hit and not the ray's range.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.11f, false)]
    [InlineData(0f, true)]
    [InlineData(7.9f, false)]
    public void RoadCheckCountsASurfaceWithinATenth(float height, bool expected)
    {
        _ = new World();
        Road(0f);
        Assert.Equal(expected, OnRoad(new Vector3(0.5f, height, -0.5f)));
    }

    [Fact]
    public void RoadCheckWithoutRoadBelowIsOffTheRoad()
    {
        _ = new World();
        // Four wide around x = 10, the road spans 8 to 12 and lies clear of a ray at x = 0.
        Road(0f, x: 10f);
        Assert.False(OnRoad(new Vector3(0f, 0.05f, 0f)));
        // The overload without length or mask must find nothing either, so the miss above is not
        // just an effect of those limits.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void MaskTriggersAndDistanceChooseWhatIsHit()
    {
        var world = new World();
        Road(0f);
        var roof = new Node("Roof") { LocalPosition = new Vector3(0f, 1f, 0f) };
        roof.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        var cloud = new Node("Cloud") { LocalPosition = new Vector3(0f, 1.5f, 0f), Layer = RoadLayer };
        cloud.AddComponent<SphereCollider>().IsTrigger = true;
        var physics = world.GetSystem<PhysicsWorld>();
        var origin = new Vector3(0f, 3f, 0f);
        // Deliberately not of unit length. Distances must still come out in world units: 3 from y
        // = 3 down to the road, not 1.5.
        var down = new Vector3(0f, -2f, 0f);

        // The road mask skips the roof (layer 0) and, by default, the trigger cloud.
        Assert.True(physics.Raycast(origin, down, 10f, RoadMask, out var hit));
        Assert.Equal("Road", hit.Node.Name);
        Assert.Equal(3f, hit.Distance, 1e-5f);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // With all layers allowed the roof is met first, at 1 + 0.2 / 2 = 1.1. The cloud reaches
        // higher, up to 2, but is a trigger and still skipped.
        Assert.True(physics.Raycast(origin, down, 10f, Engine.Physics.AllLayers, out hit));
        Assert.Equal("Roof", hit.Node.Name);
        Assert.Equal(new Vector3(0f, 1.1f, 0f), hit.Point);

        // Once triggers count, the cloud's top at 1.5 + 0.5 = 2 is nearest, 1 below the origin.
        Assert.True(physics.Raycast(origin, down, 10f, RoadMask, out hit, hitTriggers: true));
        Assert.Equal("Cloud", hit.Node.Name);
        Assert.Equal(1f, hit.Distance, 1e-5f);

        // Too short to reach; and switched-off colliders are not there.
        Assert.False(physics.Raycast(origin, down, 2.9f, RoadMask, out _));
        roof.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(origin, down, 10f, Engine.Physics.AllLayers, out hit));
        Assert.Equal("Road", hit.Node.Name);
    }

    /// <summary>
    /// Rays that start inside a sphere or box are expected to miss. The capsule row at y = 1.5
    /// strikes the upper cap 0.5 above its centre, so x = -sqrt(1 - 0.25), about -0.866, and the
    /// distance is about 4.134. The turned unit box points an edge at the ray, sqrt(0.5) or about
    /// 0.707 from its centre, giving about 4.293; the row at y = 0.6 passes over its top at 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shots => new()
    {
        // Shape kind, ray origin, direction, expected distance (-1: miss), expected normal.
        { "sphere", new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", new Vector3(0f, 1.01f, -5f), Vector3.UnitZ, -1f, default },
        { "sphere", Vector3.Zero, Vector3.UnitZ, -1f, default },
        { "capsule", new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "capsule", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "capsule", new Vector3(0f, -5f, 0f), Vector3.UnitY, 3f, -Vector3.UnitY },
        { "capsule", new Vector3(-5f, 1.5f, 0f), Vector3.UnitX, 5f - MathF.Sqrt(0.75f), Vector3.Normalize(new Vector3(-MathF.Sqrt(0.75f), 0.5f, 0f)) },
        { "box45", new Vector3(-5f, 0f, 0f), Vector3.UnitX, 5f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        { "box45", new Vector3(-5f, 0.6f, 0f), Vector3.UnitX, -1f, default },
        { "box45", new Vector3(0.1f, 0f, 0f), Vector3.UnitX, -1f, default },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void RaysMeetEachShapeOnItsSurface(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var world = new World();
        var node = new Node("Target");
        switch (shape)
        {
            case "sphere":
                node.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "capsule":
                // Radius 1, segment from y = -1 to y = 1.
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                // Scaling by 2 turns radius 0.5 into 1 and height 2 into 4, so the ends are at y =
                // -2 and 2, which is 3 from an origin at 5 or -5.
                node.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            default:
                node.AddComponent<BoxCollider>();
                node.LocalEulerAngles = new Vector3(0f, 45f, 0f);
                break;
        }

        var hit = world.GetSystem<PhysicsWorld>().Raycast(origin, direction, 100f, Engine.Physics.AllLayers, out var info);
        // A negative distance stands for a miss, and then the normal in the row is not looked at.
        Assert.Equal(distance >= 0f, hit);
        if (hit)
        {
            Assert.Equal(distance, info.Distance, 1e-4f);
            Assert.True(Vector3.Distance(normal, info.Normal) < 1e-4f, $"normal {info.Normal}");
            // The directions in the table have unit length, so origin plus direction times
            // distance is the point itself.
            Assert.True(Vector3.Distance(origin + (direction * distance), info.Point) < 1e-4f, $"point {info.Point}");
        }
    }

    [Fact]
    public void Rays_see_static_colliders_as_they_are_now_after_any_change()
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        var section = new Node("Section");
        var piece = new Node("Piece", section) { Layer = RoadLayer };
        var box = piece.AddComponent<BoxCollider>();
        for (var i = 0; i < 40; i++)
        {
            // Neighbours, so a stale index would still have something to answer with.
            var other = new Node($"Far{i}") { Layer = RoadLayer, LocalPosition = new Vector3(0f, -5f, 20f + i) };
            other.AddComponent<BoxCollider>();
        }

        // Returns the height of the highest road-layer surface in the column below y = 5, or null
        // when the ray finds none.
        float? Down(float x, float z) =>
            physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, 20f, RoadMask, out var hit) ? hit.Point.Y : null;

        // The rows build on one another, so their order matters. Size 3 with the centre at 1 puts
        // the top at 1 + 1.5 = 2.5; doubling the section's y scale lifts it to 5, exactly where
        // the ray starts, which must still count as a hit. Detaching without keeping the world
        // position drops the section's offset and scale, so the piece is back at x = 0 with its
        // top at 2.5.
        var changes = new (string What, Action Change, float X, float Z, float? Top)[]
        {
            ("posed once", () => PhysicsScene.NextStep(world), 0f, 0f, 0.5f),
            ("its section moved", () => section.LocalPosition = new Vector3(10f, 0f, 0f), 10f, 0f, 0.5f),
            ("and gone from where it was", () => { }, 0f, 0f, null),
            ("it grew", () => box.Size = new Vector3(1f, 3f, 1f), 10f, 0f, 1.5f),
            ("its centre rose", () => box.Center = new Vector3(0f, 1f, 0f), 10f, 0f, 2.5f),
            ("after a step", () => PhysicsScene.NextStep(world), 10f, 0f, 2.5f),
            ("its section scaled", () => section.LocalScale = new Vector3(1f, 2f, 1f), 10f, 0f, 5f),
            ("disabled", () => box.Enabled = false, 10f, 0f, null),
            ("enabled under a new parent", () => { piece.SetParent(null, worldPositionStays: false); box.Enabled = true; }, 0f, 0f, 2.5f),
        };

        foreach (var (what, change, x, z, top) in changes)
        {
            // The ray follows straight after the change. Only the rows that call NextStep let
            // physics run in between.
            change();
            var seen = Down(x, z);
            Assert.True(top is null ? seen is null : seen is { } y && MathF.Abs(y - top.Value) < 1e-4f, $"{what}: hit at {seen}, expected {top}");
        }

        // A body is hit where it is now, moved since the last step or not.
        var body = PhysicsScene.Capsule(new Vector3(30f, 0f, 0f));
        // Without this layer the mask used by Down would pass the capsule by.
        body.Node.Layer = RoadLayer;
        // The capsule is 1.6 tall from its feet, so its top is at 1.6 here and at 1 + 1.6 = 2.6
        // after the move. A miss becomes 0 and fails the comparison.
        Assert.Equal(1.6f, Down(30f, 0f) ?? 0f, 3);
        body.Node.Position = new Vector3(40f, 1f, 0f);
        Assert.Null(Down(30f, 0f));
        Assert.Equal(2.6f, Down(40f, 0f) ?? 0f, 3);
    }
}
