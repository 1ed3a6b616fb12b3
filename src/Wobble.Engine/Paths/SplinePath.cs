using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A smooth curve through authored control points (local to this node), parametrised by arc
/// length. The curve passes through every point; the ends continue the first and last segment.
/// </summary>
public sealed class SplinePath : Component
{
    // Centripetal parametrisation: no cusps or self-loops on unevenly spaced points.
    private const float Alpha = 0.5f;
    private const float SampleSpacing = 0.25f;
    private const int MinSamplesPerSegment = 16;
    private const int MaxSamplesPerSegment = 1024;

    private List<Vector3> _points = [];
    private Vector3[] _pts = [];
    private float[] _knots = [];
    private float[] _lutDistance = [];
    private float[] _lutParameter = [];
    private int _lutCount;
    private int _builtCount = -1;
    private bool _dirty = true;
    private float _length;

    /// <summary>
    /// Control points in this node's local space. Assigning rebuilds the curve; after editing the
    /// list in place call <see cref="MarkDirty"/>.
    /// </summary>
    public List<Vector3> Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            _dirty = true;
        }
    }

    /// <summary>Length of the curve in local units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Rebuilds the length table before the next evaluation.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>The local point at <paramref name="distance"/> along the curve (clamped to the ends).</summary>
    public Vector3 EvaluateLocalPosition(float distance)
    {
        EnsureBuilt();
        if (_pts.Length == 0)
        {
            return Vector3.Zero;
        }

        if (_pts.Length == 1)
        {
            return _pts[0];
        }

        var (segment, u) = Locate(distance);
        return Segment(segment, u);
    }

    /// <summary>The unit local direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 EvaluateLocalTangent(float distance)
    {
        EnsureBuilt();
        if (_pts.Length < 2)
        {
            return Vector3.UnitZ;
        }

        var (segment, u) = Locate(distance);
        const float h = 1e-3f;
        var u0 = MathF.Max(0f, u - h);
        var u1 = MathF.Min(1f, u + h);
        var d = Segment(segment, u1) - Segment(segment, u0);
        return d.LengthSquared() > 1e-14f ? Vector3.Normalize(d) : Vector3.Normalize(_pts[segment + 1] - _pts[segment]);
    }

    /// <summary>The world point at <paramref name="distance"/> along the curve.</summary>
    public Vector3 EvaluatePosition(float distance) => Node.TransformPoint(EvaluateLocalPosition(distance));

    /// <summary>The unit world direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 EvaluateTangent(float distance)
    {
        var t = Node.TransformDirection(EvaluateLocalTangent(distance));
        return t.LengthSquared() > 1e-14f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    /// <summary>A world rotation looking along the curve with y up.</summary>
    public Quaternion EvaluateRotation(float distance) => MathUtil.LookRotation(EvaluateTangent(distance), Vector3.UnitY);

    private void EnsureBuilt()
    {
        if (_dirty || _builtCount != _points.Count)
        {
            Build();
        }
    }

    private void Build()
    {
        _dirty = false;
        _builtCount = _points.Count;

        // Repeated points would give zero-length knot intervals.
        var unique = new List<Vector3>(_points.Count);
        foreach (var p in _points)
        {
            if (unique.Count == 0 || Vector3.DistanceSquared(unique[^1], p) > 1e-12f)
            {
                unique.Add(p);
            }
        }

        _pts = [.. unique];
        _length = 0f;
        _lutCount = 0;
        var segments = _pts.Length - 1;
        if (segments < 1)
        {
            return;
        }

        _knots = new float[segments * 4];
        var total = 1;
        var samples = new int[segments];
        for (var s = 0; s < segments; s++)
        {
            var p0 = Control(s - 1);
            var p1 = _pts[s];
            var p2 = _pts[s + 1];
            var p3 = Control(s + 2);
            var t1 = MathF.Pow(Vector3.Distance(p0, p1), Alpha);
            var t2 = t1 + MathF.Pow(Vector3.Distance(p1, p2), Alpha);
            var t3 = t2 + MathF.Pow(Vector3.Distance(p2, p3), Alpha);
            _knots[(s * 4) + 1] = t1;
            _knots[(s * 4) + 2] = t2;
            _knots[(s * 4) + 3] = t3;
            samples[s] = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(p1, p2) / SampleSpacing), MinSamplesPerSegment, MaxSamplesPerSegment);
            total += samples[s];
        }

        _lutDistance = new float[total];
        _lutParameter = new float[total];
        var previous = _pts[0];
        var length = 0f;
        var k = 1;
        for (var s = 0; s < segments; s++)
        {
            for (var i = 1; i <= samples[s]; i++)
            {
                var u = (float)i / samples[s];
                var point = Segment(s, u);
                length += Vector3.Distance(previous, point);
                previous = point;
                _lutDistance[k] = length;
                _lutParameter[k] = s + u;
                k++;
            }
        }

        _lutCount = total;
        _length = length;
    }

    // The point before the first and after the last are mirrored, so the ends run straight on.
    private Vector3 Control(int i)
    {
        var n = _pts.Length;
        if (i < 0)
        {
            return (2f * _pts[0]) - _pts[1];
        }

        return i >= n ? (2f * _pts[n - 1]) - _pts[n - 2] : _pts[i];
    }

    private (int Segment, float U) Locate(float distance)
    {
        var d = Math.Clamp(distance, 0f, _length);
        int lo = 0, hi = _lutCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lutDistance[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = _lutDistance[hi] - _lutDistance[lo];
        var f = span > 0f ? (d - _lutDistance[lo]) / span : 0f;
        var parameter = _lutParameter[lo] + ((_lutParameter[hi] - _lutParameter[lo]) * f);
        var segment = Math.Min((int)parameter, _pts.Length - 2);
        return (segment, Math.Clamp(parameter - segment, 0f, 1f));
    }

    // Barry and Goldman's pyramid form of Catmull-Rom over non-uniform knots.
    private Vector3 Segment(int s, float u)
    {
        var p0 = Control(s - 1);
        var p1 = _pts[s];
        var p2 = _pts[s + 1];
        var p3 = Control(s + 2);
        var t1 = _knots[(s * 4) + 1];
        var t2 = _knots[(s * 4) + 2];
        var t3 = _knots[(s * 4) + 3];
        var t = t1 + ((t2 - t1) * u);
        var a1 = Mix(p0, p1, 0f, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        ((tb - t) / (tb - ta) * a) + ((t - ta) / (tb - ta) * b);
}
