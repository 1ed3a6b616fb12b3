namespace Wobble.Game.Autoplay;

/// <summary>Where the character stands and what it can do, as the planner needs it.</summary>
public readonly record struct PlanInput(
    float Distance,
    float Offset,
    float PathSpeed,
    float Radius,
    bool AtMaxThickness,
    float LookAhead);

/// <summary>
/// Picks the sideways offset to aim for: every lane across the road is scored by what lies on
/// it within the look-ahead (growing fruit good, traps and shrinking fruit bad, award blocks good
/// only at full thickness, the first door on the lane by its multiple), nearer things weighing
/// more, with a small price for moving.
/// </summary>
public static class SteeringPlanner
{
    public const float MaxOffset = 2.5f;
    public const float LaneStep = 0.25f;

    /// <summary>Sideways speed the bot is willing to steer at, world units per second.</summary>
    public const float SteerRate = 10f;

    private const float Deadly = -1000f;

    public static float ChooseOffset(IReadOnlyList<CourseItem> items, in PlanInput at, Func<CourseItem, bool>? seen = null)
    {
        var best = at.Offset;
        var bestValue = float.MinValue;
        for (var lane = -MaxOffset; lane <= MaxOffset + 1e-4f; lane += LaneStep)
        {
            var value = LaneValue(items, at, lane, seen);
            if (value > bestValue + 1e-3f || (MathF.Abs(value - bestValue) <= 1e-3f && MathF.Abs(lane - at.Offset) < MathF.Abs(best - at.Offset)))
            {
                bestValue = value;
                best = lane;
            }
        }

        return best;
    }

    /// <summary>How good it is to head for <paramref name="lane"/> from where the character is.</summary>
    public static float LaneValue(IReadOnlyList<CourseItem> items, in PlanInput at, float lane, Func<CourseItem, bool>? seen = null)
    {
        var value = -0.5f * MathF.Abs(lane - at.Offset) - 0.01f * MathF.Abs(lane);
        var speed = MathF.Max(at.PathSpeed, 1f);
        var travel = MathF.Abs(lane - at.Offset) / SteerRate * speed;
        var sweptLow = MathF.Min(lane, at.Offset);
        var sweptHigh = MathF.Max(lane, at.Offset);
        var door = float.MaxValue;
        var doorValue = 0f;
        foreach (var item in items)
        {
            if (item.End < at.Distance - 0.3f || item.Start > at.Distance + at.LookAhead || !item.Live || (seen is not null && !seen(item)))
            {
                continue;
            }

            var ahead = MathF.Max(0f, item.Start - at.Distance);
            var weight = 1f / (1f + (0.25f * ahead));
            var onLane = item.Left - at.Radius < lane && item.Right + at.Radius > lane;

            // On the way over, the character sweeps the lanes between: near dangers there count too.
            var onWay = ahead < travel + 1f && item.Left - at.Radius < sweptHigh && item.Right + at.Radius > sweptLow;
            switch (item.Kind)
            {
                case CourseItemKind.Trap:
                    value += onLane || onWay ? Deadly * weight : 0f;
                    break;
                case CourseItemKind.AwardTrap:
                    if (onLane || onWay)
                    {
                        value += at.AtMaxThickness ? (20f + item.Value) * weight : Deadly * weight;
                    }

                    break;
                case CourseItemKind.GrowFruit when onLane:
                    value += (at.AtMaxThickness ? 2f : 30f * MathF.Max(item.Value, 0.05f) + 5f) * weight;
                    break;
                case CourseItemKind.ShrinkFruit when onLane:
                    value += (at.AtMaxThickness ? -80f : -30f * MathF.Max(-item.Value, 0.05f) - 5f) * weight;
                    break;
                case CourseItemKind.Door when onLane && item.Start < door:
                    door = item.Start;
                    doorValue = 40f * item.Value;
                    break;
            }
        }

        return value + doorValue;
    }
}
