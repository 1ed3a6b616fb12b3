/*
 * Lays the colliders of a level's traps across the road and checks the free width left for the
 * jelly at its thickest. For each level the test opens the shipped course and wraps each child of
 * TrapsRoot in a Station, which finds where the trap stands on the path and projects its colliders
 * into that place's along and across axes. In each sampled frame the shapes of all stations are
 * pooled, cut into slices along the path and handed to WidestGap as blocked intervals. WidestGap
 * has a test of its own on hand-made intervals, since the course check is only as good as it is.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>
/// Every shipped course leaves the full-thickness jelly a way past each trap at every moment:
/// the traps' colliders, as they stand and as they move through their loops, are laid across the
/// road in the path's own frame, and beside or between them there is always a gap wider than the
/// thick jelly plus a margin, within the sideways reach of the steering. The composed courses of
/// levels 21 to 120 are held to the same.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CourseGapTests
{
    private const float Margin = 0.3f;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 120)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_trap_leaves_a_gap_wider_than_the_thick_jelly(int level)
    {
        using var shipped = new ShippedCourse(level);
        shipped.Open();
        shipped.Sandbox.Step(30);
        var control = RankControl.Instance!;
        var player = control.player!;
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var radius = capsule.Radius * player.MaxThickening;
        // The body's centre may stand at MaxOffx, so its edge reaches one radius further. Gaps are
        // measured out to that edge on both sides.
        var reach = DoDragView.MaxOffx + radius;
        var path = control.AutoMoveSp!.Path!;
        var traps = control.Node.GetChildByName("TrapsRoot")!.Children.Select(t => new Station(path, t)).ToList();
        Assert.NotEmpty(traps);

        // Sample a little more than the longest loop of any moving trap.
        for (var frame = 0; frame < 40; frame++)
        {
            // Shapes are taken anew each frame because traps move, and pooled over all stations so
            // that a neighbouring trap narrows the gap too.
            var shapes = traps.SelectMany(t => t.Shapes()).ToList();
            foreach (var trap in traps)
            {
                // Along is a multiple of 0.25, so these steps are exact: 33 slices from 4 before
                // the trap to 4 past it.
                for (var at = trap.Along - 4f; at <= trap.Along + 4f; at += 0.25f)
                {
                    // A shape blocks this slice if it overlaps the body's length, from at - radius
                    // to at + radius. The comparisons are strict, so a shape that just touches the
                    // end of the body does not count.
                    var blocked = shapes.Where(s => s.AlongMin < at + radius && s.AlongMax > at - radius).Select(s => (s.Min, s.Max)).ToList();
                    var gap = WidestGap(blocked, -reach, reach);
                    Assert.True(gap >= (2f * radius) + Margin, $"map_{level}: at {at:0.0} along the path ({trap.Node.Name}) the widest gap is {gap:0.00}, the thick jelly needs {(2f * radius) + Margin:0.00}");
                }
            }

            // Forty rounds of five steps carry the moving traps through 200 steps in all.
            shipped.Sandbox.Step(5);
        }
    }

    [Fact]
    public void The_gap_is_the_widest_free_stretch_between_and_beside_blocked_ones()
    {
        Assert.Equal(7f, WidestGap([], -3.5f, 3.5f));
        Assert.Equal(3f, WidestGap([(-0.5f, 4f)], -3.5f, 3.5f));
        Assert.Equal(2f, WidestGap([(-5f, -1f), (1f, 5f)], -3.5f, 3.5f));
        // Sorted by Min, the stretches leave 0 to 0.5 and 0.6 to 1 free, so the answer is 0.5. The
        // input is out of order and overlapping on purpose of the check: without the sort the
        // result would differ.
        Assert.Equal(0.5f, WidestGap([(-5f, -1f), (-2f, 0f), (1f, 5f), (0.5f, 0.6f)], -3.5f, 3.5f), 4);
        Assert.Equal(0f, WidestGap([(-4f, 4f)], -3.5f, 3.5f));
    }

    /// <summary>
    /// Sweeps the intervals from left to right, keeping in edge the furthest point blocked so far.
    /// Intervals may overlap, nest, come unsorted or stick out past from and to; an empty list
    /// gives the whole width.
    /// </summary>
    private static float WidestGap(List<(float Min, float Max)> blocked, float from, float to)
    {
        var best = 0f;
        var edge = from;
        foreach (var (min, max) in blocked.OrderBy(b => b.Min))
        {
            // Clipping min to the right limit keeps space beyond the road from counting. Where
            // intervals overlap the difference is negative and best, which starts at 0, stands.
            best = MathF.Max(best, MathF.Min(min, to) - edge);
            // Max keeps a short interval nested in a longer one from pulling the edge back and
            // opening a gap that is not there.
            edge = MathF.Max(edge, max);
        }

        return MathF.Max(best, to - edge);
    }

    /// <summary>A trap with the path's frame where it stands: along is the distance on the path, across is to the right.</summary>
    private sealed class Station
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _forward;
        private readonly Vector3 _right;

        public Station(SplinePath path, Node node)
        {
            Node = node;
            var gap = float.MaxValue;
            // Searches the path in steps of 0.25 for the sample nearest to the node. On a tie the
            // earlier one stays, because the comparison is strict.
            for (var d = 0f; d <= path.Length; d += 0.25f)
            {
                var g = Vector3.DistanceSquared(path.EvaluatePosition(d), node.Position);
                if (g < gap)
                {
                    (Along, gap) = (d, g);
                }
            }

            _origin = path.EvaluatePosition(Along);
            var t = path.EvaluateTangent(Along);
            // The tangent is flattened so that slopes do not shorten distances on the ground
            // plane. It must keep some horizontal part, or there is nothing to normalize.
            _forward = Vector3.Normalize(t with { Y = 0 });
            // A forward of (0, 0, 1) gives a right of (1, 0, 0).
            _right = new Vector3(_forward.Z, 0, -_forward.X);
        }

        public Node Node { get; }

        public float Along { get; }

        public IEnumerable<(float AlongMin, float AlongMax, float Min, float Max)> Shapes()
        {
            foreach (var collider in Node.GetComponentsInChildren<Collider>())
            {
                // Triggers and inactive nodes do not stand in the way, so they take no width from
                // the road.
                if (collider.IsTrigger || !collider.Node.ActiveInHierarchy)
                {
                    continue;
                }

                // Height is dropped by the projection. Taking the extremes turns a slanted box
                // into a rectangle at least as large in the path's frame, which errs towards a
                // smaller gap.
                var points = Corners(collider).Select(p => (Along: Along + Vector3.Dot(p - _origin, _forward), Across: Vector3.Dot(p - _origin, _right))).ToList();
                yield return (points.Min(p => p.Along), points.Max(p => p.Along), points.Min(p => p.Across), points.Max(p => p.Across));
            }
        }

        private IEnumerable<Vector3> Corners(Collider collider)
        {
            var world = collider.Node.LocalToWorld;
            switch (collider)
            {
                case BoxCollider box:
                    var h = box.Size * 0.5f;
                    for (var i = 0; i < 8; i++)
                    {
                        // The three low bits of i pick the signs of X, Y and Z: i = 5 is binary
                        // 101 and gives +X, -Y, +Z.
                        var c = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                        yield return Vector3.Transform(c, world);
                    }

                    break;
                case SphereCollider sphere:
                    var centre = Vector3.Transform(sphere.Center, world);
                    var scale = collider.Node.LossyScale;
                    // The largest axis scale is used, so an unevenly scaled node still yields a
                    // round sphere. Four points on the frame's axes are enough, as Shapes keeps
                    // nothing but the extremes.
                    var r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                    yield return centre + (_right * r);
                    yield return centre - (_right * r);
                    yield return centre + (_forward * r);
                    yield return centre - (_forward * r);
                    break;
                default:
                    var (min, max) = collider.Bounds;
                    yield return min;
                    yield return max;
                    break;
            }
        }
    }
}
