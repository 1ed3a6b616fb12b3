/*
 * Checks how the '^'-separated design tables are read into records and how look-ups answer. A test
 * writes table texts into temporary content and asks CfgManager for records; the first look-up, or
 * EnsureLoaded, reads the tables, and a new World makes the next look-up read them afresh. Damaged
 * tables must fail with a ContentException that names the table and the place, while a missing
 * Item table is only logged. The last tests build records directly from a line and feed randomly
 * damaged copies of the shipped tables to the loader.
 */
using Wobble.Engine;
using Wobble.Game.Config;

namespace Wobble.Game.Tests.config;

/// <summary>
/// The tests share static state such as the loaded tables and the log capture. xUnit does not run
/// classes of one collection in parallel, so they cannot disturb each other there.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CfgManagerTests : IDisposable
{
    /// <summary>
    /// '^' separates columns and '|' separates the items of a list column. The first row gives Id
    /// 1, coefficient 1.5, score 100, map map_1, secondScore [11, 12], secondScoreNum [1, 1],
    /// thirdMultiple [1, 2, 3], gold 50 and distance 200.
    /// </summary>
    private const string Levels = "1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\n2^2^300^map_2^13^4^4^60^210\n";

    private readonly TempContent _content = new();

    // Each test is a fresh game: its tables are read at its first look-up.
    public CfgManagerTests() => _ = new World();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Writes valid Role, Obstacle and Skin tables around the level text under test, so a failure
    /// points at that text. Without an item argument there is no Item table, which the load reports
    /// as an error but survives.
    /// </summary>
    private void Tables(string level, string? item = null)
    {
        _content.Add("Cfg/Auto/Level.txt", level);
        _content.Add("Cfg/Auto/Role.txt", "1^jelly^10^50^4^1.2^1.5");
        _content.Add("Cfg/Auto/Obstacle.txt", "11^Trap11^1^10\n26^Scoring_doorx10^2^10\n");
        _content.Add("Cfg/Auto/Skin.txt", "1^jelly^0^Characters/Looks/jelly\n");
        if (item is not null)
        {
            _content.Add("Cfg/Auto/Item.txt", item);
        }
    }

    /// <summary>
    /// Flattens every level into one comparable string, because records and their lists would
    /// otherwise compare by reference. Calling it also triggers the load if the tables have not
    /// been read yet.
    /// </summary>
    private static string Dump() => string.Join(";", CfgManager.GetCfgList<LevelCfg>().Select(l =>
        $"{l.Id},{l.coefficient},{l.score},{l.map},{string.Join('|', l.secondScore)},{string.Join('|', l.secondScoreNum)},{string.Join('|', l.thirdMultiple)},{l.gold},{l.distance}"));

    /// <summary>
    /// Each text spells the same two rows differently. In the last one the spaces around 1.5 and 11
    /// | 12 and the tab after 200 must not hinder number parsing, and the tenth column is ignored.
    /// </summary>
    [Theory]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\n2^2^300^map_2^13^4^4^60^210")]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\n\n2^2^300^map_2^13^4^4^60^210\n\n")]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\r\n2^2^300^map_2^13^4^4^60^210\r\n")]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\r\n\r\n2^2^300^map_2^13^4^4^60^210\r\n\r\n")]
    [InlineData("1^ 1.5 ^100^map_1^11 | 12^1|1^1|2|3^50^200\t^extra\n2^2^300^map_2^13^4^4^60^210\n")]
    public void Final_line_feeds_empty_lines_carriage_returns_and_extra_fields_give_the_same_records(string text)
    {
        Tables(Levels);
        var expected = Dump();
        // Without a new World the second Dump would show the records already loaded, and the
        // replaced text would never be read.
        _ = new World();
        _content.Add("Cfg/Auto/Level.txt", text);

        Assert.Equal(expected, Dump());
        // Pins the expected value itself, since two loads that are wrong in the same way would
        // still equal each other.
        Assert.Equal("1,1.5,100,map_1,11|12,1|1,1|2|3,50,200;2,2,300,map_2,13,4,4,60,210", expected);
    }

    [Fact]
    public void Records_are_found_by_id_in_any_order_and_the_last_of_two_equal_ids_wins()
    {
        Tables(Levels, "8^fruit_08^3^2^30^2|3|4\n3^fruit_03^20^1^20^1|2|1\n8^fruit_08b^4^1^5^1|1|1\n");

        // The list keeps all rows in file order, including both with id 8, whereas the map by id
        // holds one record per id.
        Assert.Equal(["fruit_08", "fruit_03", "fruit_08b"], CfgManager.GetCfgList<ItemCfg>().Select(i => i.model));
        Assert.Equal("fruit_08b", CfgManager.GetCfg<ItemCfg>(8)!.model);
        Assert.Equal([2, 3, 4], CfgManager.GetCfgList<ItemCfg>()[0].size);
        // The later row replaces the value for id 8 but the key keeps its first place, hence 8
        // before 3.
        Assert.Equal([8, 3], CfgManager.GetCfgObj<ItemCfg>().Keys);
        Assert.True(CfgManager.IsCfgExist<ItemCfg>(3));
        Assert.False(CfgManager.IsCfgExist<ItemCfg>(4));

        // Every record's unique key is empty, so the key map holds the last row.
        Assert.Equal("fruit_08b", CfgManager.DoGetCfgByUniqueKey<ItemCfg>("")!.model);
        Assert.False(CfgManager.IsCfgExistByUniqueKey<ItemCfg>(1, 2));
    }

    [Fact]
    public void Lists_handed_out_are_copies()
    {
        Tables(Levels);
        // Empties the returned list and map; the next call must still find both rows, so callers
        // cannot damage the loaded tables.
        CfgManager.GetCfgList<LevelCfg>().Clear();
        CfgManager.GetCfgObj<LevelCfg>().Clear();
        Assert.Equal(2, CfgManager.GetCfgList<LevelCfg>().Count);
    }

    [Fact]
    public void Misses_are_logged_with_the_type_name_and_answer_none()
    {
        Tables(Levels);
        // Loads before the capture starts, otherwise the error about the absent Item table would
        // appear among the expected messages.
        CfgManager.EnsureLoaded();
        using var log = Log.Capture();

        Assert.Null(CfgManager.GetCfg<LevelCfg>(31));
        Assert.Null(CfgManager.GetCfg<LevelCfg>(32, err: false));
        Assert.Null(CfgManager.GetCfgByUniqueKey<LevelCfg>(1, 2));
        Assert.Null(CfgManager.GetCfgByUniqueKey<LevelCfg>(new List<int> { 4 }));
        // Id 32 is absent because err: false suppresses the message. The parts of a unique key are
        // joined with '-', so 1 and 2 become 1-2.
        Assert.Equal(["LevelCfg can not find by id : 31", "LevelCfg can not find by id : 1-2", "LevelCfg can not find by id : 4"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The second text has only empty lines and one lone carriage return; neither counts as a
    /// record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\r\n\n")]
    public void A_table_without_records_is_a_content_error(string text)
    {
        Tables(text);

        var ex = Assert.Throws<ContentException>(CfgManager.EnsureLoaded);

        Assert.Equal("Table Cfg/Auto/Level has no records.", ex.Message);
    }

    [Fact]
    public void A_repeated_id_is_reported_with_both_lines()
    {
        Tables(Levels + "1^3^400^map_3^13^4^4^70^220\n");
        using var log = Log.Capture();

        Assert.Equal("map_3", CfgManager.GetCfg<LevelCfg>(1)!.map);
        Assert.Equal(["Table Cfg/Auto/Level, line 3, column 1: id 1 is already on line 1; look-ups by id find this later row."], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_level_table_is_a_content_error()
    {
        // Obstacle, Skin and Item are absent too, yet the message must be the one about the
        // levels.
        _content.Add("Cfg/Auto/Role.txt", "1^jelly^10^50^4^1.2^1.5");

        var ex = Assert.Throws<ContentException>(CfgManager.EnsureLoaded);

        Assert.Equal("Table Cfg/Auto/Level is missing: the game has no levels to play.", ex.Message);
    }

    [Fact]
    public void A_missing_table_is_reported_once_and_its_type_has_no_records()
    {
        Tables(Levels);
        using var log = Log.Capture();

        // This first look-up loads the tables and logs the missing one. The look-ups below add one
        // further line between them and do not repeat that report.
        Assert.Empty(CfgManager.GetCfgList<ItemCfg>());
        Assert.Equal(["Table Cfg/Auto/Item is missing; its look-ups will find nothing."], log.Messages(LogLevel.Error));

        Assert.Null(CfgManager.GetCfg<ItemCfg>(1));
        Assert.Null(CfgManager.GetCfg<ItemCfg>(1, err: false));
        Assert.Empty(CfgManager.GetCfgObj<ItemCfg>());
        Assert.Equal(2, CfgManager.GetCfgList<LevelCfg>().Count);
        Assert.Equal(["Table Cfg/Auto/Item is missing; its look-ups will find nothing.", "ItemCfg can not find!"], log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50^200\n2^x^300^map_2^13^4^4^60^210\n", "line 2, column 2: coefficient: 'x' is not a decimal number")]
    [InlineData("\n1^1.5^100^map_1^11||12^1|1^1|2|3^50^200\n", "line 2, column 5: secondScore: '' is not a whole number")]
    [InlineData("1^1.5^100^map_1^11|12^1|1^1|2|3^50\n", "line 1, column 9: distance: the line has only 8 columns")]
    [InlineData("one^1.5^100^map_1^11^1^1^50^200\n", "line 1, column 1: Id: 'one' is not a whole number")]
    [InlineData("1^NaN^100^map_1^11^1^1^50^200\n", "line 1, column 2: coefficient: 'NaN' is not a decimal number")]
    [InlineData("1^1.5^100^map_1^11^1^1^50^200\n2^-Infinity^300^map_2^13^4^4^60^210\n", "line 2, column 2: coefficient: '-Infinity' is not a decimal number")]
    [InlineData("1^1e39^100^map_1^11^1^1^50^200\n", "line 1, column 2: coefficient: '1e39' is not a decimal number")]
    public void A_line_that_does_not_parse_stops_the_load_naming_the_table_line_and_column(string text, string where)
    {
        Tables(text);
        using var log = Log.Capture();

        var ex = Assert.Throws<ContentException>(CfgManager.EnsureLoaded);

        Assert.Equal($"Table Cfg/Auto/Level, {where}.", ex.Message);
        // The failure must be both thrown and logged.
        Assert.True(log.Contains(LogLevel.Error, where));
    }

    /// <summary>
    /// Beyond parsing, a look needs a price of 0 or more, a well-formed key that no earlier line
    /// uses, and a path; the first row must be jelly at price 0. That last rule concerns the whole
    /// row, so its message names no column.
    /// </summary>
    [Theory]
    [InlineData("1^jelly^0^Characters/Looks/jelly\n2^mint^cheap^Characters/Looks/mint\n", "line 2, column 3: price: 'cheap' is not a whole number")]
    [InlineData("1^jelly^0^Characters/Looks/jelly\n2^mint^-5^Characters/Looks/mint\n", "line 2, column 3: price: -5 is below 0")]
    [InlineData("1^jelly^0^Characters/Looks/jelly\n2^Mint Green^50^Characters/Looks/mint\n", "line 2, column 2: key: 'Mint Green' is not an id of lower-case letters, digits and '_'")]
    [InlineData("1^jelly^0^Characters/Looks/jelly\n2^mint^50\n", "line 2, column 4: look: the line has only 3 columns")]
    [InlineData("1^jelly^0^Characters/Looks/jelly\n2^mint^50^Characters/Looks/mint\n3^mint^90^Characters/Looks/mint\n", "line 3, column 2: the look 'mint' is already on an earlier line")]
    [InlineData("1^mint^0^Characters/Looks/mint\n", "line 1: the first look must be 'jelly' at price 0")]
    [InlineData("1^jelly^10^Characters/Looks/jelly\n", "line 1: the first look must be 'jelly' at price 0")]
    public void A_damaged_look_table_stops_the_load_naming_the_line_and_column(string text, string where)
    {
        Tables(Levels);
        // Replaces the valid Skin table written just before, leaving it as the only damaged one.
        _content.Add("Cfg/Auto/Skin.txt", text);
        using var log = Log.Capture();

        var ex = Assert.Throws<ContentException>(CfgManager.EnsureLoaded);

        Assert.Equal($"Table Cfg/Auto/Skin, {where}.", ex.Message);
        Assert.True(log.Contains(LogLevel.Error, where));
    }

    [Fact]
    public void Records_read_their_columns_and_the_factory_knows_only_record_type_names()
    {
        var level = new LevelCfg("5^1.5^900^map_5^14^3^7^130^240");
        Assert.Equal((5, 1.5f, 900, "map_5", 130, 240), (level.Id, level.coefficient, level.score, level.map, level.gold, level.distance));
        Assert.Equal([14], level.secondScore);
        Assert.Equal([3], level.secondScoreNum);
        Assert.Equal([7], level.thirdMultiple);

        // Text columns keep their spaces, while the number before the trailing carriage return
        // still parses as 1.5.
        var role = new RoleCfg("1^ jelly ^10^50^4^1.2^1.5\r");
        Assert.Equal((" jelly ", 10, 50, 4, 1.2f, 1.5f), (role.model, role.speed, role.angle, role.xDisplacement, role.changeAcceleration, role.endAcceleration));

        var obstacle = new ObstacleCfg("-17^door^2^-3");
        Assert.Equal((-17, 2, -3), (obstacle.Id, obstacle.type, obstacle.value));

        // The factory matches the record type's name; Item, the name of the table file, yields
        // null.
        Assert.IsType<ItemCfg>(CfgConstants.CreatorCfgObject("ItemCfg", "1^fruit_01^10^1^10^1|1|1"));
        Assert.Null(CfgConstants.CreatorCfgObject("Item", "1^fruit_01^10^1^10^1|1|1"));
    }

    [Fact]
    public void Damaged_shipped_tables_load_or_fail_naming_the_table_and_line()
    {
        // The fixed seed repeats the same random sequence on each run, so a failure can be
        // reproduced.
        var random = new Random(11);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the first ancestor that holds the shipped tables.
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "Cfg", "Auto")))
        {
            dir = dir.Parent!;
        }

        var shipped = Path.Combine(dir.FullName, "content", "Cfg", "Auto");
        using var log = Log.Capture();
        foreach (var name in CfgConstants.allCfgName)
        {
            var bytes = File.ReadAllBytes(Path.Combine(shipped, name + ".txt"));
            for (var i = 0; i < Damage.Tries(300); i++)
            {
                // Decoding never throws here: invalid UTF-8 bytes become replacement characters,
                // so the damage reaches the table parser.
                var text = System.Text.Encoding.UTF8.GetString(Damage.Either(bytes, random));
                try
                {
                    // Either outcome passes, a clean load or a ContentException naming the table.
                    // Any other exception type escapes the catch and fails the test.
                    CfgManager.InitTxtCfg(name, text);
                }
                catch (ContentException ex)
                {
                    Assert.StartsWith($"Table Cfg/Auto/{name}", ex.Message);
                }
            }
        }
    }
}
