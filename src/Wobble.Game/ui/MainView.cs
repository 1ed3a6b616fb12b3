using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the main menu's public surface; the screens work replaces the bodies.
public partial class MainView : BaseView
{
    private static MainView? _instance;

    public static MainView? Instance => _instance is { IsAlive: true } view ? view : null;

    protected override void Awake() => _instance = this;

    public void OnGo()
    {
    }
}
