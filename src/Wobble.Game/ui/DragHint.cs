using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The first runs' lesson: a hand sweeping left and right over a caption, shown in the in-run view
/// on the first two levels (and for a player who has won nothing yet) until the player first
/// drags or really steers. A tap moves nothing, so it does not count; a drag does, even on a
/// course that asks for little steering, where the hint would otherwise stay up to the doors.
/// The hint stays gone for the rest of the run, a relived part included.
/// </summary>
public sealed class DragHint : Component
{
    // Whether the player has steered in this run; arming a new run clears it.
    private sealed class Seen
    {
        public bool Steered;
    }

    private Vector3 _handHome;
    private bool _armed;
    private float _startOffx;
    private float _time;

    /// <summary>The hand that sweeps.</summary>
    public Node? Hand;

    /// <summary>The caption; a language text beside it keeps it in the current language.</summary>
    public Text? Caption;

    /// <summary>Half the sweep, in the hint's own units.</summary>
    public float Sweep = 150f;

    /// <summary>Seconds of one sweep there and back.</summary>
    public float Period = 1.4f;

    /// <summary>How far the steering must move the character (world units) to count as a real drag.</summary>
    public float SteerDistance = 0.3f;

    /// <summary>Whether a run on this profile gets the hint: the first two levels, or a player who has won nothing yet.</summary>
    public static bool ShowsFor(UserData user) => user.CurRankLevel < 2 || user.UnlockRankLevel == 0;

    /// <summary>A new run: the player has not steered in it yet.</summary>
    public static void NewRun() => World.Current.Slot<Seen>().Steered = false;

    /// <summary>Whether the hint is on screen.</summary>
    public bool Showing => Node.ActiveInHierarchy;

    protected override void Start()
    {
        if (!ShowsFor(PlayerPrefsManager.userData) || World.Slot<Seen>().Steered)
        {
            Node.SetActive(false);
            return;
        }

        if (Hand is { IsAlive: true } hand)
        {
            _handHome = hand.LocalPosition;
        }
    }

    protected override void Update()
    {
        if (RunState.Current is { SteeringCounts: true } && DoDragView.Instance is { } drag)
        {
            // Measured from where the run stood when it opened: a relived run keeps its offset.
            if (!_armed)
            {
                _armed = true;
                _startOffx = drag.Offx;
            }
            else if (drag.OnDrop || MathF.Abs(drag.Offx - _startOffx) >= SteerDistance)
            {
                World.Slot<Seen>().Steered = true;
                Node.SetActive(false);
                return;
            }
        }

        _time += Time.DeltaTime;
        if (Hand is { IsAlive: true } hand)
        {
            var x = MathF.Sin(_time * MathF.Tau / Period) * Sweep;
            hand.LocalPosition = _handHome + new Vector3(x, 0f, 0f);
        }
    }
}
