using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the result screen's public surface; the screens work replaces the bodies.
public partial class ResultView : BaseView
{
    public static ResultView? Instance => World.FindSingleton<ResultView>();

    [NonSerializedMember]
    public bool canPress;

    protected override void Awake() => World.SetSingleton(this);
}
