using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>The demo scenes' components, booted beside the game so <c>--scene Sandbox</c> finds them.</summary>
public sealed class Sandboxes : IGame
{
    public IEnumerable<Type> ComponentTypes => typeof(Sandboxes).Assembly.GetTypes();

    public void Start(World world)
    {
    }
}
