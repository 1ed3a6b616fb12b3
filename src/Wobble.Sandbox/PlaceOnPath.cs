using System.Numerics;
using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>Puts its node on a path when it wakes: at a distance along it, to one side and above, turned along it.</summary>
public sealed class PlaceOnPath : Component
{
    public SplinePath? Path { get; set; }

    /// <summary>Distance along the path, in its length units.</summary>
    public float Distance { get; set; }

    /// <summary>To the path's right (negative: left), and above it.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Extra turn about y after lining up with the path, in degrees.</summary>
    public float Yaw { get; set; }

    protected override void Awake()
    {
        if (Path is null)
        {
            return;
        }

        var rotation = Path.EvaluateRotation(Distance);
        Node.Position = Path.EvaluatePosition(Distance) + Vector3.Transform(new Vector3(Offset.X, Offset.Y, 0f), rotation);
        Node.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad), rotation);
    }
}
