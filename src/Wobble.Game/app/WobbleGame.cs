using Wobble.Engine;

namespace Wobble.Game;

/// <summary>The game's entry, named by the executable: its component types and its start.</summary>
public sealed class WobbleGame : IGame
{
    public IEnumerable<Type> ComponentTypes => typeof(WobbleGame).Assembly.GetTypes();

    /// <summary>The start scene holds the game's own start-up components; nothing more is needed here yet.</summary>
    public void Start(World world)
    {
    }
}
