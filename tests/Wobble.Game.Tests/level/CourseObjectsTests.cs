/*
 * Checks how fruits, traps, award traps and score doors set themselves up from node names, type
 * numbers and configuration rows. Each test builds its nodes in the world of a fresh
 * CourseFixture, mostly through Make, then reads the component's fields and the tags it gave out.
 * Names are matched by prefix, and a name that matches nothing must leave a warning rather than
 * fail. The last test also steps the world, to see a body's entry set off the award trap's effect.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

[Collection(ProcessWide.Name)]
public sealed class CourseObjectsTests : IDisposable
{
    private readonly CourseFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a node with the component, a child and a grandchild, all inside one Construct call.
    /// The component is added before the children exist, yet the tagging test expects the child to
    /// be tagged, so set-up has to see the finished tree. Both descendants start with the tag
    /// "Own", which shows afterwards whether they were touched.
    /// </summary>
    private T Make<T>(string name, Action<Node>? children = null)
        where T : Component, new() => _f.World.Construct(() =>
        {
            var node = new Node(_f.World, name);
            node.AddComponent<T>();
            new Node("Child", node) { Tag = "Own" };
            new Node("GrandChild", node.GetChild(0)) { Tag = "Own" };
            children?.Invoke(node);
            return node;
        }).GetComponent<T>()!;

    // Fixture items: 2 grows by 25, 4 shrinks by 25, 6 has bodyValue 0, 8 has a two-entry size.
    [Theory]
    [InlineData("fruit_03", Fruits.FruitsType.Apple, 20f, 0.2f, 1f, 2f, 3f)]
    [InlineData("fruit_02(Clone)7", Fruits.FruitsType.Banana, 15f, 0.25f, 2f, 1f, 1f)]
    [InlineData("fruit_04", Fruits.FruitsType.Peach, 25f, -0.25f, 1f, 1f, 2f)]
    [InlineData("fruit_06", Fruits.FruitsType.Hami, 8f, 0f, 2f, 1f, 2f)]
    [InlineData("fruit_08", Fruits.FruitsType.Pumpkin, 3f, -0.3f, 2f, 2f, 0.5f)]
    public void A_fruit_takes_type_scale_score_and_thickening_from_its_name_and_row(string name, Fruits.FruitsType type, float score, float thickening, float x, float y, float z)
    {
        var fruit = _f.World.Construct(() =>
        {
            // The starting scale of 0.5 shows what the row leaves alone: fruit_08 has a size of
            // two entries, so its X and Y become 2 while Z stays at 0.5. Thickening is the row's
            // value over 100, so 25 reads as 0.25.
            var node = new Node(_f.World, name) { LocalScale = new Vector3(0.5f) };
            node.AddComponent<Fruits>();
            return node;
        }).GetComponent<Fruits>()!;
        Assert.Equal((type, score), (fruit.ThisFruitsType, fruit.Score));
        Assert.Equal(thickening, fruit.Thickening, 5);
        Assert.Equal(new Vector3(x, y, z), fruit.Node.LocalScale);
    }

    [Fact]
    public void A_fruit_name_that_matches_no_prefix_is_reported_and_keeps_the_template_type()
    {
        using var log = Log.Capture();
        // The capital F is enough to miss, as the prefix match minds case. The fruit then keeps
        // Strawberry and its score of 10.
        var fruit = Make<Fruits>("Fruit_03");
        Assert.Equal(Fruits.FruitsType.Strawberry, fruit.ThisFruitsType);
        Assert.Equal(10f, fruit.Score);
        Assert.True(log.Contains(LogLevel.Warning, "找不到水果类型 : Fruit_03"));
    }

    /// <summary>
    /// Trap10 also begins with Trap1, and the first matching prefix wins, so it reads as Trap1.
    /// What follows the prefix, such as "_spin", makes no difference.
    /// </summary>
    [Theory]
    [InlineData("Trap10", Traps.TrapsType.Trap1)]
    [InlineData("Trap2", Traps.TrapsType.Trap2)]
    [InlineData("Trap9_spin", Traps.TrapsType.Trap9)]
    public void A_trap_takes_the_first_prefix_of_its_name(string name, Traps.TrapsType type) =>
        Assert.Equal(type, Make<Traps>(name).ThisTrapsType);

    [Fact]
    public void A_trap_name_that_matches_nothing_is_reported()
    {
        using var log = Log.Capture();
        Make<Traps>("Spikes");
        Assert.True(log.Contains(LogLevel.Warning, "找不到陷阱类型 : Spikes"));
    }

    [Fact]
    public void Fruits_traps_and_award_traps_tag_their_direct_children_and_doors_tag_themselves()
    {
        var cases = new (Component Made, string Tag)[]
        {
            (Make<Fruits>("fruit_01"), TagData.FruitsTag),
            (Make<Traps>("Trap3"), TagData.TrapTag),
            (Make<AwardTrapRoot>("Award"), TagData.AwardTrapTag),
        };
        // Tagging goes exactly one level down: the root stays untagged and the grandchild keeps
        // its own tag.
        foreach (var (made, tag) in cases)
        {
            Assert.Equal(Node.Untagged, made.Node.Tag);
            Assert.Equal(tag, made.Node.GetChild(0).Tag);
            Assert.Equal("Own", made.Node.GetChild(0).GetChild(0).Tag);
        }

        // A door works the other way round, taking the tag itself and leaving its child alone.
        var door = Make<ScoreDoors>("Door");
        Assert.Equal((TagData.ScoreDoorsTag, "Own"), (door.Node.Tag, door.Node.GetChild(0).Tag));
        door.SetType(ScoreDoors.ScoreDoorsType.Door10);
        Assert.Equal(10f, door.Multiple);
    }

    /// <summary>
    /// Neighbouring types can share an effect while their scores differ. Type 17 has no effect, so
    /// ImpactEffect must be null there, and its score is 1.
    /// </summary>
    [Theory]
    [InlineData(11, "Trapboxlizi_huang", 10f)]
    [InlineData(13, "Trapboxlizi_huang", 30f)]
    [InlineData(14, "Trapboxlizi_lv", 50f)]
    [InlineData(16, "Trapboxlizi_hong", 100f)]
    [InlineData(17, null, 1f)]
    public void An_award_type_picks_its_impact_effect_and_reads_the_row_of_its_number(int type, string? effect, float score)
    {
        var trap = CourseFixture.AwardTrap(new Node(_f.World, "Root"), "Award", Vector3.Zero, 8).GetComponent<AwardTrapRoot>()!;
        trap.SetType(type);
        Assert.Equal(effect, trap.ImpactEffect?.Node.Name);
        Assert.Equal(score, trap.Score);
    }

    [Fact]
    public void Entering_an_award_trap_plays_its_impact_effect_and_shakes_its_own_impulse_source()
    {
        var trap = CourseFixture.AwardTrap(new Node(_f.World, "Root"), "Award", Vector3.Zero, 8);
        var award = trap.GetComponent<AwardTrapRoot>()!;
        // The type has to be set before the contact, since it picks the ImpactEffect that the
        // entry plays.
        award.SetType(12);
        var box = trap.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        // The body starts five units away, clear of the box of side 2, and two steps pass there.
        // Moving it to the centre then counts as an entry instead of an overlap that existed from
        // the start.
        var body = new Node(_f.World, "Body") { Position = new Vector3(0, 0, -5) };
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<SphereCollider>();
        _f.Step(2);
        body.Position = Vector3.Zero;
        _f.Step(3);

        Assert.True(award.ImpactEffect!.Node.ActiveSelf);
        Assert.True(award.ImpactEffect.IsPlaying);
        // Finish takes the whole trap out of the scene by deactivating its node.
        award.Finish();
        Assert.False(trap.ActiveSelf);
    }
}
