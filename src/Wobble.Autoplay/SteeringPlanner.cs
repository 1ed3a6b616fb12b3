namespace Wobble.Game.Autoplay;

/// <summary>Where the character stands and what it can do, as the planner needs it.</summary>
public readonly record struct PlanInput(
    float Distance,
    float Offset,
    float PathSpeed,
    float Radius,
    bool AtMaxThickness,
    float LookAhead,
    float DoorSight = 0f);

/// <summary>
/// Picks the sideways offset to head for. The road ahead is cut into slices along the path and
/// lanes across it; each cell is worth what lies there (growing fruit good; traps, shrinking
/// fruit and award blocks below full thickness bad; award blocks good at full thickness; a door
/// by its multiple, ending the road), and the best route through the cells, moving at most as
/// far sideways per slice as steering allows, gives the lane to be in next.
/// </summary>
public sealed class SteeringPlanner
{
    public const float MaxOffset = 2.5f;
    public const float LaneStep = 0.25f;
    public const float SliceLength = 1f;

    /// <summary>Sideways speed the bot steers at, at most, in world units per second.</summary>
    public const float SteerRate = 10f;

    private const int Lanes = (int)(2 * MaxOffset / LaneStep) + 1;
    private const float Death = -1000f;
    private const float Keep = 0.99f;

    /// <summary>How far the body must reach into a good pick-up for the plan to count it eaten.</summary>
    private const float PickUpMargin = 0.25f;

    /// <summary>How far ahead on the best route the bot aims, in seconds of running.</summary>
    private const float LeadSeconds = 0.35f;

    private float[,] _reward = new float[0, Lanes];
    private bool[,] _ends = new bool[0, Lanes];
    private float[,] _value = new float[0, Lanes];

    public static float Lane(int index) => -MaxOffset + (index * LaneStep);

    /// <summary>Slices at most: the plan reaches the doors from where their signs are read.</summary>
    private const int MaxSlices = 64;

    /// <summary>
    /// The lane to be in one slice from now; <paramref name="seen"/> hides what the bot failed to
    /// notice, <paramref name="liking"/> scales what a good pick-up is worth to it.
    /// </summary>
    public float ChooseOffset(IReadOnlyList<CourseItem> items, in PlanInput at, Func<CourseItem, bool>? seen = null, Func<CourseItem, float>? liking = null)
    {
        var slices = Math.Max(3, (int)(at.LookAhead / SliceLength) + 1);
        foreach (var item in items)
        {
            // Doors are planned for as far as their signs are legible; the rest only as far as it looks.
            var ahead = item.Start - at.Distance;
            if (item.Kind == CourseItemKind.Door && ahead > at.LookAhead && ahead <= at.DoorSight && item.Live && (seen is null || seen(item)))
            {
                slices = Math.Min(MaxSlices, Math.Max(slices, (int)((item.End - at.Distance) / SliceLength) + 2));
            }
        }

        Fill(items, at, slices, seen, liking);
        WarnAhead(slices);

        // Sideways reach per slice, with a margin for the steering's own lag.
        var speed = MathF.Max(at.PathSpeed, 1f);
        var reach = Math.Max(1, (int)(0.5f * SteerRate * SliceLength / speed / LaneStep));
        for (var l = 0; l < Lanes; l++)
        {
            _value[slices - 1, l] = _reward[slices - 1, l];
        }

        for (var k = slices - 2; k >= 1; k--)
        {
            for (var l = 0; l < Lanes; l++)
            {
                _value[k, l] = _reward[k, l] + (_ends[k, l] ? 0f : Keep * Best(k + 1, l, reach, out _));
            }
        }

        // Head for where the best route is a little ahead, so the turn starts before it is needed,
        // but never so far that the straight line there cuts a corner through a danger.
        var lane = Math.Clamp((int)MathF.Round((at.Offset + MaxOffset) / LaneStep), 0, Lanes - 1);
        var aim = Math.Clamp((int)MathF.Round(LeadSeconds * speed / SliceLength), 1, slices - 1);
        var start = lane;
        var target = lane;
        int low = lane, high = lane;
        for (var k = 1; k <= aim; k++)
        {
            Best(k, lane, reach, out lane);
            low = Math.Min(low, lane);
            high = Math.Max(high, lane);
            if (Dangerous(k, low, high, start))
            {
                break;
            }

            target = lane;

            // Aim at a pick-up on the way, not past it: the route may leave its lane after it.
            if (_ends[k, lane] || _reward[k, lane] >= 1f)
            {
                break;
            }
        }

        lane = target;
        return Lane(lane);
    }

    private bool Dangerous(int upTo, int low, int high, int start)
    {
        // Slice 0 too: what the character is beside right now still blocks a sideways move.
        for (var k = 0; k <= upTo; k++)
        {
            for (var l = low; l <= high; l++)
            {
                if (l != start && Deadly(k, l))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The best lane of <paramref name="slice"/> reachable from <paramref name="from"/>: at most
    /// <paramref name="reach"/> lanes over, and not across a danger of this slice or the one before.
    /// </summary>
    private float Best(int slice, int from, int reach, out int lane)
    {
        lane = from;
        var best = Score(slice, from, from);
        for (var direction = -1; direction <= 1; direction += 2)
        {
            for (var l = from + direction; Math.Abs(l - from) <= reach && l >= 0 && l < Lanes; l += direction)
            {
                if (Deadly(slice, l) || Deadly(slice - 1, l))
                {
                    break;
                }

                var v = Score(slice, l, from);
                if (v > best)
                {
                    best = v;
                    lane = l;
                }
            }
        }

        return best;
    }

    // A small price for moving, and a smaller one for leaving the middle, settle ties calmly.
    private float Score(int slice, int l, int from) =>
        _value[slice, l] - (0.3f * MathF.Abs(l - from) * LaneStep) - (0.01f * MathF.Abs(Lane(l)));

    private bool Deadly(int slice, int l) => slice >= 0 && _ends[slice, l] && _reward[slice, l] < 0f;

    private void Fill(IReadOnlyList<CourseItem> items, in PlanInput at, int slices, Func<CourseItem, bool>? seen, Func<CourseItem, float>? liking)
    {
        if (_reward.GetLength(0) < slices)
        {
            _reward = new float[slices, Lanes];
            _ends = new bool[slices, Lanes];
            _value = new float[slices, Lanes];
        }

        Array.Clear(_reward);
        Array.Clear(_ends);
        var r = at.Radius;

        // Dangers get a little more room than pick-ups.
        var wide = r + 0.15f;
        foreach (var item in items)
        {
            var swept = item.Swept;
            var reach = item.Kind == CourseItemKind.Door ? slices * SliceLength : MathF.Min(slices * SliceLength, MathF.Max(at.LookAhead + SliceLength, 3 * SliceLength));
            if (swept.End + r < at.Distance || swept.Start - r > at.Distance + reach || !item.Live || (seen is not null && !seen(item)))
            {
                continue;
            }

            var (reward, ends) = Worth(item, at.AtMaxThickness);
            if (item.Kind == CourseItemKind.GrowFruit && reward > 0f && liking is not null)
            {
                reward *= liking(item);
            }
            if (item.Moving && ends)
            {
                FillMoving(item, at, slices, reward, swept, reward < 0f ? wide : r);
                continue;
            }

            // A door is aimed at where it is expected when the character gets there.
            var door = item.Kind == CourseItemKind.Door;
            var place = door ? item.ExpectedIn(MathF.Max(0f, item.Start - at.Distance) / MathF.Max(at.PathSpeed, 1f)) : item.Now;

            // A bad pick-up counts all along it, like a danger, so a swerve beside it counts it too.
            int first, last;
            if (ends || reward < 0f)
            {
                first = (int)MathF.Floor((place.Start - r - at.Distance) / SliceLength);
                last = (int)MathF.Floor((place.End + r - at.Distance) / SliceLength);
            }
            else
            {
                // Good pick-ups count once, in the slice of their middle.
                first = last = (int)MathF.Floor((((place.Start + place.End) * 0.5f) - at.Distance) / SliceLength);
            }

            // A door counts where the whole body passes through it, or at least near its middle:
            // a body that brushes the door beside it may be taken by that one.
            // A good pick-up counts where the body (r less its margin) overlaps it by a little,
            // not where it only might touch: a line that grazes a fruit loses it. A bad one
            // counts wherever it might touch.
            var inset = door ? -MathF.Min(r - 0.1f, MathF.Max(0f, (0.5f * (place.Right - place.Left)) - (1.01f * LaneStep))) : reward > 0f ? r - PickUpMargin : r;
            for (var k = Math.Max(first, 0); k <= Math.Min(last, slices - 1); k++)
            {
                for (var l = 0; l < Lanes; l++)
                {
                    var lane = Lane(l);
                    var side = ends && reward < 0f ? wide : inset;
                    if (place.Left - side < lane && place.Right + side > lane && !_ends[k, l])
                    {
                        _reward[k, l] += reward;
                        _ends[k, l] |= ends;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A moving trap fills each cell with where its parts will be when the character passes
    /// there; a part of its loop not yet seen counts as everywhere it has been.
    /// </summary>
    private void FillMoving(CourseItem item, in PlanInput at, int slices, float reward, in ItemExtent swept, float side)
    {
        var r = at.Radius;
        var speed = MathF.Max(at.PathSpeed, 1f);
        var first = Math.Max(0, (int)MathF.Floor((swept.Start - r - at.Distance) / SliceLength));
        var last = Math.Min(slices - 1, (int)MathF.Floor((swept.End + r - at.Distance) / SliceLength));
        for (var k = first; k <= last; k++)
        {
            for (var l = 0; l < Lanes; l++)
            {
                if (_ends[k, l] || !Hits(item, at, speed, k, Lane(l), side, swept))
                {
                    continue;
                }

                _reward[k, l] += reward;
                _ends[k, l] = true;
            }
        }
    }

    // The character's centre crossing the cell, at three points, each at the time it gets there.
    private static bool Hits(CourseItem item, in PlanInput at, float speed, int slice, float lane, float side, in ItemExtent swept)
    {
        for (var i = 0; i <= 2; i++)
        {
            var along = at.Distance + ((slice + (0.5f * i)) * SliceLength);
            var shapes = item.ShapesAt((along - at.Distance) / speed);
            if (shapes.IsEmpty)
            {
                if (swept.Left - side < lane && swept.Right + side > lane && swept.Start - side < along && swept.End + side > along)
                {
                    return true;
                }

                continue;
            }

            foreach (var shape in shapes)
            {
                if (shape.Lift < ItemExtent.Overhead && shape.Distance(new System.Numerics.Vector2(along, lane)) < side)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Standing in a lane that turns deadly within two slices is worth less: leave it early.</summary>
    private void WarnAhead(int slices)
    {
        for (var k = 0; k < slices; k++)
        {
            for (var l = 0; l < Lanes; l++)
            {
                if (!Deadly(k, l) && ((k + 1 < slices && Deadly(k + 1, l)) || (k + 2 < slices && Deadly(k + 2, l))))
                {
                    _reward[k, l] -= 30f;
                }
            }
        }
    }

    private static (float Reward, bool Ends) Worth(CourseItem item, bool atMax) => item.Kind switch
    {
        CourseItemKind.Trap => (Death, true),
        CourseItemKind.AwardTrap => atMax ? (20f + item.Value, false) : (Death, true),
        CourseItemKind.GrowFruit => (atMax ? 2f : (30f * MathF.Max(item.Value, 0.05f)) + 5f, false),
        CourseItemKind.ShrinkFruit => (atMax ? -80f : (-30f * MathF.Max(-item.Value, 0.05f)) - 5f, false),
        // A door multiplies the whole score: a better one beats the few award blocks on the way.
        CourseItemKind.Door => (150f * item.Value, true),
        _ => (0f, false),
    };
}
