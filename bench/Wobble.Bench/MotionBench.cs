/*
 * Measures two motion workloads: a particle simulator stepped by itself, and a full world with a
 * path follower, animators, virtual cameras, impulses and effects. For each, a builder reseeds the
 * random generator and sets up a world, and Measure warms up and times the step delegate it is
 * given. During the scene run, Run's delegate starts the animator fades and CameraShaker, a
 * component inside the world, switches cameras and fires impulses.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>Particles, animators, virtual cameras and path followers in their steady state.</summary>
public sealed class MotionBench : IBench
{
    private const float Frame = 1f / 60f;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var frames = quick ? 300 : 3000;

        // Arguments are evaluated from left to right, so BuildParticles has set simulator before
        // the delegate that uses it is created. Only the simulator is stepped, which leaves the
        // rest of the world out of the figure.
        var (particlesUs, particlesBytes) = Measure(BuildParticles(out var simulator), frames, () => simulator.Step(Frame));
        yield return ("particles-step-1000", particlesUs, "us");
        yield return ("particles-alloc-per-frame", particlesBytes, "B");

        var scene = BuildScene(out var animators);
        var (sceneUs, sceneBytes) = Measure(scene, frames, () =>
        {
            // Keep fades running so blending, not only sampling, is measured.
            if (scene.Clock.FrameCount % 20 == 0)
            {
                var state = scene.Clock.FrameCount % 40 == 0 ? "run" : "idle";
                foreach (var animator in animators)
                {
                    animator.CrossFade(state, 0.3f);
                }
            }

            scene.Step(Frame);
        });
        yield return ("motion-scene-frame", sceneUs, "us");
        yield return ("motion-alloc-per-frame", sceneBytes, "B");
    }

    /// <summary>
    /// Returns the mean time and bytes per call of step. The delegate must advance the same world
    /// that is passed in, because that one is made current for the whole run.
    /// </summary>
    private static (double Us, double Bytes) Measure(World world, int frames, Action step)
    {
        World.Current = world;

        // Let tiered compilation finish first, or its early code shows up as time and boxing.
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < 600; i++)
            {
                step();
            }

            // Background compilation needs elapsed time as well as call counts, so each of the
            // four rounds of 600 steps ends with a pause.
            Thread.Sleep(200);
        }

        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++)
        {
            step();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }

    private static World BuildParticles(out ParticleSimulator simulator)
    {
        // A fixed seed gives every run the same random sequence, so figures can be compared
        // between runs.
        Rng.Reseed(1);
        var world = new World();
        var fx = new Node(world, "Fx").AddComponent<ParticleEffect>();
        fx.MaxParticles = 1000;
        // 1000 a second living 1.2 s would come to 1200, more than MaxParticles allows, so the
        // effect stays at its cap of 1000 once warm.
        fx.EmissionRate = 1000f;
        fx.StartLifetime = 1.2f;
        fx.StartSize = new MinMaxCurve(0.2f, 0.6f);
        fx.GravityModifier = 0.5f;
        fx.EndSizeMultiplier = 0.2f;
        fx.EndColor = Color.White.WithAlpha(0f);
        simulator = world.GetSystem<ParticleSimulator>();
        return world;
    }

    // A runner's frame of motion: a follower, a character with an animator, four cameras with
    // priority switches, an impulse now and then, and a handful of effects.
    private static World BuildScene(out List<Animator> animators)
    {
        Rng.Reseed(2);
        var world = new World();
        new Node(world, "Main Camera").AddComponent<Camera>();
        var pathNode = new Node(world, "Path");
        var path = pathNode.AddComponent<SplinePath>();
        for (var i = 0; i < 200; i++)
        {
            path.Points.Add(new Vector3(MathF.Sin(i * 0.4f) * 6f, 0f, i * 10f));
        }

        // The points were added straight to the list, so the path is told of the change before the
        // follower uses it.
        path.MarkDirty();
        var follower = new Node(world, "AutoMove").AddComponent<PathFollower>();
        follower.Path = path;
        follower.Speed = 10f;

        animators = [];
        for (var a = 0; a < 10; a++)
        {
            var model = new Node(world, "Model" + a);
            var tracks = new List<AnimationTrack>();
            for (var b = 0; b < 8; b++)
            {
                var bone = "Bone" + b;
                _ = new Node(bone, model);
                // Each key is a time followed by three values. The last key falls at 0.5, the
                // clip's length, and repeats the first one's scale, so the loop closes without a
                // jump.
                tracks.Add(new AnimationTrack { Path = bone, Property = AnimatedProperty.Scale, Interpolation = KeyInterpolation.Smooth, Keys = [[0, 1, 1, 1], [0.25f, 1.1f, 0.9f, 1.1f], [0.5f, 1, 1, 1]] });
                tracks.Add(new AnimationTrack { Path = bone, Property = AnimatedProperty.Rotation, Keys = [[0, 0, 0, 0], [0.5f, 0, 30, 0]] });
            }

            var animator = model.AddComponent<Animator>();
            animator.States =
            [
                new AnimatorState { Name = "idle", Clip = new AnimationClip { Length = 0.5f, Loop = true, Tracks = tracks } },
                new AnimatorState { Name = "run", Clip = new AnimationClip { Length = 0.5f, Loop = true, Tracks = [.. tracks[..8]] } },
            ];
            // Comes after the bones and the states exist, since the tracks refer to bones by path.
            animator.Rebind();
            animators.Add(animator);
        }

        var shaker = new Node(world, "Main").AddComponent<CameraShaker>();
        shaker.Source = shaker.Node.AddComponent<CameraImpulseSource>();
        for (var c = 0; c < 4; c++)
        {
            var vcam = new Node(world, "CM" + c).AddComponent<VirtualCamera>();
            vcam.Follow = follower.Node;
            vcam.LookAt = follower.Node;
            vcam.FollowOffset = new Vector3(c, 5 + c, -10);
            vcam.Damping = 0.1f;
            // Camera 0 starts ahead with 11 against 10, the same two values that CameraShaker
            // hands out later.
            vcam.Priority = 10 + (c == 0 ? 1 : 0);
            shaker.Cameras.Add(vcam);
        }

        for (var e = 0; e < 6; e++)
        {
            var fx = new Node("Fx" + e, follower.Node).AddComponent<ParticleEffect>();
            fx.EmissionRate = 40f;
            fx.StartLifetime = 1f;
            fx.MaxParticles = 100;
        }

        return world;
    }

    /// <summary>
    /// Source must be set and Cameras filled before the first Update: Source is used without a null
    /// check, and an empty list would make the remainder below divide by zero.
    /// </summary>
    private sealed class CameraShaker : Component
    {
        public CameraImpulseSource? Source { get; set; }

        public List<VirtualCamera> Cameras { get; } = [];

        protected override void Update()
        {
            var frame = Time.FrameCount;
            if (frame % 45 == 0)
            {
                Source!.GenerateImpulse(2f);
            }

            if (frame % 90 == 0)
            {
                // The lead passes on every 90 frames and comes round after 360. At frame 180 the
                // index is 2, so camera 2 gets 11 and the others 10.
                var chosen = (frame / 90) % Cameras.Count;
                for (var i = 0; i < Cameras.Count; i++)
                {
                    Cameras[i].Priority = i == chosen ? 11 : 10;
                }
            }
        }
    }
}
