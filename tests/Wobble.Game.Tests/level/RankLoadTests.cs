/*
 * Checks how loading a level swaps the course, using a five-row level table that has usable
 * templates for the first three maps only. The constructor fills the content store, the fog and
 * exposure lists and the render settings, then builds the first course. Each test calls LoadRank
 * on the live RankControl and steps a frame where the outcome depends on frame-end work. Results
 * are read from shared statics (RankControl.Instance, RenderSettings, PlayerPrefsManager), so the
 * starting values must be set again for every test.
 */
using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.level;

[Collection(ProcessWide.Name)]
public sealed class RankLoadTests : IDisposable
{
    /// <summary>
    /// LoadRank takes a zero-based row: 0 to 2 lead to map_1 to map_3, 3 leads to map_9, which has
    /// no template, and 4 leads to mapX, which has no number.
    /// </summary>
    private const string Levels = "1^1^10^map_1^11^1^1|2|3^0^0\n2^1^10^map_2^11^1^1|2|3^0^0\n3^1^10^map_3^11^1^1|2|3^0^0\n4^1^10^map_9^11^1^1|2|3^0^0\n5^1^10^mapX^11^1^1|2|3^0^0\n";

    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0), Start = new(0.5f, 0.5f, 0.5f);

    private readonly CourseFixture _f = new(Levels);
    private readonly Material _sky = new();

    public RankLoadTests()
    {
        foreach (var map in new[] { "map_1", "map_2", "map_3" })
        {
            _f.Content.Add($"RankPrefab/{map}.json", $$"""{ "name": "{{map}}", "components": [{ "type": "RankControl" }] }""");
        }

        // RankIndex is matched against the number in the map name. Map 1 has two fog entries, to
        // show which one wins, and map 3 has none. The exposure list below leaves out map 2
        // instead.
        _f.LevelRoot.FogColorArr = [new() { RankIndex = 1, color = Red }, new() { RankIndex = 1, color = Blue }, new() { RankIndex = 2, color = Green }];
        _f.LevelRoot.SkyboxExposureArr = [new() { RankIndex = 1, Exposure = 0.7f }, new() { RankIndex = 3, Exposure = 1.3f }];
        // The dictionaries are built from the arrays, so the arrays have to be filled first.
        _f.LevelRoot.InitFogDictionary();
        _f.LevelRoot.InitSkyBoxCubemapExposureDictionary();
        RenderSettings.FogColor = Start;
        RenderSettings.Skybox = _sky;
        _sky.SetFloat("_Exposure", 1f);
        _f.Build(new CourseFixture.Layout());
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_replaces_the_course_at_the_end_of_the_frame_and_switches_the_controller_at_once()
    {
        var old = _f.Control;
        using var log = Log.Capture();
        old.LoadRank(1);

        var current = RankControl.Instance!;
        Assert.NotSame(old, current);
        Assert.Equal("map_2", current.Node.Name);
        Assert.Same(_f.LevelRoot.Node, current.Node.Parent);
        // The old course outlives the call and goes only when the frame ends, so for the rest of
        // this frame both exist while Instance already names the new one.
        Assert.True(old.IsAlive);
        Assert.Equal(1, PlayerPrefsManager.userData.CurRankLevel);
        _f.Step();
        Assert.False(old.IsAlive);
        Assert.Equal([current.Node], _f.LevelRoot.Node.Children);

        // The progress lines start with a dash, which separates them from other info messages.
        // Their order is part of the check.
        var progress = log.Messages(LogLevel.Info).Where(m => m.StartsWith('-')).ToList();
        var digits = new string('-', 56);
        Assert.Equal(
            [digits + "1", digits + "2", digits + "3", new string('-', 35) + "player is null?", new string('-', 35) + "player is null : True",
             digits + "4", digits + "5", digits + "6", digits + "7", digits + "8", digits + "9"],
            progress);
    }

    [Fact]
    public void Fog_and_exposure_follow_the_map_number_the_first_entry_wins_and_a_missing_one_keeps_the_last()
    {
        _f.Control.LoadRank(0);
        Assert.Equal((Red, 0.7f), (RenderSettings.FogColor, _sky.GetFloat("_Exposure")));
        RankControl.Instance!.LoadRank(1);
        // Row 1 is map_2: fog entry 2 gives green, and with no exposure entry for 2 the 0.7 from
        // map_1 stays.
        Assert.Equal((Green, 0.7f), (RenderSettings.FogColor, _sky.GetFloat("_Exposure")));
        RankControl.Instance!.LoadRank(2);
        Assert.Equal((Green, 1.3f), (RenderSettings.FogColor, _sky.GetFloat("_Exposure")));
    }

    [Fact]
    public void A_missing_template_is_looked_up_first_and_leaves_the_course_the_level_and_the_fog_as_they_were()
    {
        _f.Control.LoadRank(1);
        _f.Step();
        var course = RankControl.Instance!;
        using var log = Log.Capture();

        Assert.False(course.LoadRank(3));
        _f.Step();

        Assert.True(log.Contains(LogLevel.Info, "找不到地图 : map_9"));
        Assert.True(log.Contains(LogLevel.Error, "RankPrefab/map_9"));
        Assert.Same(course, RankControl.Instance);
        Assert.Equal([course.Node], _f.LevelRoot.Node.Children);
        Assert.Equal((1, Green), (PlayerPrefsManager.userData.CurRankLevel, RenderSettings.FogColor));
    }

    [Fact]
    public void A_damaged_template_throws_naming_it_with_the_level_and_the_course_as_they_were()
    {
        // Adding the same path again replaces the good template that the constructor registered.
        _f.Content.Add("RankPrefab/map_3.json", """{ "name": "map_3", "components": [{ "type": "NoSuchThing" }] }""");
        var course = _f.Control;

        var error = Assert.Throws<ContentException>(() => course.LoadRank(2));
        _f.Step();

        Assert.StartsWith("RankPrefab/map_3.json:", error.Message, StringComparison.Ordinal);
        Assert.Same(course, RankControl.Instance);
        Assert.Equal(0, PlayerPrefsManager.userData.CurRankLevel);
    }

    [Fact]
    public void A_map_name_without_a_number_stops_the_load_with_the_level_recorded_and_the_scene_untouched()
    {
        using var log = Log.Capture();
        _f.Control.LoadRank(4);
        _f.Step();

        // Unlike a missing template, which leaves the level alone, a name without digits fails
        // after the level is stored.
        Assert.Equal(4, PlayerPrefsManager.userData.CurRankLevel);
        Assert.Equal(Start, RenderSettings.FogColor);
        Assert.Same(_f.Control, RankControl.Instance);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_level_root_counts_the_levels_of_the_table()
    {
        // Five rows give 4, the highest zero-based row and not the row count.
        Assert.Equal(4, _f.LevelRoot.MaxRankLevel);
        Assert.Equal(17, RankRoot.MapNumber("map_17"));
        Assert.Null(RankRoot.MapNumber("map_"));
    }
}
