using Wobble.Engine;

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
        Assert.Same(_keep, original.Parent);
        Assert.False(original.ActiveSelf);

        var parent = new Node(_world, "Road");
        var first = pool.Get(parent, isActive: true);
        first.LocalScale = new(5, 5, 5);
        pool.Put(first);
        var handed = new[] { pool.Get(parent, true), pool.Get(parent, true), pool.Get(parent, true), pool.Get(parent, false) };

        Assert.Equal([preloaded[1], preloaded[2], first], handed.Take(3));
        Assert.DoesNotContain(handed[3], preloaded);
        Assert.All(handed, n => Assert.Same(parent, n.Parent));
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
        var master = pool.originalTransform!;
        var free = pool.transforms[0];

        pool.Clear();
        _world.Step(1f / 60f);

        Assert.False(master.IsAlive);
        Assert.False(free.IsAlive);
        Assert.True(out1.IsAlive);
        Assert.Empty(pool.transforms);
    }

    private sealed class Draws(params int[] values) : Random
    {
        private int _next;

        public override int Next(int minValue, int maxValue) => values[_next++];
    }

    [Fact]
    public void RandomWeight_returns_the_first_index_whose_running_sum_reaches_the_draw()
    {
        RandomWeightHelper.rd = new Draws(0, 1, 2, 3);
        Assert.Equal([0, 0, 0, 1], Enumerable.Range(0, 4).Select(_ => RandomWeightHelper.RandomWeight(new[] { 2, 2 })));

        RandomWeightHelper.rd = new Random(5);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(0, RandomWeightHelper.RandomWeight(new List<int> { 1, 1 }));
            Assert.Equal(0, RandomWeightHelper.RandomWeight(new[] { 0, 0, 0 }));
        }

        Assert.Equal(0, RandomWeightHelper.RandomWeight(Array.Empty<int>()));
    }
}
