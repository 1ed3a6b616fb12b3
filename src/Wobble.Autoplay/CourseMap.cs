using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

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

    /// <summary>
    /// Animated (a swinging, spinning or sliding trap): its place is read again every frame. A trap
    /// watched as drawn counts as moving only once it was seen to move.
    /// </summary>
    public bool Moving => Watch is { } watch ? watch.HasMoved : Motion is not null;

    internal Animator? Motion { get; init; }

    /// <summary>For a bot that sees only what is drawn: the trap's motion as watched, in place of its animation clock.</summary>
    internal WatchedMotion? Watch { get; set; }

    /// <summary>For a bot that sees only what is drawn: a door's slide as watched.</summary>
    internal WatchedSlide? Slide { get; init; }

    // Where a moving trap's parts were seen at each part of its loop, so the bot can tell where
    // they will be when the character gets there, as a player learns a trap's rhythm by watching.
    private const int PhaseBins = 48;
    private TopShape[][]? _byPhase;
    private ItemExtent _swept;

    /// <summary>The stretch it covers over its whole loop, as seen so far (its own place when it does not move).</summary>
    public ItemExtent Swept => _byPhase is null && !_watched ? Now : _swept;

    private bool _watched;

    public ItemExtent Now => new(Start, End, Left, Right, Lift);

    /// <summary>
    /// Where it is expected <paramref name="seconds"/> from now: a door whose slide was watched
    /// where its rhythm puts it, anything else where it was last seen.
    /// </summary>
    public ItemExtent ExpectedIn(float seconds)
    {
        if (Slide?.Across(seconds) is not { } across)
        {
            return Now;
        }

        var shift = across - (0.5f * (Left + Right));
        return Now with { Left = Left + shift, Right = Right + shift };
    }

    /// <summary>
    /// The parts of a moving trap <paramref name="seconds"/> from now, seen from above in path
    /// terms; none when that part of its loop was never seen (then only <see cref="Swept"/> tells).
    /// </summary>
    public ReadOnlySpan<TopShape> ShapesAt(float seconds) =>
        Watch is { } watch ? watch.ShapesAt(seconds)
        : _byPhase is not null && Phase(seconds) is { } bin && _byPhase[bin] is { } shapes ? shapes : default;

    internal void Observe(ReadOnlySpan<TopShape> shapes, double now)
    {
        if (Watch is { } watch)
        {
            watch.See(now, shapes);
            if (Now.Lift < ItemExtent.Overhead)
            {
                _swept = _watched ? _swept.Union(Now) : Now;
                _watched = true;
            }

            return;
        }

        if (Phase(0f) is not { } bin)
        {
            return;
        }

        _byPhase ??= new TopShape[PhaseBins][];
        var kept = _byPhase[bin];
        if (kept is null || kept.Length != shapes.Length)
        {
            kept = _byPhase[bin] = new TopShape[shapes.Length];
        }

        shapes.CopyTo(kept);
        var here = Now;
        _swept = _swept.Seen ? _swept.Union(here) : here;
    }

    private int? Phase(float seconds)
    {
        if (Motion is not { IsAlive: true, CurrentStateLength: > 0f } motion || motion.Speed <= 0f)
        {
            return null;
        }

        var loops = motion.NormalizedTime + (seconds * motion.Speed / motion.CurrentStateLength);
        var phase = loops - MathF.Floor(loops);
        return Math.Clamp((int)(phase * PhaseBins), 0, PhaseBins - 1);
    }

    /// <summary>Whether it can still be met: present in the scene and down on the road.</summary>
    public bool Live => Node.IsAlive && Node.ActiveInHierarchy && (Moving ? Swept.Lift : Lift) < ItemExtent.Overhead;
}

/// <summary>
/// One collider of a course object seen from above, in path terms (distance along, offset
/// across): a centre and two half-axes, and its lowest point above the path.
/// </summary>
public readonly record struct TopShape(Vector2 Centre, Vector2 AxisU, Vector2 AxisV, float Lift)
{
    /// <summary>Distance from a point (along, across) to the shape; 0 inside.</summary>
    public float Distance(Vector2 point)
    {
        var d = point - Centre;
        var closest = Centre + Along(d, AxisU) + Along(d, AxisV);
        return Vector2.Distance(point, closest);
    }

    private static Vector2 Along(Vector2 d, Vector2 axis)
    {
        var length = axis.Length();
        if (length < 1e-5f)
        {
            return Vector2.Zero;
        }

        var unit = axis / length;
        return unit * Math.Clamp(Vector2.Dot(d, unit), -length, length);
    }
}

/// <summary>A course object's place in path terms: along the path, across it, and its lowest point.</summary>
public readonly record struct ItemExtent(float Start, float End, float Left, float Right, float Lift)
{
    /// <summary>Lowest points at or above this pass over the character.</summary>
    public const float Overhead = 2.5f;

    public bool Seen => End > Start || Right > Left;

    public ItemExtent Union(in ItemExtent other) => new(
        MathF.Min(Start, other.Start), MathF.Max(End, other.End), MathF.Min(Left, other.Left), MathF.Max(Right, other.Right), MathF.Min(Lift, other.Lift));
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
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>Parts of a trap lower than this above the road are floor (a plate, a rail): a player runs over them.</summary>
    private const float Floor = 0.2f;

    private CourseMap(SplinePath path, bool drawn)
    {
        Path = path;
        Drawn = drawn;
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

    /// <summary>
    /// Whether the map holds what a player sees (the drawn shapes, a moving trap's motion as
    /// watched) rather than the colliders and the animation clock.
    /// </summary>
    public bool Drawn { get; }

    public IReadOnlyList<CourseItem> Items => _items;

    /// <summary>Maps the course under <paramref name="courseRoot"/> along <paramref name="path"/>; <paramref name="drawn"/>: as a player sees it.</summary>
    public static CourseMap Build(Node courseRoot, SplinePath path, bool drawn = false)
    {
        var map = new CourseMap(path, drawn);
        foreach (var fruit in courseRoot.GetComponentsInChildren<Fruits>(includeInactive: true))
        {
            var kind = fruit.Thickening > 0 ? CourseItemKind.GrowFruit : CourseItemKind.ShrinkFruit;
            map.Add(new CourseItem(kind, fruit.Node, fruit.Thickening));
        }

        foreach (var trap in courseRoot.GetComponentsInChildren<Traps>(includeInactive: true))
        {
            var item = new CourseItem(CourseItemKind.Trap, trap.Node, 0f) { Motion = trap.Node.GetComponent<Animator>() };
            if (drawn)
            {
                // Every trap is watched alike: which of them move shows only by looking.
                map._renderers.Clear();
                trap.Node.GetComponentsInChildren(map._renderers, includeInactive: true);
                item.Watch = new WatchedMotion(map._renderers.Count);
            }

            map.Add(item);
        }

        foreach (var award in courseRoot.GetComponentsInChildren<AwardTrapRoot>(includeInactive: true))
        {
            map.Add(new CourseItem(CourseItemKind.AwardTrap, award.Node, award.Score));
        }

        foreach (var door in courseRoot.GetComponentsInChildren<ScoreDoors>(includeInactive: true))
        {
            // Doors too: whether a row of them slides shows only by looking.
            map.Add(new CourseItem(CourseItemKind.Door, door.Node, door.Multiple) { Slide = drawn ? new WatchedSlide() : null });
        }

        map._items.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        return map;
    }

    /// <summary>
    /// Re-reads what moves or changes during a run: award traps drop, values are set after creation.
    /// With <paramref name="sight"/>, a trap or door watched as drawn is looked at only while it is in sight.
    /// </summary>
    public void Refresh(double now = 0, Sight? sight = null)
    {
        foreach (var item in _items)
        {
            if (item.Watch is not null)
            {
                if (sight is null || sight.Sees(item.Node.Position, 0.5f * (item.Start + item.End)))
                {
                    Place(item);
                    item.Observe(DrawnShapes(item), now);
                }
            }
            else if (item.Moving)
            {
                Place(item);
                item.Observe(Shapes(item), now);
            }
            else if (item.Kind == CourseItemKind.AwardTrap)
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
                if (item.Slide is { } slide)
                {
                    slide.Clock = now;
                    if (sight is null || sight.Sees(item.Node.Position, 0.5f * (item.Start + item.End)))
                    {
                        Place(item);
                        slide.See(now, 0.5f * (item.Left + item.Right));
                    }
                }
                else if (item.Node.Parent?.GetComponent<Animator>() is not null)
                {
                    // Read exactly: a row of doors that slides is where its animation has it now.
                    Place(item);
                }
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

    private readonly List<TopShape> _shapes = [];

    /// <summary>The colliders of <paramref name="item"/> as seen from above, as <see cref="Place"/> last read them.</summary>
    private ReadOnlySpan<TopShape> Shapes(CourseItem item)
    {
        _shapes.Clear();
        var (s, _, _) = Project(item.Node.Position);
        var index = Math.Clamp((int)MathF.Round(s / SampleStep), 0, _points.Length - 1);
        var right = _rights[index];
        var tangent = Vector3.Normalize(Vector3.Cross(right, Vector3.UnitY));
        foreach (var collider in _colliders)
        {
            if (!collider.Node.ActiveInHierarchy)
            {
                continue;
            }

            var node = collider.Node;
            var centre = node.TransformPoint(collider.Center);
            Vector3 a, b, c;
            if (collider is BoxCollider box)
            {
                var half = Vector3.Abs(box.Size * node.LossyScale) * 0.5f;
                var turn = node.Rotation;
                (a, b, c) = (Vector3.Transform(Vector3.UnitX, turn) * half.X, Vector3.Transform(Vector3.UnitY, turn) * half.Y, Vector3.Transform(Vector3.UnitZ, turn) * half.Z);
            }
            else
            {
                var (min, max) = collider.Bounds;
                var half = (max - min) * 0.5f;
                (a, b, c) = (Vector3.UnitX * half.X, Vector3.UnitY * half.Y, Vector3.UnitZ * half.Z);
            }

            var low = centre.Y - MathF.Abs(a.Y) - MathF.Abs(b.Y) - MathF.Abs(c.Y) - _points[index].Y;
            _shapes.Add(Top(centre, a, b, c, tangent, right, low));
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shapes);
    }

    /// <summary>Every drawn part of <paramref name="item"/> seen from above, in a fixed order; a part hidden or flat on the road lies overhead.</summary>
    private ReadOnlySpan<TopShape> DrawnShapes(CourseItem item)
    {
        _shapes.Clear();
        _renderers.Clear();
        item.Node.GetComponentsInChildren(_renderers, includeInactive: true);
        var (s, _, _) = Project(item.Node.Position);
        var index = Math.Clamp((int)MathF.Round(s / SampleStep), 0, _points.Length - 1);
        var right = _rights[index];
        var tangent = Vector3.Normalize(Vector3.Cross(right, Vector3.UnitY));
        var road = _points[index].Y;
        foreach (var renderer in _renderers)
        {
            var node = renderer.Node;
            var (min, max) = renderer.DrawnMesh.Bounds;
            var mid = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            var centre = node.TransformPoint(mid);
            var a = node.TransformPoint(mid + new Vector3(half.X, 0, 0)) - centre;
            var b = node.TransformPoint(mid + new Vector3(0, half.Y, 0)) - centre;
            var c = node.TransformPoint(mid + new Vector3(0, 0, half.Z)) - centre;
            var height = MathF.Abs(a.Y) + MathF.Abs(b.Y) + MathF.Abs(c.Y);
            var low = centre.Y - height - road;
            var shown = renderer.Enabled && node.ActiveInHierarchy && centre.Y + height - road > Floor;
            _shapes.Add(Top(centre, a, b, c, tangent, right, shown ? low : float.MaxValue));
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shapes);
    }

    /// <summary>A box of half-axes <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> seen from above in path terms.</summary>
    private TopShape Top(Vector3 centre, Vector3 a, Vector3 b, Vector3 c, Vector3 tangent, Vector3 right, float lift)
    {
        // The two axes that show most from above; the third is (nearly) upright.
        Span<Vector2> flat = [Flat(a, tangent, right), Flat(b, tangent, right), Flat(c, tangent, right)];
        var upright = 0;
        for (var i = 1; i < 3; i++)
        {
            if (flat[i].LengthSquared() < flat[upright].LengthSquared())
            {
                upright = i;
            }
        }

        var (u, v) = upright switch { 0 => (flat[1], flat[2]), 1 => (flat[0], flat[2]), _ => (flat[0], flat[1]) };
        var (along, across, _) = Project(centre);
        return new TopShape(new Vector2(along, across), u, v, lift);
    }

    private static Vector2 Flat(Vector3 axis, Vector3 tangent, Vector3 right) => new(Vector3.Dot(axis, tangent), Vector3.Dot(axis, right));

    private void Place(CourseItem item)
    {
        Vector3 min, max;
        if (Drawn)
        {
            PlaceDrawn(item);
            return;
        }

        _colliders.Clear();
        item.Node.GetComponentsInChildren(_colliders, includeInactive: true);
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

        Set(item, min, max);
    }

    /// <summary>The box round what is drawn of <paramref name="item"/> (for a trap, its parts standing above the road).</summary>
    private void PlaceDrawn(CourseItem item)
    {
        _renderers.Clear();
        item.Node.GetComponentsInChildren(_renderers, includeInactive: true);
        var road = item.Node.Position.Y - Project(item.Node.Position).Height;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var trap = item.Kind == CourseItemKind.Trap;
        foreach (var renderer in _renderers)
        {
            if (!renderer.Enabled || !renderer.Node.ActiveInHierarchy)
            {
                continue;
            }

            var (lo, hi) = renderer.DrawnMesh.Bounds;
            var node = renderer.Node;
            var partMin = new Vector3(float.MaxValue);
            var partMax = new Vector3(float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                var p = node.TransformPoint(new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z));
                partMin = Vector3.Min(partMin, p);
                partMax = Vector3.Max(partMax, p);
            }

            if (trap && partMax.Y - road <= Floor)
            {
                continue;
            }

            min = Vector3.Min(min, partMin);
            max = Vector3.Max(max, partMax);
        }

        if (min.X > max.X)
        {
            // Nothing of it shows: a point high above, which no one avoids.
            min = max = item.Node.Position + new Vector3(0, 2 * ItemExtent.Overhead, 0);
        }

        Set(item, min, max);
    }

    private void Set(CourseItem item, Vector3 min, Vector3 max)
    {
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

/// <summary>
/// What a player can watch: course objects from a little behind the character to
/// <see cref="Range"/> ahead along the path, and, with a camera, only those drawn inside the picture.
/// </summary>
public sealed class Sight
{
    /// <summary>How far ahead a trap's motion can be made out, in path units (about where the door signs become legible).</summary>
    public const float Range = 40f;

    private const float Behind = 3f;

    public float At { get; set; }

    public Camera? Camera { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public bool Sees(Vector3 world, float distance)
    {
        if (distance < At - Behind || distance > At + Range)
        {
            return false;
        }

        if (Camera is not { } camera || Width <= 0f || Height <= 0f)
        {
            return true;
        }

        return camera.WorldToScreenPoint(world, Width, Height, out var screen)
            && screen.X >= 0f && screen.X <= Width && screen.Y >= 0f && screen.Y <= Height;
    }
}
