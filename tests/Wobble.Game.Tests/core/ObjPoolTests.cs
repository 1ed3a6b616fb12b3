/*
 * Checks the node pool's life cycle (preload, Get, Put, Clear) and the weighted random pick. Pools
 * park their master and free nodes under the static ObjPool.KeepRoot, which the constructor points
 * at a node of the test's own world. RandomWeightHelper.rd is static too and is replaced by
 * scripted or seeded generators. Dispose puts both back, so neither reaches a later test.
 */
using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.core;

public sealed class ObjPoolTests : IDisposable
{
    private readonly World _world = new();
    private readonly Node _keep;

    public ObjPoolTests()
    {
        _keep = new Node(_world, "Main");
        ObjPool.KeepRoot = _keep;
    }

    public void Dispose()
    {
        ObjPool.KeepRoot = null;
        RandomWeightHelper.rd = new Random();
    }

    [Fact]
    public void Preloaded_nodes_come_out_oldest_first_then_new_copies_and_returned_nodes_queue_behind()
    {
        var original = new Node(_world, "Coin") { LocalScale = new(2, 2, 2) };
        var pool = new ObjPool(original, isPrefab: false, isCopy: false, isUINode: false, preloadAmount: 3);
        var preloaded = pool.transforms.ToList();
        Assert.All(preloaded, n => Assert.Same(_keep, n.Parent));
        // With isCopy false the given node itself becomes the master: it is moved under the keep
        // root and switched off.
        Assert.Same(_keep, original.Parent);
        Assert.False(original.ActiveSelf);

        var parent = new Node(_world, "Road");
        var first = pool.Get(parent, isActive: true);
        first.LocalScale = new(5, 5, 5);
        pool.Put(first);
        // The first node went back behind the two still waiting, so the queue is 1, 2, first. The
        // fourth Get finds it empty and has to make a copy.
        var handed = new[] { pool.Get(parent, true), pool.Get(parent, true), pool.Get(parent, true), pool.Get(parent, false) };

        Assert.Equal([preloaded[1], preloaded[2], first], handed.Take(3));
        Assert.DoesNotContain(handed[3], preloaded);
        Assert.All(handed, n => Assert.Same(parent, n.Parent));
        // The returned node was scaled to 5, so this also shows that it comes out again with the
        // master's scale of 2.
        Assert.All(handed, n => Assert.Equal(new System.Numerics.Vector3(2, 2, 2), n.LocalScale));
        Assert.True(handed[0].ActiveSelf);
        Assert.False(handed[3].ActiveSelf);
    }

    [Fact]
    public void A_pool_of_nothing_logs_and_Clear_destroys_the_master_and_the_free_nodes_only()
    {
        using (var log = Log.Capture())
        {
            var empty = new ObjPool(null, false, false, false, 2);
            Assert.True(log.Contains(LogLevel.Error, "生成对象池错误:传入对象为null"));
            Assert.Empty(empty.transforms);
        }

        var pool = new ObjPool(new Node(_world, "Coin"), isPrefab: false, isCopy: true, isUINode: false, preloadAmount: 2);
        var out1 = pool.Get(null, true);
        // Both references are taken before Clear, which empties the list they would be read from.
        var master = pool.originalTransform!;
        var free = pool.transforms[0];

        pool.Clear();
        // Destroyed nodes stay alive until the end of the frame, so one step must pass before
        // IsAlive is read.
        _world.Step(1f / 60f);

        Assert.False(master.IsAlive);
        Assert.False(free.IsAlive);
        Assert.True(out1.IsAlive);
        Assert.Empty(pool.transforms);
    }

    /// <summary>
    /// Replays the given values in order and ignores the requested range; asking for more than were
    /// given throws.
    /// </summary>
    private sealed class Draws(params int[] values) : Random
    {
        private int _next;

        public override long NextInt64(long minValue, long maxValue) => values[_next++];
    }

    /// <summary>
    /// Weights 1, 0, 3 share draws 0 to 3: draw 0 gives index 0, draws 1 to 3 give index 2, and
    /// index 1 owns no draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2 }, new[] { 0, 1, 2, 3 }, new[] { 0, 0, 1, 1 })]
    [InlineData(new[] { 0, 1 }, new[] { 0 }, new[] { 1 })]
    [InlineData(new[] { 1, 0, 3 }, new[] { 0, 1, 2, 3 }, new[] { 0, 2, 2, 2 })]
    [InlineData(new[] { 1, 1 }, new[] { 0, 1 }, new[] { 0, 1 })]
    public void RandomWeight_gives_each_index_as_many_draws_as_its_weight(int[] weights, int[] draws, int[] picked)
    {
        RandomWeightHelper.rd = new Draws(draws);
        Assert.Equal(picked, draws.Select(_ => RandomWeightHelper.RandomWeight(weights)));
    }

    [Fact]
    public void RandomWeight_picks_in_proportion_never_a_zero_weight_and_0_when_nothing_has_weight()
    {
        RandomWeightHelper.rd = new Random(5);
        var counts = new int[4];
        for (var i = 0; i < 40_000; i++)
        {
            counts[RandomWeightHelper.RandomWeight(new List<int> { 1, 0, 3, 0 })]++;
        }

        Assert.Equal(0, counts[1] + counts[3]);
        // Weights 1 and 3 should give about 10,000 and 30,000 of the 40,000 picks, a ratio near 3.
        // The fixed seed keeps the result repeatable.
        Assert.InRange(counts[2] / (double)counts[0], 2.8, 3.2);
        Assert.Equal(0, RandomWeightHelper.RandomWeight(new[] { 0, 0, 0 }));
        Assert.Equal(0, RandomWeightHelper.RandomWeight(Array.Empty<int>()));
    }

    [Fact]
    public void In_the_game_master_copies_sit_inactive_under_the_start_up_node()
    {
        // Clears the node set by the constructor, so the value checked below comes from the game's
        // own start-up.
        ObjPool.KeepRoot = null;
        using var game = GameWorld.Boot();
        game.Step();
        var coin = new Node(game.World, "Coin");

        var pool = new ObjPool(coin, isPrefab: true, isCopy: false, isUINode: false, preloadAmount: 1);

        var main = Main.instance!.Node;
        Assert.Same(main, ObjPool.KeepRoot);
        Assert.Same(main, pool.originalTransform!.Parent);
        Assert.False(pool.originalTransform.ActiveSelf);
        Assert.Same(main, pool.transforms[0].Parent);
    }
}
