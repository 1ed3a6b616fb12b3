using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the in-run view's public surface; the screens work replaces the bodies.
public partial class RankView : BaseView
{
    /// <summary>The in-run view, or none once it has closed.</summary>
    public static RankView? Instance => World.FindSingleton<RankView>();

    protected override void Awake() => World.SetSingleton(this);

    public void ResetData() => World.SetSingleton(this);
}
