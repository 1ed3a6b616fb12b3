using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// One shared model per built-in shape (the tint gives each renderer its colour), with the offsets
/// that centre raylib's meshes the way <see cref="Shape"/> describes. Segment counts stay low:
/// the software renderer's speed follows the triangle count.
/// </summary>
internal sealed class ShapeModels : IDisposable
{
    private const int Slices = 12;
    private const int Rings = 8;

    private static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    private static readonly Matrix4x4 ConeOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly Model _cube;
    private readonly Model _sphere;
    private readonly Model _cylinder;
    private readonly Model _capsule;
    private readonly Model _plane;
    private readonly Model _cone;

    public ShapeModels(Shader shader)
    {
        _cube = Load(RL.GenMeshCube(1f, 1f, 1f), shader);
        _sphere = Load(RL.GenMeshSphere(0.5f, Rings, Slices), shader);
        _cylinder = Load(RL.GenMeshCylinder(0.5f, 2f, Slices), shader);
        _capsule = Load(CapsuleMesh.Generate(Slices, Rings / 2), shader);
        _plane = Load(RL.GenMeshPlane(10f, 10f, 1, 1), shader);
        _cone = Load(RL.GenMeshCone(0.5f, 1f, Slices), shader);
    }

    /// <summary>The model a shape is drawn with, and its placement in the shape's own space.</summary>
    public (Model Model, Matrix4x4 Local) For(Shape shape) => shape switch
    {
        Shape.Sphere => (_sphere, Matrix4x4.Identity),

        // raylib's cylinders and cones stand on y = 0.
        Shape.Cylinder => (_cylinder, CylinderOffset),
        Shape.Cone => (_cone, ConeOffset),
        Shape.Capsule => (_capsule, Matrix4x4.Identity),
        Shape.Plane => (_plane, Matrix4x4.Identity),
        _ => (_cube, Matrix4x4.Identity),
    };

    public void Dispose()
    {
        // UnloadModel frees meshes and material maps but leaves shaders alone: the renderer owns the shared one.
        foreach (var model in (ReadOnlySpan<Model>)[_cube, _sphere, _cylinder, _capsule, _plane, _cone])
        {
            RL.UnloadModel(model);
        }
    }

    private static Model Load(Mesh mesh, Shader shader)
    {
        var model = RL.LoadModelFromMesh(mesh);
        unsafe
        {
            model.Materials[0].Shader = shader;
        }

        return model;
    }
}
