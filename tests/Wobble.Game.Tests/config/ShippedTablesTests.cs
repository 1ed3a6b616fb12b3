/*
 * Checks the values of the shipped design tables rather than the loader: id ranges, distinct
 * fruits, and levels that get steadily harder and richer. Each test starts with a cleared resource
 * cache and a new World, then reads one or two tables through CfgManager. Several checks tie
 * tables together, such as level lists that must refer to existing obstacle ids.
 */
using Wobble.Engine;
using Wobble.Game.Config;

namespace Wobble.Game.Tests.config;

/// <summary>The design tables under content/ as the game ships them.</summary>
[Collection(ProcessWide.Name)]
public sealed class ShippedTablesTests
{
    public ShippedTablesTests()
    {
        Resources.ClearCache();
        _ = new World();
    }

    [Fact]
    public void Eight_fruits_grow_or_shrink_with_distinct_scores_and_sizes()
    {
        // Capturing before the first look-up covers the load itself, so any message it logs, even
        // a warning, fails the test.
        using var log = Log.Capture();
        var items = CfgManager.GetCfgList<ItemCfg>();
        Assert.Empty(log.Entries);

        Assert.Equal(Enumerable.Range(1, 8), items.Select(i => i.Id));
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"fruit_{i:00}"), items.Select(i => i.model));
        Assert.Equal(8, items.Select(i => i.score).Distinct().Count());
        Assert.Equal(8, items.Select(i => string.Join('|', i.size)).Distinct().Count());
        Assert.Contains(items, i => i.bodyType == (int)BodyType.Add);
        Assert.Contains(items, i => i.bodyType == (int)BodyType.Reduce);
        Assert.All(items, i => Assert.True(i.size.Count >= 3 && i.size.All(s => s > 0) && i.bodyValue > 0));

        var role = CfgManager.GetCfg<RoleCfg>(1)!;
        Assert.True(role.speed > 0 && role.xDisplacement < 25 && role.endAcceleration > 1);
    }

    [Fact]
    public void Obstacles_11_to_16_are_award_scores_and_17_to_26_door_multiples()
    {
        var rows = CfgManager.GetCfgList<ObstacleCfg>();
        // Range takes a start and a count: 16 ids from 11 end at 26. The first six are scores, the
        // other ten doors.
        Assert.Equal(Enumerable.Range(11, 16), rows.Select(r => r.Id));
        Assert.All(rows.Take(6), r => Assert.Equal((int)ObstacleType.Score, r.type));
        Assert.All(rows.Skip(6), r => Assert.Equal((int)ObstacleType.Doubled, r.type));
        // Equal to its own sorted copy means the award values never fall; equal neighbours would
        // pass.
        Assert.Equal(rows.Select(r => r.value).Take(6).Order(), rows.Select(r => r.value).Take(6));
        Assert.Equal(Enumerable.Range(1, 10), rows.Skip(6).Select(r => r.value));
    }

    [Fact]
    public void Twenty_levels_in_order_rise_in_target_coefficient_and_gold_with_consistent_lists()
    {
        var levels = CfgManager.GetCfgList<LevelCfg>();
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Id));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => "map_" + i), levels.Select(l => l.map));
        foreach (var level in levels)
        {
            // The two lists are read in pairs, so their lengths must match. The ranges below
            // mirror the obstacle table: award ids 11 to 16 and door values 1 to 10.
            Assert.Equal(level.secondScore.Count, level.secondScoreNum.Count);
            Assert.All(level.secondScore, t => Assert.InRange(t, 11, 16));
            Assert.All(level.thirdMultiple, m => Assert.InRange(m, 1, 10));
            Assert.InRange(level.thirdMultiple.Count, 2, 4);
            Assert.Equal(int.Parse(level.map[4..], System.Globalization.CultureInfo.InvariantCulture), level.Id);
        }

        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].score > levels[i - 1].score);
            Assert.True(levels[i].coefficient > levels[i - 1].coefficient);
            Assert.True(levels[i].gold > levels[i - 1].gold);
        }
    }
}
