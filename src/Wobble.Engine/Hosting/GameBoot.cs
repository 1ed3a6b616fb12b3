namespace Wobble.Engine;

/// <summary>
/// The seam between the engine and a game. The engine knows no game: the executable names one,
/// and <see cref="GameBoot"/> starts it.
/// </summary>
public interface IGame
{
    /// <summary>The component types the game's templates name.</summary>
    IEnumerable<Type> ComponentTypes { get; }

    /// <summary>The list types (<c>List&lt;T&gt;</c>) those components and their data hold: <c>TemplateList.Of&lt;T&gt;()</c> each.</summary>
    IEnumerable<TemplateList> ListTypes => [];

    /// <summary>Once, in a new world that holds the start scene, before the first frame.</summary>
    void Start(World world);

    /// <summary>
    /// After <see cref="Start"/>, while the host gets ready (a window opens): reads into the resource
    /// cache what the first frames will load, so they find it read. A host with nothing to wait for
    /// does not call it.
    /// </summary>
    void ReadAhead(World world)
    {
    }
}

/// <summary>Boots a game: its component types are registered once per process, its start runs per world.</summary>
public static class GameBoot
{
    private static readonly HashSet<Type> Registered = [];

    /// <summary>Registers the component types of <paramref name="game"/>, once for each kind of game.</summary>
    public static void Register(IGame game)
    {
        lock (Registered)
        {
            if (Registered.Add(game.GetType()))
            {
                ComponentTypes.Register(game.ComponentTypes);
                TemplateLists.Register(game.ListTypes);
            }
        }
    }

    /// <summary>Registers the game's types, copies the scene <paramref name="loadScene"/> builds into <paramref name="world"/>, then starts the game there.</summary>
    public static Node Start(IGame game, World world, Func<Node> loadScene)
    {
        Register(game);

        // Named only when it is not already the one this thread sees: a start made on another
        // thread must not switch every later read of the current world to the per-thread one.
        if (World.CurrentOrNull != world)
        {
            World.Current = world;
        }

        var scene = loadScene();
        game.Start(world);
        return scene;
    }
}
