using System.Numerics;

namespace Wobble.Engine.UI;

/// <summary>
/// A dark edge round a graphic (a label, above all), so it reads over any background: the mesh is
/// drawn again beneath itself, shifted by <see cref="Distance"/> in eight directions, in
/// <see cref="EffectColor"/> times each vertex's alpha. Runs only when the mesh is rebuilt.
/// </summary>
public sealed class Outline : Component, IMeshModifier
{
    private static readonly Vector2[] Directions =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f),
        new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private readonly List<UIVertex> _source = [];
    private readonly List<UIVertex> _stream = [];

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>How far each copy is shifted, in the graphic's units.</summary>
    public float Distance { get; set; } = 2f;

    public void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentIndexCount == 0)
        {
            return;
        }

        vh.GetUIVertexStream(_source);
        _stream.Clear();
        foreach (var d in Directions)
        {
            var shift = new Vector3(d * Distance, 0f);
            foreach (var v in _source)
            {
                var c = EffectColor with { A = EffectColor.A * v.Color.A };
                _stream.Add(new UIVertex(v.Position + shift, c, v.Uv0));
            }
        }

        // The edge first, so the graphic itself is drawn over it.
        _stream.AddRange(_source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }

    protected internal override void OnEnable() => Node.GetComponent<Graphic>()?.SetVerticesDirty();

    protected internal override void OnDisable()
    {
        if (Node.IsAlive)
        {
            Node.GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }
}
