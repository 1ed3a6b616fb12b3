using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the result screen's controls; the screens work replaces the bodies.
public partial class ResultControl : Component
{
    private static ResultControl? _instance;

    public static ResultControl? Instance => _instance is { IsAlive: true } control ? control : null;

    public Node? SucessBotton;
    public Node? FailBotton;

    /// <summary>0 not decided, 1 success, 2 failure.</summary>
    [NonSerializedMember]
    public int state;

    protected override void Awake() => _instance = this;

    public void ToNextRank()
    {
    }

    public void Retry()
    {
    }

    public void Relive()
    {
    }
}
