using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>One headless frame of a scene of 1,000 nodes, each with a component that updates every frame.</summary>
public sealed class FrameBench : IBench
{
    private const int Nodes = 1000;

    public int Order => 0;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var world = BuildScene();
        var frames = quick ? 600 : 5000;
        const float frame = FrameTimes.Frame;
        var times = FrameTimes.Sorted(world, frames, quick);
        yield return ("frame-1000-nodes", times[frames / 2], "us");

        // The least of a few rounds: an allocation made every frame shows in all of them.
        var perFrame = double.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                world.Step(frame);
            }

            perFrame = Math.Min(perFrame, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
        }

        yield return ("frame-alloc-per-frame", perFrame, "B");
    }

    private static World BuildScene()
    {
        var world = new World();
        var root = new Node(world, "Root");
        for (var i = 0; i < Nodes; i++)
        {
            // A few levels deep, as a real scene is, so world transforms have parents to walk.
            var parent = i < 10 ? root : root.GetChild(i % 10);
            var node = new Node($"Node {i}", parent) { LocalPosition = new Vector3(i % 10, 0f, i / 10) };
            node.AddComponent<Bob>().Phase = i * 0.1f;
        }

        return world;
    }

    private sealed class Bob : Component
    {
        public float Phase { get; set; }

        protected override void Update()
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X, MathF.Sin(Time.TimeSinceStart + Phase), p.Z);
        }
    }
}
