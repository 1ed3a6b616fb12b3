/*
 * Checks what RankControl does to a freshly built course: sharing out award types, shuffling,
 * binding cameras, tagging the road, dressing award traps and doors, and ordering the traps along
 * the path. Most tests describe a course in a Layout, let CourseFixture build it, and step one
 * frame so the set-up runs before they look at the nodes. The ordering routine needs more frames
 * than that. Tests that depend on particular level values make a fixture of their own with a
 * one-row table.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

[Collection(ProcessWide.Name)]
public sealed class RankSetUpTests : IDisposable
{
    private readonly CourseFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each type is written out as often as its count says, then the list repeats from its start
    /// until the traps are covered. Counts 2 and 1 for types 11 and 14 give 11, 11, 14, and seven
    /// traps continue with 11, 11, 14, 11. A list longer than the trap count is not cut, so four
    /// 13s remain for three traps. Zero and negative counts add nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 12 }, new[] { 1, 1 }, 5, new[] { 11, 12, 11, 12, 11 })]
    [InlineData(new[] { 13 }, new[] { 4 }, 3, new[] { 13, 13, 13, 13 })]
    [InlineData(new[] { 11, 12, 13 }, new[] { 2, 0, -1 }, 3, new[] { 11, 11, 11 })]
    [InlineData(new[] { 11, 14 }, new[] { 2, 1 }, 7, new[] { 11, 11, 14, 11, 11, 14, 11 })]
    public void Award_types_repeat_their_own_beginning_until_every_trap_has_one(int[] types, int[] counts, int traps, int[] expected) =>
        Assert.Equal(expected, RankControl.AwardTypeList(types, counts, traps));

    [Fact]
    public void Counts_that_give_no_type_leave_the_traps_unconfigured_instead_of_looping()
    {
        // An empty base list can never grow to three entries, so null is returned. With no traps
        // there is nothing to fill, and the result is an empty list.
        Assert.Null(RankControl.AwardTypeList([11], [0], 3));
        Assert.Equal([], RankControl.AwardTypeList([11], [0], 0)!);
    }

    [Fact]
    public void RandomSort_puts_the_first_element_last_keeps_the_input_and_repeats_within_a_frame()
    {
        var control = _f.Build(new CourseFixture.Layout());
        Assert.Equal(["a"], control.RandomSort(new List<string> { "a" }));
        Assert.Equal([], control.RandomSort(new List<string>()));
        for (var i = 0; i < 5; i++)
        {
            _f.Step();
            // With two elements the rule that the first goes last leaves a single possible order,
            // so the result holds on every frame whatever the random numbers are.
            Assert.Equal(["b", "a"], control.RandomSort(new List<string> { "a", "b" }));
        }

        var input = Enumerable.Range(0, 9).ToList();
        for (var i = 0; i < 20; i++)
        {
            _f.Step();
            var once = control.RandomSort(input);
            Assert.Equal(0, once[^1]);
            // Sorting both sides shows that the shuffle loses and duplicates nothing. The next
            // check calls it again without a step, because the order depends on the frame and not
            // on how often it is called.
            Assert.Equal(input.Order(), once.Order());
            Assert.Equal(once, control.RandomSort(input));
        }

        Assert.Equal(Enumerable.Range(0, 9), input);
    }

    [Fact]
    public void RandomSort_follows_the_session_seed_one_seed_one_shuffle_two_seeds_two()
    {
        var control = _f.Build(new CourseFixture.Layout());
        _f.Step();
        var input = Enumerable.Range(0, 12).ToList();
        List<int> Shuffle(int seed)
        {
            // Seeding again without stepping keeps the frame the same, so the seed is the only
            // thing that differs between the calls.
            Rng.SeedSession(seed);
            return control.RandomSort(input);
        }

        var first = Shuffle(1);
        Assert.Equal(first, Shuffle(1));
        Assert.NotEqual(first, Shuffle(2));
    }

    [Fact]
    public void Set_up_binds_cameras_takes_role_row_one_and_marks_only_what_is_below_the_map_root()
    {
        var control = _f.Build(new CourseFixture.Layout());
        Assert.Equal((10f, 40f, 4f, 1.5f, 1.2f), (control.MoveSpeed, control.MaxOffSetRot, control.MaxOffSetX, control.SpeedMultiple, control.MaxFatSpeedMultiple));
        Assert.Same(control, RankControl.Instance);
        // The cameras are checked after a frame has run, while the role values and Instance above
        // are ready as soon as Build returns.
        _f.Step();

        Assert.All(control.CVC, c => Assert.Same(_f.Player.Node, c.Follow));
        Assert.All(control.CVC, c => Assert.Same(_f.LookAt, c.LookAt));
        var map = _f.Course.Find("MapRoot")!;
        // The map root keeps its own tag and layer. Its descendants at any depth, here Road and
        // the Kerb below it, get the road tag and layer, and the fruit root outside it stays on
        // layer 0.
        Assert.Equal(("Map", 3), (map.Tag, map.Layer));
        foreach (var node in new[] { map.Find("Road")!, map.Find("Road/Kerb")! })
        {
            Assert.Equal((TagData.RotRoadTag, TagData.RoadLayer), (node.Tag, node.Layer));
        }

        Assert.Equal(0, _f.Course.Find("FruitsRoot")!.Layer);
    }

    [Fact]
    public void Award_traps_get_material_score_label_and_colour_of_their_type_and_middle_children_only_beyond_seven()
    {
        // One award type only, so the shuffle cannot hide which trap has which type.
        using var f = new CourseFixture("1^1^10^map_1^16^2^1|3|7^0^0\n");
        var layout = new CourseFixture.Layout { AwardTrapChildren = 10 };
        layout.AwardTraps.Add(new Vector3(0, 0, 50));
        var control = f.Build(layout);
        // Added between Build and the first step, so the set-up in that step still finds this trap
        // and treats it like the one from the layout.
        var few = CourseFixture.AwardTrap(f.Course.Find("ScoreTrapsRoot")!, "Few", new Vector3(0, 0, 60), 7);
        f.Step();

        // Type 16, the one award type in this level, uses the material at index 5.
        var material = control.AwardTrapMaterial[5];
        foreach (var trap in new[] { f.Course.Find("ScoreTrapsRoot/Award0")!, few })
        {
            Assert.Same(material, trap.GetChildByName("Trap11")!.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.Equal("100", trap.GetComponentInChildren<TextLabel3D>(true)!.Text);
            var block = trap.GetChild(0).GetComponent<MeshRenderer>()!;
            Assert.True(block.HasOwnMaterial);
            // The block gets a material of its own, so colouring it cannot change other renderers
            // that share the same one.
            Assert.Equal(new Color(1f, 1f, 1f, 1f), block.SharedMaterial!.Color);
            Assert.Equal(100f, trap.GetComponent<AwardTrapRoot>()!.Score);
        }

        var many = f.Course.Find("ScoreTrapsRoot/Award0")!;
        Assert.Equal(10, many.ChildCount);
        // With ten children, those at index 1 to 3 take the type's material and 4 and 5 do not.
        // The trap with exactly seven children gets none in the middle, so the limit is more than
        // seven.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(1, 5).Select(j => many.GetChild(j).GetComponent<MeshRenderer>()!.SharedMaterial == material));
        Assert.Equal(7, few.ChildCount);
        Assert.All(Enumerable.Range(1, 4), j => Assert.NotSame(material, few.GetChild(j).GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void Doors_get_the_sign_of_their_type_a_material_modulo_the_array_and_the_multiple_of_row_type_plus_16()
    {
        var control = _f.Build(new CourseFixture.Layout());
        _f.Step();
        var doors = _f.Course.Find("ScoreDoorsRoot")!;
        _f.Step();

        // Pairs of multiple and material index. The index is the type minus 1, wrapped at the
        // array length: 1 gives 0, 3 gives 2, and 7 gives 6, which wraps to 0 with six materials.
        var expected = new[] { (1, 0), (3, 2), (7, 0) };
        for (var k = 0; k < 3; k++)
        {
            var (m, material) = expected[k];
            var door = doors.GetChild(k);
            Assert.Equal(["Sign" + m], door.Children.Select(c => c.Name));
            Assert.Same(control.AwardTrapMaterial[material], door.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.Equal((float)m, door.GetComponent<ScoreDoors>()!.Multiple);
            Assert.Equal(TagData.ScoreDoorsTag, door.Tag);
        }
    }

    [Fact]
    public void Ordering_routine_lists_award_traps_in_path_order_and_drops_those_8_or_more_aside()
    {
        var layout = new CourseFixture.Layout();
        // The first number is the sideways offset and the last the distance along the road. Award2
        // at exactly 8 is dropped and Award3 at 7.9 stays, while the height of 5 on Award1 does
        // not count against it. By distance the rest are 40, 104, 120 and 150.
        layout.AwardTraps.AddRange([new(0, 0, 150), new(2, 5, 40), new(8, 0, 80), new(7.9f, 0, 104), new(0, 0, 120)]);
        var control = _f.Build(layout);
        _f.Step();
        // After one frame the list still holds all five traps in it. Sorting and dropping happen
        // over the following frames.
        Assert.Equal(5, control.AwardTraps.Count);

        _f.Step(30);
        Assert.Equal(["Award1", "Award3", "Award4", "Award0"], control.AwardTraps.Select(n => n.Name));
        // A dropped trap only leaves the list. Its node stays active in the scene.
        Assert.True(_f.Course.Find("ScoreTrapsRoot/Award2")!.ActiveSelf);
    }

    [Fact]
    public void Ordering_routine_of_a_course_without_award_traps_ends_at_once()
    {
        var control = _f.Build(new CourseFixture.Layout());
        _f.Step();
        var ahead = _f.Course.Find("AutoMoveAhead")!.GetComponent<PathFollower>()!;
        _f.Step(5);
        Assert.Empty(control.AwardTraps);
        // The follower has not moved from the start, so the routine ended without travelling the
        // path.
        Assert.Equal(0f, ahead.Position);
    }

    /// <summary>
    /// Each row breaks one thing and names the message expected for it. The second lists two award
    /// types but one count, and the fourth has two doors for three door types.
    /// </summary>
    public static TheoryData<string, Action<CourseFixture.Layout>, string> BrokenCourses() => new()
    {
        { CourseFixture.DefaultLevels, l => l.ScoreTrapsRoot = false, "找不到积分墙根节点" },
        { "1^1^10^map_1^11|12^1^1|3|7^0^0\n", l => l.AwardTraps.Add(new(0, 0, 50)), "配置表数量没有对上!" },
        { CourseFixture.DefaultLevels, l => l.ScoreDoorsRoot = false, "找不到积分门根节点" },
        { CourseFixture.DefaultLevels, l => l.Doors = 2, "积分门配置表数量没有对上!" },
    };

    [Theory]
    [MemberData(nameof(BrokenCourses))]
    public void A_missing_root_or_mismatched_list_is_reported_and_the_rest_of_the_set_up_goes_on(string levels, Action<CourseFixture.Layout> change, string message)
    {
        using var f = new CourseFixture(levels);
        var layout = new CourseFixture.Layout();
        change(layout);
        using var log = Log.Capture();
        var control = f.Build(layout);
        f.Step();

        Assert.True(log.Contains(LogLevel.Info, message), string.Join("\n", log.Entries));
        Assert.Empty(control.AwardTraps);
        // The road is tagged even though an earlier part failed, so a broken list must not end the
        // set-up with an exception.
        Assert.Equal(TagData.RotRoadTag, f.Course.Find("MapRoot/Road")!.Tag);
    }
}
