namespace Wobble.Engine;

/// <summary>Where particles start and which way they fly, in the effect node's space.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius across the node's up axis, flying up and out within the shape angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape box size, flying along the node's up axis.</summary>
    Box,
}
