using Wobble.Engine;

namespace Wobble.Game;

/// <summary>Today's course: whether the course on screen is it.</summary>
public static class DailyCourse
{
    /// <summary>The course on screen is the daily course, not a level of the map.</summary>
    public static bool IsOn => World.Current.Slot<State>().On;

    private sealed class State
    {
        public bool On { get; set; }
    }
}
