using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the result screen's public surface; the screens work replaces the bodies.
public partial class ResultView : BaseView
{
    private static ResultView? _instance;

    public static ResultView? Instance => _instance is { IsAlive: true } view ? view : null;

    [NonSerializedMember]
    public bool canPress;

    protected override void Awake() => _instance = this;
}
