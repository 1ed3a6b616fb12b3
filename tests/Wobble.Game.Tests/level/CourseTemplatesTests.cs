/*
 * Instantiates the shipped course templates and runs a physical body through them to see which
 * contacts they report. Place puts a template into the sandbox world, RunThrough drives a capsule
 * along z, and the Probe on that capsule records each contact as trigger or solid together with
 * the node it hit. The tests then compare kind, tag and components with what is expected. Each
 * template is destroyed before the next is placed, so a run meets a single object. Two tests skip
 * the run and inspect the instantiated nodes directly.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>
/// The shipped object templates, met the way the character meets them: a capsule body of radius
/// 0.5 and height 2 (also grown to twice that) moved through them finds the tags and components
/// it looks for.
/// </summary>
public sealed class CourseTemplatesTests : IDisposable
{
    private readonly ServicesSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Keeps both kinds of contact in one list in the order they come, so a test can tell a trigger
    /// from a solid collider. The same node may appear more than once.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<(string Kind, Node Node)> Met { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Met.Add(("trigger", other.Node));

        protected override void OnCollisionEnter(Collision collision) => Met.Add(("solid", collision.Collider.Node));
    }

    private static Node Place(string template) => Resources.Load<Template>(template)!.Instantiate();

    /// <summary>Moves a character-sized capsule along z through x, returning what it met.</summary>
    private List<(string Kind, Node Node)> RunThrough(float x, float scale)
    {
        // The capsule's centre is at 1 and its half height is 1, so its foot rests on the node's
        // origin at either scale. The 0.01 keeps that foot just above y = 0.
        var body = new Node(_sandbox.World, "Character") { Position = new Vector3(x, 0.01f, -4f), LocalScale = new Vector3(scale) };
        var rigidbody = body.AddComponent<Rigidbody>();
        // With gravity off and rotation frozen, the body follows the z sweep below instead of
        // falling or tipping over at a solid hit.
        rigidbody.UseGravity = false;
        rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1, 0);
        var probe = body.AddComponent<Probe>();
        // Steps of 0.1 every 0.02 s make 5 units per second, small enough against a radius of 0.5
        // that the capsule overlaps its last position each time.
        for (var z = -4f; z <= 4f; z += 0.1f)
        {
            body.GetComponent<Rigidbody>()!.MovePosition(new Vector3(x, 0.01f, z));
            _sandbox.Step(1, 0.02f);
        }

        // The body goes before the next run, so that it cannot be met by the next capsule. The
        // probe's list is an ordinary object and can still be read afterwards.
        body.Destroy();
        _sandbox.Step();
        return probe.Met;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Every_fruit_is_a_tagged_trigger_with_its_values_on_the_node_it_reports(float thickness)
    {
        foreach (var name in new[] { "fruit_01", "fruit_02", "fruit_03", "fruit_04", "fruit_05", "fruit_06", "fruit_07", "fruit_08" })
        {
            var fruit = Place("Course/Fruits/" + name);
            var met = RunThrough(0.3f, thickness);
            // Repeated contacts with one node are folded together first. Single then fails both
            // when nothing was met and when a second node reported a contact.
            var (kind, node) = Assert.Single(met.DistinctBy(m => m.Node));
            Assert.Equal(("trigger", TagData.FruitsTag), (kind, node.Tag));
            // The component must sit on the very node the contact reports, not on a parent, and
            // that node carries the template's name.
            Assert.Equal(name, node.GetComponent<Fruits>()!.Node.Name);
            fruit.Destroy();
            _sandbox.Step();
        }
    }

    [Fact]
    public void Every_trap_collider_is_tagged_and_finds_its_trap_on_itself_or_above()
    {
        for (var t = 1; t <= 10; t++)
        {
            var trap = Place($"Course/Traps/Trap{t}");
            var colliders = trap.GetComponentsInChildren<Collider>(true);
            // Needed because Assert.All passes on an empty list, which would let a trap without
            // colliders through.
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.False(c.IsTrigger));
            Assert.All(colliders, c => Assert.Equal(TagData.TrapTag, c.Node.Tag));
            Assert.All(colliders, c => Assert.Same(trap, c.Node.GetComponentInParent<Traps>()!.Node));
            trap.Destroy();
        }
    }

    [Fact]
    public void Static_traps_and_doors_are_solid_award_traps_and_the_finish_point_are_triggers()
    {
        var cases = new (string Template, string Kind, string Tag)[]
        {
            ("Course/Traps/Trap8", "solid", TagData.TrapTag),
            ("Course/Traps/Trap2", "solid", TagData.TrapTag),
            ("Course/ScoreDoor", "solid", TagData.ScoreDoorsTag),
            ("Course/AwardTrap", "trigger", TagData.AwardTrapTag),
            ("Course/FinishPoint", "trigger", TagData.FinishPointTag),
        };
        foreach (var (template, kind, tag) in cases)
        {
            var node = Place(template);
            var met = RunThrough(0f, 1f);
            // One matching contact is enough, and others may occur beside it. On failure the
            // message lists all that was met, which shows whether the kind or the tag was wrong.
            Assert.True(met.Any(m => m.Kind == kind && m.Node.Tag == tag), $"{template}: met {string.Join(", ", met.Select(m => $"{m.Kind} {m.Node.Name} {m.Node.Tag}"))}");
            node.Destroy();
            _sandbox.Step();
        }
    }

    [Fact]
    public void An_award_trap_has_what_the_crush_uses()
    {
        var node = Place("Course/AwardTrap");
        var award = node.GetComponent<AwardTrapRoot>()!;
        Assert.True(node.GetComponent<Animator>()!.HasState("Crush"));
        Assert.NotNull(node.GetComponent<CameraImpulseSource>());
        Assert.NotNull(award.onLandPar);
        Assert.Equal(10, node.ChildCount);
        // Types 11 to 16 must each find their effect among the template's children, so removing or
        // renaming an effect there breaks this loop.
        for (var type = 11; type <= 16; type++)
        {
            award.SetType(type);
            Assert.NotNull(award.ImpactEffect);
        }
    }
}
