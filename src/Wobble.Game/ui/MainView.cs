using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the main menu's public surface; the screens work replaces the bodies.
public partial class MainView : BaseView
{
    public static MainView? Instance => World.FindSingleton<MainView>();

    protected override void Awake() => World.SetSingleton(this);

    public void OnGo()
    {
    }
}
