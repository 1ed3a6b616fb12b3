using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// Letter spacing for a label: every character after the first moves right by its position in
/// the label times <see cref="_textSpacing"/>, counting across line breaks.
/// </summary>
public sealed class TextSpacing : Component, IMeshModifier
{
    private readonly List<UIVertex> _stream = [];

    /// <summary>Extra horizontal space per character, in UI units.</summary>
    public float _textSpacing = 1f;

    public void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0)
        {
            return;
        }

        // Six triangle-list entries per character quad: quad vertices 0, 1, 2, 2, 3, 0.
        vh.GetUIVertexStream(_stream);
        if (_stream.Count < 7)
        {
            return;
        }

        for (var i = 6; i < _stream.Count; i++)
        {
            var g = i / 6;
            var k = i % 6;
            var vertex = _stream[i];
            vertex.Position.X += _textSpacing * g;

            // Entries 3 and 5 repeat vertices 2 and 0; writing them would move those twice.
            if (k <= 2)
            {
                vh.SetUIVertex(vertex, (4 * g) + k);
            }
            else if (k == 4)
            {
                vh.SetUIVertex(vertex, (4 * g) + 3);
            }
        }
    }

    protected override void OnEnable() => Node.GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable()
    {
        if (Node.IsAlive)
        {
            Node.GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }
}
