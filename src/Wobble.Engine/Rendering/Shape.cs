namespace Wobble.Engine;

/// <summary>
/// Built-in meshes, centred on their node. Cube: 1 unit a side. Sphere: 1 across. Cylinder and
/// Capsule: 1 across, 2 tall along y. Plane: 10 by 10 on x and z, facing up. Cone: 1 across at
/// the base, 1 tall, pointing up.
/// </summary>
public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
