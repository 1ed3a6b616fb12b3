/*
 * Forwards gravity and ray casts to the current world's physics and keeps no state of its own; the
 * Raycast overload without hitTriggers skips triggers.
 */
using System.Numerics;

namespace Wobble.Engine;

/// <summary>Static access to the current world's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up again on each access, so a caller that stores the result keeps the old world's
    /// physics after World.Current changes.
    /// </summary>
    public static PhysicsWorld Current => World.Current.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Stored per PhysicsWorld, so a change does not carry over to another world; the next step
    /// with a positive dt reads it.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out hit);
}
