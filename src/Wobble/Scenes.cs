using System.Numerics;
using Wobble.Engine;

namespace Wobble;

/// <summary>Loads the scene the game starts in.</summary>
internal static class Scenes
{
    /// <summary>Builds the scene "Scenes/NAME" in the current world; throws <see cref="ContentException"/> when there is none.</summary>
    public static void Load(string name)
    {
        // Until scene templates can be loaded, the main scene is built here to match content/Scenes/Main.json.
        if (name != "Main")
        {
            throw new ContentException($"there is no scene '{name}' (looked for content/Scenes/{name}.json)");
        }

        BuildMain();
    }

    private static void BuildMain()
    {
        World.Current.Construct(() =>
        {
            var root = new Node("Main");
            var camera = new Node("Camera", root) { LocalPosition = new Vector3(0f, 4.5f, -9f), LocalEulerAngles = new Vector3(18f, 0f, 0f) };
            camera.AddComponent<Camera>().BackgroundColor = new Vector4(0.53f, 0.78f, 0.96f, 1f);
            var light = new Node("Light", root) { LocalEulerAngles = new Vector3(50f, -30f, 0f) };
            light.AddComponent<Light>().Intensity = 1f;
            AddShape(root, "Ground", Engine.Shape.Plane, "#7BC96F", new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 3f));
            AddShape(root, "Cube", Engine.Shape.Cube, "#F25C54", new Vector3(-2f, 0.5f, 2f), Vector3.One, 30f);
            AddShape(root, "Sphere", Engine.Shape.Sphere, "#FFD23F", new Vector3(0f, 0.75f, 4f), new Vector3(1.5f));
            AddShape(root, "Capsule", Engine.Shape.Capsule, "#3A86FF", new Vector3(2f, 1f, 2f), Vector3.One);
            AddShape(root, "Cone", Engine.Shape.Cone, "#9B5DE5", new Vector3(-1.5f, 0.75f, 7f), new Vector3(1.5f));
            AddShape(root, "Cylinder", Engine.Shape.Cylinder, "#F8F9FA", new Vector3(2.5f, 1f, 8f), Vector3.One);
            return root;
        });
    }

    private static void AddShape(Node parent, string name, Shape shape, string color, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var node = new Node(name, parent) { LocalPosition = position, LocalScale = scale, LocalEulerAngles = new Vector3(0f, yaw, 0f) };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = Color.ParseHex(color);
    }
}
