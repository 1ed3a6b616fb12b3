using System.Numerics;
using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>
/// Lays a road along a <see cref="SplinePath"/> when it wakes: box pieces whose top face follows
/// the curve, each with a solid <see cref="BoxCollider"/> on the road layer, and low kerbs on both
/// sides (drawn only, so the body never snags on them).
/// </summary>
public sealed class RoadBuilder : Component, IContentCheck
{
    /// <summary>More pieces than this is a length typed wrong, not a road.</summary>
    public const int MaxPieces = 20000;

    public SplinePath? Path { get; set; }

    /// <summary>Length of one piece along the path; pieces overlap a little so curves leave no gaps.</summary>
    public float PieceLength { get; set; } = 2f;

    public float Width { get; set; } = 5f;

    public float Thickness { get; set; } = 0.6f;

    public int Layer { get; set; } = 8;

    /// <summary>Pieces take these materials in turn (stripes).</summary>
    public List<Material> Materials { get; set; } = [];

    public Material? KerbMaterial { get; set; }

    /// <summary>The pieces laid, in path order.</summary>
    public List<Node> Pieces { get; } = [];

    public string? CheckContent()
    {
        static bool Positive(float v) => float.IsFinite(v) && v > 0f;
        if (!Positive(PieceLength) || !Positive(Width) || !Positive(Thickness))
        {
            return $"RoadBuilder needs a piece length, width and thickness above 0 (got {PieceLength}, {Width}, {Thickness})";
        }

        if (Path is { } path && !(path.Length / PieceLength <= MaxPieces))
        {
            return $"RoadBuilder would lay {path.Length / PieceLength:0} pieces of {PieceLength} along a path of {path.Length} (at most {MaxPieces})";
        }

        return null;
    }

    protected override void Awake()
    {
        if (Path is null)
        {
            Log.Warning($"{Node.Name}: RoadBuilder has no path to lay a road along.");
            return;
        }

        // Built in code rather than from a template: the same check, so a bad length cannot hang the load.
        if (CheckContent() is { } problem)
        {
            Log.Error($"{Node.Name}: {problem}; no road is laid.");
            return;
        }

        var length = Path.Length;
        var count = Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
        var step = length / count;
        for (var i = 0; i < count; i++)
        {
            var at = (i + 0.5f) * step;
            var rotation = Path.EvaluateRotation(at);
            var top = Path.EvaluatePosition(at);
            var piece = new Node($"Road{i}", Node) { Layer = Layer };
            piece.Position = top - new Vector3(0f, Thickness * 0.5f, 0f);
            piece.Rotation = rotation;
            piece.LocalScale = new Vector3(Width, Thickness, step * 1.08f);
            piece.AddComponent<BoxCollider>();
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = Materials.Count > 0 ? Materials[i % Materials.Count] : null;
            Pieces.Add(piece);

            if (KerbMaterial is not null)
            {
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var kerb = new Node($"Kerb{i}", piece);
                    kerb.Position = top + Vector3.Transform(new Vector3(side * ((Width * 0.5f) + 0.15f), 0.1f, 0f), rotation);
                    kerb.Rotation = rotation;
                    kerb.LocalScale = new Vector3(0.3f / Width, 0.5f / Thickness, 1f);
                    kerb.AddComponent<MeshRenderer>().SharedMaterial = KerbMaterial;
                }
            }
        }
    }
}
