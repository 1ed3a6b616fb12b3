using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the in-run view's public surface; the screens work replaces the bodies.
public partial class RankView : BaseView
{
    private static RankView? _instance;

    /// <summary>The in-run view, or none once it has closed.</summary>
    public static RankView? Instance => _instance is { IsAlive: true } view ? view : null;

    protected override void Awake() => _instance = this;

    public void ResetData() => _instance = this;
}
