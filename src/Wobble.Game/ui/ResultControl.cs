using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the result screen's controls; the screens work replaces the bodies.
public partial class ResultControl : Component
{
    public static ResultControl? Instance => World.FindSingleton<ResultControl>();

    public Node? SucessBotton;
    public Node? FailBotton;

    /// <summary>0 not decided, 1 success, 2 failure.</summary>
    [NonSerializedMember]
    public int state;

    protected override void Awake() => World.SetSingleton(this);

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
