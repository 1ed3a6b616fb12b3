using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Autoplay;

/// <summary>What a course object means to a player looking at it.</summary>
public enum CourseItemKind
{
    GrowFruit,
    ShrinkFruit,
    Trap,
    AwardTrap,
    Door,
}

/// <summary>
/// One course object placed in path terms: the stretch of path it covers and its sideways
/// extent from the path, in the same units as the steering offset.
/// </summary>
public sealed class CourseItem(CourseItemKind kind, Node node, float value)
{
    public CourseItemKind Kind { get; internal set; } = kind;

    public Node Node { get; } = node;

    /// <summary>Fruit: thickness change; award trap: score; door: multiple.</summary>
    public float Value { get; internal set; } = value;

    public float Start { get; internal set; }

    public float End { get; internal set; }

    public float Left { get; internal set; }

    public float Right { get; internal set; }

    /// <summary>Height of its lowest point above the path there: award traps hang high until they drop.</summary>
    public float Lift { get; internal set; }

    /// <summary>Whether it can still be met: present in the scene and down on the road.</summary>
    public bool Live => Node.IsAlive && Node.ActiveInHierarchy && Lift < 2.5f;
}

/// <summary>
/// A read-only picture of a course for the bot: the path sampled once, and every fruit, trap,
/// award trap and door projected onto it. Reading the scene is all it does.
/// </summary>
public sealed class CourseMap
{
    private const float SampleStep = 0.5f;
    private readonly Vector3[] _points;
    private readonly Vector3[] _rights;
    private readonly List<CourseItem> _items = [];
    private readonly List<Collider> _colliders = [];

    private CourseMap(SplinePath path)
    {
        Path = path;
        var count = Math.Max(2, (int)MathF.Ceiling(path.Length / SampleStep) + 1);
        _points = new Vector3[count];
        _rights = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var s = MathF.Min(i * SampleStep, path.Length);
            _points[i] = path.EvaluatePosition(s);
            _rights[i] = Vector3.Transform(Vector3.UnitX, path.EvaluateRotation(s));
        }
    }

    public SplinePath Path { get; }

    public IReadOnlyList<CourseItem> Items => _items;

    /// <summary>Maps the course under <paramref name="courseRoot"/> along <paramref name="path"/>.</summary>
    public static CourseMap Build(Node courseRoot, SplinePath path)
    {
        var map = new CourseMap(path);
        foreach (var fruit in courseRoot.GetComponentsInChildren<Fruits>(includeInactive: true))
        {
            var kind = fruit.Thickening > 0 ? CourseItemKind.GrowFruit : CourseItemKind.ShrinkFruit;
            map.Add(new CourseItem(kind, fruit.Node, fruit.Thickening));
        }

        foreach (var trap in courseRoot.GetComponentsInChildren<Traps>(includeInactive: true))
        {
            map.Add(new CourseItem(CourseItemKind.Trap, trap.Node, 0f));
        }

        foreach (var award in courseRoot.GetComponentsInChildren<AwardTrapRoot>(includeInactive: true))
        {
            map.Add(new CourseItem(CourseItemKind.AwardTrap, award.Node, award.Score));
        }

        foreach (var door in courseRoot.GetComponentsInChildren<ScoreDoors>(includeInactive: true))
        {
            map.Add(new CourseItem(CourseItemKind.Door, door.Node, door.Multiple));
        }

        map._items.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        return map;
    }

    /// <summary>Re-reads what moves or changes during a run: award traps drop, values are set after creation.</summary>
    public void Refresh()
    {
        foreach (var item in _items)
        {
            if (item.Kind == CourseItemKind.AwardTrap)
            {
                Place(item);
                if (item.Node.GetComponent<AwardTrapRoot>() is { } award)
                {
                    item.Value = award.Score;
                }
            }
            else if (item.Kind is CourseItemKind.GrowFruit or CourseItemKind.ShrinkFruit && item.Node.GetComponent<Fruits>() is { } fruit)
            {
                item.Value = fruit.Thickening;
                item.Kind = fruit.Thickening > 0 ? CourseItemKind.GrowFruit : CourseItemKind.ShrinkFruit;
            }
            else if (item.Kind == CourseItemKind.Door && item.Node.GetComponent<ScoreDoors>() is { } door)
            {
                item.Value = door.Multiple;
            }
        }
    }

    /// <summary>Path distance and sideways offset of a world point (nearest sample).</summary>
    public (float Distance, float Offset, float Height) Project(Vector3 world)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _points.Length; i++)
        {
            var d = Vector3.DistanceSquared(_points[i], world);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        var delta = world - _points[best];
        var tangent = Vector3.Normalize(Vector3.Cross(_rights[best], Vector3.UnitY));
        var along = Vector3.Dot(delta, tangent);
        return (MathF.Min(best * SampleStep, Path.Length) + along, Vector3.Dot(delta, _rights[best]), delta.Y);
    }

    private void Add(CourseItem item)
    {
        Place(item);
        _items.Add(item);
    }

    private void Place(CourseItem item)
    {
        _colliders.Clear();
        item.Node.GetComponentsInChildren(_colliders, includeInactive: true);
        Vector3 min, max;
        if (_colliders.Count == 0)
        {
            min = max = item.Node.Position;
            min -= new Vector3(0.5f);
            max += new Vector3(0.5f);
        }
        else
        {
            (min, max) = _colliders[0].Bounds;
            for (var i = 1; i < _colliders.Count; i++)
            {
                var (lo, hi) = _colliders[i].Bounds;
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
        }

        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var (s, offset, _) = Project(centre);
        var index = Math.Clamp((int)MathF.Round(s / SampleStep), 0, _points.Length - 1);
        var right = _rights[index];
        var tangent = Vector3.Normalize(Vector3.Cross(right, Vector3.UnitY));
        var halfSide = Spread(half, right);
        var halfAlong = Spread(half, tangent);
        item.Start = s - halfAlong;
        item.End = s + halfAlong;
        item.Left = offset - halfSide;
        item.Right = offset + halfSide;
        item.Lift = min.Y - _points[index].Y;
    }

    private static float Spread(Vector3 half, Vector3 axis) =>
        MathF.Abs(half.X * axis.X) + MathF.Abs(half.Y * axis.Y) + MathF.Abs(half.Z * axis.Z);
}
