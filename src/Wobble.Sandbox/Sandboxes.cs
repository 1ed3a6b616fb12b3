using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>The demo scenes' components, booted beside the game so <c>--scene Sandbox</c> finds them.</summary>
public sealed class Sandboxes : IGame
{
    // Listed, not scanned: a native build keeps only the types it is told of.
    public IEnumerable<Type> ComponentTypes { get; } =
    [
        typeof(CameraKeys),
        typeof(ContactLogger),
        typeof(PathBody),
        typeof(PlaceOnPath),
        typeof(RoadBuilder),
        typeof(TriggerLogger),
    ];

    public void Start(World world)
    {
    }
}
