using System.Numerics;
using Wobble.Engine;

namespace Wobble.Courses;

/// <summary>
/// Reads positions along a course's path with the engine's own spline, so placement matches the
/// run. The spline lives in a world of its own; the world the caller was in stays the current one.
/// </summary>
public sealed class PathSampler : IDisposable
{
    private readonly SplinePath _path;

    public PathSampler(IEnumerable<Vector2> points)
    {
        var before = World.CurrentOrNull;
        var world = new World();
        _path = new Node(world, "Path").AddComponent<SplinePath>();
        _path.Points = [.. points.Select(p => new Vector3(p.X, 0, p.Y))];
        if (before is not null)
        {
            World.Current = before;
        }
    }

    public float Length => _path.Length;

    public Vector3 Position(float distance) => _path.EvaluatePosition(distance);

    public Vector3 Tangent(float distance) => _path.EvaluateTangent(distance);

    /// <summary>The point <paramref name="offset"/> to the right of the path at <paramref name="distance"/>, and the path's yaw there in degrees.</summary>
    public (Vector3 At, float Yaw) At(float distance, float offset)
    {
        var at = _path.EvaluatePosition(distance);
        var t = _path.EvaluateTangent(distance);
        var right = Vector3.Normalize(new Vector3(t.Z, 0, -t.X));
        var yaw = MathF.Atan2(t.X, t.Z) * 180f / MathF.PI;
        return (at + (right * offset), yaw);
    }

    public void Dispose()
    {
    }
}
