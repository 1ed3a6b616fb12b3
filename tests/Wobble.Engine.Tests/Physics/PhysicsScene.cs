using System.Numerics;

namespace Wobble.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;
    public const int RoadLayer = 8;

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on (x, z).</summary>
    public static BoxCollider Road(float top, float x = 0f, float z = 0f, float width = 4f, float length = 4f, string name = "Road")
    {
        var node = new Node(name) { Layer = RoadLayer, LocalPosition = new Vector3(x, top, z) };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, length);

        // Centre below the node, so the node's height is exactly the surface's.
        box.Center = new Vector3(0f, -0.5f, 0f);
        return box;
    }

    /// <summary>A dynamic capsule body whose node origin is at its feet.</summary>
    public static Rigidbody Capsule(Vector3 feet, string name = "Player")
    {
        var node = new Node(name) { LocalPosition = feet };
        var body = node.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        return body;
    }

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/>; returns the fixed steps run.</summary>
    public static int Run(World world, float seconds, Action? eachFrame = null)
    {
        var steps = 0;
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            steps += world.LastFixedSteps;
            eachFrame?.Invoke();
        }

        return steps;
    }

    /// <summary>Runs frames until at least one fixed step has run.</summary>
    public static void NextStep(World world)
    {
        do
        {
            world.Step(Frame);
        }
        while (world.LastFixedSteps == 0);
    }
}

/// <summary>Writes every contact and trigger report it receives as "node:kind:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Sink { get; set; } = [];

    protected internal override void OnCollisionEnter(Collision collision) => Sink.Add($"{Name}:enter:{collision.Node.Name}");

    protected internal override void OnCollisionStay(Collision collision) => Sink.Add($"{Name}:stay:{collision.Node.Name}");

    protected internal override void OnCollisionExit(Collision collision) => Sink.Add($"{Name}:exit:{collision.Node.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Sink.Add($"{Name}:tenter:{other.Node.Name}");

    protected internal override void OnTriggerExit(Collider other) => Sink.Add($"{Name}:texit:{other.Node.Name}");
}
