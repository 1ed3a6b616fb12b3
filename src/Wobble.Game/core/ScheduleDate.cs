namespace Wobble.Game.Core;

/// <summary>One job of the scheduler.</summary>
public class ScheduleDate
{
    public int id;
    public Action? action;
    public float interval;
    public float intervalTiemr;
    public float repeatCount;
    public float delay;
    public bool isValid = true;

    // Its place in the scheduler's ordered table.
    internal int slot;
}
