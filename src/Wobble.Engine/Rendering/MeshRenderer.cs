namespace Wobble.Engine;

/// <summary>
/// Draws a mesh at its node with a material, lit by the scene's light. The mesh is
/// <see cref="Mesh"/> when set, otherwise the built-in <see cref="Shape"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public Shape Shape { get; set; } = Shape.Cube;

    /// <summary>A mesh of its own (a road piece, a body); none draws <see cref="Shape"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh that is drawn.</summary>
    public Mesh DrawnMesh => Mesh ?? PrimitiveMeshes.Get(Shape);

    /// <summary>
    /// The material as it is, possibly shared with other renderers: changing it changes them all.
    /// Setting it drops a copy made by <see cref="Material"/>.
    /// </summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one (or the default), so
    /// changes reach this renderer alone; from then on <see cref="SharedMaterial"/> is that copy too.
    /// Setting it makes the given material this renderer's own as it is.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(_material ?? Material.Default);
                _ownsMaterial = true;
            }

            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>Whether <see cref="Material"/> has given this renderer a copy of its own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>The material that is drawn.</summary>
    public Material DrawnMaterial => _material ?? Material.Default;

    protected internal override void OnEnable() => World.GetSystem<SceneDrawables>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<SceneDrawables>()?.Remove(this);
}
