using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its own rectangle's space
/// through <see cref="OnPopulateMesh"/>; the mesh is kept and rebuilt only when marked dirty or
/// when the rectangle's size changed. The renderer multiplies the vertex colours by
/// <see cref="TintColor"/> (press feedback) without a rebuild.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private readonly VertexHelper _mesh = new();
    private Color _color = Color.White;
    private UiMaterial? _material;
    private bool _dirty = true;
    private Rect _builtRect;
    private RectTransform? _rect;

    /// <summary>Base colour of the graphic's vertices.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetMeshDirty();
            }
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material in place of the default UI material (the gray one, for example); none for the default.</summary>
    public UiMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material the renderer uses.</summary>
    public UiMaterial MaterialForRendering => _material ?? UiMaterial.Default;

    /// <summary>A colour multiplied over the mesh when drawing, for transitions that should not rebuild it.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The texture drawn; none draws plain white (vertex colours only).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>How the texture is sampled outside 0..1.</summary>
    public virtual TextureWrapMode WrapMode => MainTexture?.WrapMode ?? TextureWrapMode.Clamp;

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>The canvas above the graphic, if any.</summary>
    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>Counts material changes, so a renderer can tell when to look again.</summary>
    public int MaterialVersion { get; private set; }

    /// <summary>Whether the mesh will be rebuilt at the next <see cref="GetMesh"/>.</summary>
    public bool IsMeshDirty => _dirty;

    public void SetVerticesDirty()
    {
        // A graphic's preferred size may follow its content, which a layout group reads.
        _dirty = true;
        NoteUiChange();
    }

    /// <summary>
    /// The mesh is rebuilt at the next draw, and no layout pass runs for it: for changes that leave
    /// the graphic's size and preferred size alone (colour, texture rectangle, fill), which a
    /// running bar makes every frame.
    /// </summary>
    protected void SetMeshDirty() => _dirty = true;

    public void SetMaterialDirty() => MaterialVersion++;

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Resizes the rectangle to the graphic's natural size, where it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The mesh, rebuilt first if needed: the graphic's own vertices, then every enabled mesh modifier's changes.</summary>
    public VertexHelper GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_dirty || rect != _builtRect || NeedsRebuild())
        {
            _dirty = false;
            _builtRect = rect;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            var components = Node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled)
                {
                    modifier.ModifyMesh(_mesh);
                }
            }
        }

        return _mesh;
    }

    /// <summary>Whether a screen point hits the graphic (inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Builds the mesh in the rectangle's space; the default is one quad of the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), Color, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
    }

    /// <summary>Extra reasons to rebuild, checked at each <see cref="GetMesh"/> (a label whose canvas changed scale).</summary>
    protected virtual bool NeedsRebuild() => false;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => SetAllDirty();
}
