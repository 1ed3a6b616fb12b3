/*
 * Checks which state belongs to a World and which world the static facades speak for. Creating a
 * world makes it current on the creating thread, and the static members read and write through
 * that current world, so the order in which worlds are made matters here. The last test follows
 * GameBoot.Start, which registers a game's types, builds the scene and then starts the game, with
 * CountingGame recording what it saw.
 */
namespace Wobble.Engine.Tests.Core;

public sealed class WorldOwnershipTests
{
    private sealed class Table
    {
        public List<int> Rows { get; } = [];
    }

    private sealed class Single : Component;

    private sealed class CountingGame : IGame
    {
        public int TypeReads { get; private set; }

        public List<(World World, int Roots)> Starts { get; } = [];

        public IEnumerable<Type> ComponentTypes
        {
            get
            {
                // Counting the reads shows how often the boot registered the types.
                TypeReads++;
                return [typeof(Single)];
            }
        }

        /// <summary>
        /// The root count is taken at the moment of the call, so 1 proves that the scene was built
        /// before the game started.
        /// </summary>
        public void Start(World world) => Starts.Add((world, world.Roots.Count));
    }

    [Fact]
    public void Slots_and_singletons_belong_to_their_world()
    {
        var a = new World();
        a.Slot<Table>().Rows.Add(1);
        var single = new Node(a, "One").AddComponent<Single>();
        a.SetSingleton(single);
        var b = new World();

        Assert.Same(a.Slot<Table>(), a.Slot<Table>());
        Assert.Equal([1], a.Slot<Table>().Rows);
        Assert.Empty(b.Slot<Table>().Rows);
        Assert.Same(single, a.Singleton<Single>());
        Assert.Null(b.Singleton<Single>());
        // The static lookup asks the current world, which is b because it was made last.
        Assert.Null(World.FindSingleton<Single>());

        // The engine's own facades follow the current world too.
        Application.TargetFrameRate = 30;
        RenderSettings.Fog = true;
        // The values above went to b; switching to a shows a's untouched defaults.
        World.Current = a;
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(RenderSettings.Fog);
        Assert.Same(single, World.FindSingleton<Single>());

        single.Node.Destroy();
        a.Step(0.02f);
        Assert.Null(a.Singleton<Single>());
    }

    [Fact]
    public void A_world_made_on_another_thread_leaves_this_threads_current_one_alone()
    {
        var mine = new World();
        World? theirs = null;
        var other = new Thread(() => theirs = new World());
        other.Start();
        // Without the join, the checks could run before the other world exists.
        other.Join();

        Assert.Same(mine, World.Current);
        Assert.NotSame(theirs, World.Current);
        mine.Step(0.02f);
        Assert.Same(mine, World.Current);
    }

    [Fact]
    public void The_boot_registers_a_game_once_and_starts_it_in_each_world_after_its_scene()
    {
        var game = new CountingGame();
        var first = new World();
        var second = new World();

        GameBoot.Start(game, first, () => new Node(first, "Scene"));
        GameBoot.Start(game, second, () => new Node(second, "Scene"));

        Assert.Equal(1, game.TypeReads);
        Assert.Equal([(first, 1), (second, 1)], game.Starts);
        Assert.Same(second, World.Current);
    }
}
