/*
 * Runs particle effects in a fresh world frame by frame and checks counts, states and particle
 * values against figures worked out from time. Most tests build their effect through the Effect
 * helper, which configures it while its node is inactive, and then advance the world by sixtieths
 * of a second. Expected counts therefore depend on the exact number of frames stepped before each
 * check. The remaining tests cover repeatable randomness, effects authored in JSON templates, and
 * play that must not allocate.
 */
using System.Numerics;
using Wobble.Engine.Tests.Content;

namespace Wobble.Engine.Tests.Particles;

/// <summary>
/// The tests here use static engine state, such as Rng.Reseed and Resources.Load. Tests in one
/// xUnit collection do not run in parallel with each other, which keeps them from disturbing that
/// state among themselves.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ParticleTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gives an effect that emits nothing by itself and whose particles live one second, unless
    /// setup says otherwise. With a parent, the new node hangs under it and the world argument is
    /// not used.
    /// </summary>
    private static ParticleEffect Effect(World world, string name = "Fx", Node? parent = null, Action<ParticleEffect>? setup = null)
    {
        var node = parent is null ? new Node(world, name) : new Node(name, parent);
        // Inactive while it is configured, so that play on activation starts with the finished
        // settings and a burst at time 0 is not missed.
        node.SetActive(false);
        var fx = node.AddComponent<ParticleEffect>();
        fx.EmissionRate = 0f;
        fx.StartLifetime = 1f;
        setup?.Invoke(fx);
        node.SetActive(true);
        return fx;
    }

    private static void Frames(World world, int n)
    {
        for (var i = 0; i < n; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Covers a single constant, a range made by the constructor, and a range made by setting the
    /// mode and both ends by hand.
    /// </summary>
    public static TheoryData<MinMaxCurve> StartSizes => new()
    {
        new MinMaxCurve(1.7f),
        new MinMaxCurve(0.4f, 0.9f),
        new MinMaxCurve { Mode = ParticleCurveMode.TwoConstants, ConstantMin = 2f, ConstantMax = 3f },
    };

    [Theory]
    [MemberData(nameof(StartSizes))]
    public void Start_sizes_are_the_constant_or_stay_within_the_two_constants(MinMaxCurve size)
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.StartSize = size;
            // The burst is large so that the spread check below is reliable: 500 even draws
            // practically never stay within 80% of the range.
            f.Bursts = [new ParticleBurst(0f, 500)];
        });

        world.Step(Frame);

        Assert.Equal(500, fx.ParticleCount);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in fx.Particles)
        {
            min = MathF.Min(min, p.Size);
            max = MathF.Max(max, p.Size);
        }

        if (size.Mode == ParticleCurveMode.Constant)
        {
            Assert.Equal(size.Constant, min);
            Assert.Equal(size.Constant, max);
            // A constant curve reports its value as both ends too, so code that reads the range
            // needs no case for the mode.
            Assert.Equal(size.Constant, size.ConstantMin);
            Assert.Equal(size.Constant, size.ConstantMax);
        }
        else
        {
            Assert.InRange(min, size.ConstantMin, size.ConstantMax);
            Assert.InRange(max, size.ConstantMin, size.ConstantMax);
            // Staying in range is not enough, since one repeated value would pass that. For 2 to
            // 3, the sizes drawn must span more than 0.8.
            Assert.True(max - min > 0.8f * (size.ConstantMax - size.ConstantMin), $"spread {min}..{max}");
        }

        // Read and written back as such.
        var read = fx.StartSize;
        Assert.Equal(size.Mode, read.Mode);
        // Reads the range and sets it back shifted by one. For 0.4 to 0.9 the new upper end is
        // 1.9; for the constant 1.7, where both ends are equal, it is 2.7.
        fx.StartSize = new MinMaxCurve(read.ConstantMin + 1f, read.ConstantMax + 1f);
        Assert.Equal(size.ConstantMax + 1f, fx.StartSize.ConstantMax);
    }

    [Fact]
    public void Bursts_emit_their_count_at_their_time_in_every_cycle_up_to_the_cap()
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.Duration = 1f;
            // Ten seconds outlasts the whole test, so no particle dies and the count is simply the
            // sum of what was emitted.
            f.StartLifetime = 10f;
            f.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });

        world.Step(Frame);
        Assert.Equal(5, fx.ParticleCount);
        // 29 frames make 0.483 s, just before the second burst; the three that follow reach 0.533
        // s and add its 3 particles.
        Frames(world, 28);
        Assert.Equal(5, fx.ParticleCount);
        Frames(world, 3);
        Assert.Equal(8, fx.ParticleCount);
        // At 62 frames, or 1.033 s, the second cycle has begun and its first burst brings 8 to 13.
        Frames(world, 30);
        Assert.Equal(13, fx.ParticleCount);

        // The burst at 1.5 s would give 16, so the cap lets through only two of its three
        // particles.
        fx.MaxParticles = 15;
        Frames(world, 30);
        Assert.Equal(15, fx.ParticleCount);
    }

    [Fact]
    public void Emission_over_time_follows_the_rate()
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.EmissionRate = 30f;
            f.StartLifetime = 10f;
        });

        Frames(world, 60);

        // 30 a second for one second is 30; one fewer is accepted because the summed fractions of
        // a frame may fall just short of the last particle.
        Assert.InRange(fx.ParticleCount, 29, 30);
    }

    [Fact]
    public void Stop_ends_emission_and_the_effect_is_stopped_when_the_last_particle_dies_or_at_once_with_clear()
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.EmissionRate = 60f;
            f.StartLifetime = 0.5f;
        });
        // 20 frames are shorter than the 30-frame lifetime, so nothing has died yet when emission
        // is stopped.
        Frames(world, 20);
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsStopped);

        fx.Stop();
        var alive = fx.ParticleCount;
        Frames(world, 1);
        // An effect that is dying out is neither playing nor stopped, so code waiting for the end
        // has to look at IsStopped, not at IsPlaying.
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsStopped);
        Assert.Equal(alive, fx.ParticleCount);
        // With the frame above, this makes 31 frames since the stop, one more than the lifetime,
        // so even the youngest particle is gone.
        Frames(world, 30);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsStopped);

        fx.Play();
        Frames(world, 10);
        Assert.True(fx.IsPlaying);
        fx.Stop(clear: true);
        // No frame is stepped in between: with clear the particles go, and the state changes,
        // inside the call.
        Assert.True(fx.IsStopped);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_one_shot_effect_plays_until_its_last_particle_is_gone()
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.Looping = false;
            f.Duration = 0.5f;
            f.StartLifetime = 1f;
            f.Bursts = [new ParticleBurst(0f, 4)];
        });

        // 45 frames are 0.75 s, past the duration of 0.5 s but within the one-second lifetime.
        // Emission is over, yet the effect still counts as playing, unlike after Stop.
        Frames(world, 45);
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        Assert.Equal(4, fx.ParticleCount);

        // 65 frames in all are 1.083 s, just past the life of the burst born at the start.
        Frames(world, 20);
        Assert.True(fx.IsStopped);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_and_stop_reach_child_effects_unless_told_not_to()
    {
        var world = new World();
        var fire = Effect(world, "BodyFire", setup: f => f.PlayOnAwake = false);
        var flame = Effect(world, "Flame", fire.Node, f => f.PlayOnAwake = false);
        // Spark is a grandchild of the fire, so the checks show that Play and Stop go down the
        // whole tree and not just one level.
        var spark = Effect(world, "Spark", flame.Node, f => f.PlayOnAwake = false);
        var hidden = Effect(world, "Hidden", fire.Node, f => f.PlayOnAwake = false);
        // An inactive child is passed over by its parent's Play.
        hidden.Node.SetActive(false);
        Assert.True(fire.IsStopped && flame.IsStopped && spark.IsStopped);

        fire.Play();
        Assert.True(fire.IsPlaying && flame.IsPlaying && spark.IsPlaying);
        Assert.False(hidden.IsPlaying);

        fire.Stop(clear: true);
        Assert.True(fire.IsStopped && flame.IsStopped && spark.IsStopped);

        fire.Play(withChildren: false);
        Assert.True(fire.IsPlaying);
        Assert.False(flame.IsPlaying);
    }

    [Fact]
    public void Particles_fly_from_the_shape_in_world_space_age_and_fall()
    {
        var world = new World();
        var fx = Effect(world, setup: f =>
        {
            f.Shape = ParticleShape.Cone;
            // With no radius and no angle the cone becomes a single line along the node's up axis,
            // so the flight can be computed exactly.
            f.ShapeRadius = 0f;
            f.ShapeAngle = 0f;
            f.StartSpeed = 2f;
            f.StartSize = 1f;
            f.EndSizeMultiplier = 0f;
            f.EndColor = Color.White.WithAlpha(0f);
            f.Bursts = [new ParticleBurst(0f, 1)];
        });
        fx.Node.Position = new Vector3(5, 0, 0);
        fx.Node.EulerAngles = new Vector3(0, 0, -90); // up now points along +x
        world.Step(Frame);

        // Moving the emitter does not drag particles already out.
        fx.Node.Position = new Vector3(-50, 0, 0);
        Frames(world, 29);
        var p = fx.Particles[0];
        // Born with the first frame, so 29 frames old.
        const float age = 29 * Frame;
        // The age is 0.483 s, so x is 5 + 2 * 0.483 = 5.967, while size and alpha have both fallen
        // in a straight line from 1 to 0.517.
        Assert.Equal(5f + (2f * age), p.Position.X, 3);
        Assert.Equal(0f, p.Position.Y, 3);
        Assert.Equal(1f - age, p.Size, 3);
        Assert.Equal(1f - age, p.Color.A, 3);

        fx.GravityModifier = 1f;
        var before = p.Position.Y;
        // The particle is now 35 frames old, within its 60-frame life, so index 0 still refers to
        // it.
        Frames(world, 6);
        Assert.True(fx.Particles[0].Position.Y < before - 0.01f);
    }

    [Fact]
    public void A_reseeded_engine_random_repeats_the_particles_exactly()
    {
        Vector3[] Run()
        {
            var world = new World();
            // Reseeded before the effect exists, so everything it draws, at creation or later,
            // starts from the same state in both runs.
            Rng.Reseed(42);
            var fx = Effect(world, setup: f =>
            {
                f.Shape = ParticleShape.Sphere;
                f.StartSize = new MinMaxCurve(0.1f, 1f);
                f.EmissionRate = 120f;
            });
            Frames(world, 30);
            var points = new Vector3[fx.ParticleCount];
            for (var i = 0; i < points.Length; i++)
            {
                // Adding the size to each coordinate folds both random results into one value, so
                // a difference in either shows up in the comparison.
                points[i] = fx.Particles[i].Position + new Vector3(fx.Particles[i].Size);
            }

            return points;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Deactivating_clears_an_effect_and_activating_plays_it_again()
    {
        var world = new World();
        var feet = Effect(world, setup: f => f.EmissionRate = 60f);
        Frames(world, 10);
        Assert.True(feet.ParticleCount > 0);

        feet.Node.SetActive(false);
        Assert.True(feet.IsStopped);
        // Being switched off also takes the effect out of the simulator's list, so it is no longer
        // among those the simulator steps.
        Assert.DoesNotContain(feet, world.GetSystem<ParticleSimulator>().Effects);

        feet.Node.SetActive(true);
        // Activation may already have started the effect through PlayOnAwake; a further Play must
        // leave it running.
        feet.Play();
        Assert.True(feet.IsPlaying);
        Frames(world, 10);
        Assert.True(feet.ParticleCount > 0);
    }

    [Fact]
    public void Effects_and_their_start_values_are_authored_in_templates()
    {
        // The root has no rate and no bursts, so it emits nothing itself. The 12 particles can
        // only come from Play reaching the child.
        using var content = new TempContent().Add("Fx/Fire.json", """
            { "name": "BodyFire", "components": [ { "type": "ParticleEffect", "PlayOnAwake": false, "EmissionRate": 0 } ],
              "children": [ { "name": "Flame", "components": [ { "type": "ParticleEffect", "PlayOnAwake": false,
                "EmissionRate": 0, "Shape": "Sphere", "StartColor": "#FF8000",
                "StartSize": { "Mode": "TwoConstants", "ConstantMin": 0.5, "ConstantMax": 0.8 },
                "Bursts": [ { "Time": 0, "Count": 12 } ] } ] } ] }
            """);
        // Instantiate is given no world, yet stepping this one is what emits the burst, so keep
        // its creation ahead of the template.
        var world = new World();
        var fire = Resources.Load<Template>("Fx/Fire")!.Instantiate().GetComponent<ParticleEffect>()!;
        var flame = fire.Node.GetChild(0).GetComponent<ParticleEffect>()!;
        Assert.True(fire.IsStopped);
        Assert.Equal(0.8f, flame.StartSize.ConstantMax);

        fire.Play();
        world.Step(Frame);

        Assert.Equal(12, flame.ParticleCount);
        foreach (var p in flame.Particles)
        {
            Assert.InRange(p.Size, 0.5f, 0.8f);
            Assert.Equal(Color.ParseHex("#FF8000"), p.Color);
        }
    }

    [Fact]
    public void A_one_shot_burst_played_again_while_its_last_burst_lives_and_effects_turned_on_in_play_allocate_nothing()
    {
        var world = new World();
        var burst = Effect(world, setup: f =>
        {
            f.Looping = false;
            f.Duration = 0.3f;
            f.StartLifetime = 0.8f;
            f.Bursts = [new ParticleBurst { Time = 0f, Count = 26 }];
        });

        // Effects made and left off, as a course's traps are, turned on later in play.
        var later = new List<ParticleEffect>();
        for (var i = 0; i < 4; i++)
        {
            var node = new Node(world, $"Later {i}");
            node.SetActive(false);
            var fx = node.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.EmissionRate = 30f;

            // As a course does at load for its effects that come on later.
            fx.ReserveParticles();
            later.Add(fx);
        }

        // Once through every path first: the first calls compile.
        burst.Play();
        Frames(world, 20);
        // One of the four is switched on early to run the activation and steady emission paths;
        // the other three come on for the first time while allocation is being measured.
        later[^1].Node.SetActive(true);
        later[^1].Play();
        Frames(world, 5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 4; round++)
        {
            // Each replay after the duration, the bursts before it still alive: three at once at most.
            burst.Play();
            Frames(world, 20);
        }

        foreach (var fx in later)
        {
            fx.Node.SetActive(true);
            fx.Play();
        }

        Frames(world, 5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last burst is 25 frames old and the one before it 45, both under 48, so 52 particles
        // should be alive. Without overlap the zero above would prove little.
        Assert.True(burst.ParticleCount > 26, "the bursts overlapped");
    }
}
