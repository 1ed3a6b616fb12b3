using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>
/// A look of the jelly, the root of a template under "Characters/Looks/" made by the character
/// tool: the four materials of the body and, under its children "Pose" and "Face", accessories
/// that <see cref="Dress"/> puts on a model's pose and face, so they bounce, squash and turn with it.
/// </summary>
public sealed class JellyLook : Component
{
    /// <summary>The name of the node that holds a look's accessories on a model.</summary>
    public const string PartsName = "Look";

    public Material? Shell;
    public Material? Core;
    public Material? Hand;
    public Material? Foot;

    // Which body parts take which material, by path below the model's pose.
    private static readonly (string Path, Func<JellyLook, Material?> Material)[] Parts =
    [
        ("Body/Shell", static l => l.Shell),
        ("Body/Tip", static l => l.Shell),
        ("Body/Core", static l => l.Core),
        ("ArmL/Hand", static l => l.Hand),
        ("ArmR/Hand", static l => l.Hand),
        ("FootL", static l => l.Foot),
        ("FootR", static l => l.Foot),
    ];

    /// <summary>
    /// Dresses <paramref name="model"/> (a node with "Jelly/Pose" below it: the character's model
    /// or a wardrobe preview) in the look at <paramref name="path"/>, taking off the last one's
    /// accessories. Throws <see cref="ContentException"/> for a look that cannot be loaded.
    /// </summary>
    public static void Dress(Node model, string path)
    {
        var pose = model.Find("Jelly/Pose") ?? throw new ContentException($"{model.Name} has no Jelly/Pose to dress");
        var template = Resources.Load<Template>(path) ?? throw new ContentException($"There is no look at '{path}'.");
        var copy = template.Instantiate();
        try
        {
            var look = copy.GetComponent<JellyLook>() ?? throw new ContentException($"{path}: the root has no {nameof(JellyLook)}.");
            foreach (var (part, material) in Parts)
            {
                if (material(look) is { } m && pose.Find(part)?.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.SharedMaterial = m;
                }
            }

            Attach(copy.Find("Pose"), pose);
            Attach(copy.Find("Face"), pose.Find("Face"));
        }
        finally
        {
            copy.Destroy();
        }
    }

    private static void Attach(Node? parts, Node? onto)
    {
        if (onto is null)
        {
            return;
        }

        // Taken off now, not at the end of the frame: the new look's parts take the same name.
        if (onto.Find(PartsName) is { } old)
        {
            old.SetParent(null, worldPositionStays: false);
            old.Destroy();
        }

        if (parts is not { ChildCount: > 0 })
        {
            return;
        }

        parts.Name = PartsName;
        parts.SetParent(onto, worldPositionStays: false);
        SetLayer(parts, onto.Layer);
    }

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
        {
            SetLayer(child, layer);
        }
    }
}
