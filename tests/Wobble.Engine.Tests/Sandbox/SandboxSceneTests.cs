/*
 * Runs the sandbox scene as a whole: physics along the road, trigger and contact reports, fog,
 * music and the camera switch. Field initializers run before the constructor, so the World exists
 * and the log is being captured before the scene is loaded and instantiated. The tests then step
 * the world in frames of 1/60 s and look up nodes by name. xUnit makes a new instance per test, so
 * each one starts with a fresh scene, and Dispose ends the log capture.
 */
using System.Numerics;
using Wobble.Sandbox;

namespace Wobble.Engine.Tests.Sandbox;

public sealed class SandboxSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Layer 8 as a ray mask, the layer on which the second test expects the road pieces.
    /// </summary>
    private const int RoadMask = 1 << 8;

    private readonly World _world = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly Node _scene;

    public SandboxSceneTests()
    {
        _scene = Resources.Load<Template>("Scenes/Sandbox")!.Instantiate();
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void The_body_falls_onto_the_road_runs_along_it_and_the_trigger_and_the_bumper_report()
    {
        var body = _scene.Find("Body")!;
        var startHeight = body.Position.Y;
        var lowest = float.MaxValue;

        for (var i = 0; i < 300; i++)
        {
            _world.Step(Frame);
            // Leaves out the first 91 frames, about 1.5 s, in which the body may still be falling.
            // After that, the lowest height shows whether it ever sank into the road.
            if (i > 90)
            {
                lowest = MathF.Min(lowest, body.Position.Y);
            }
        }

        // Standing on the road: the character's own road check (a ray from 2 above, a hit within 0.1 of the feet).
        Assert.True(Engine.Physics.Raycast(body.Position + (Vector3.UnitY * 2f), -Vector3.UnitY, 10f, RoadMask, out var hit), "no road under the body");
        // The ray starts 2 above the feet, so subtracting 2 leaves the gap to the road, negative
        // if the feet are below its surface.
        Assert.InRange(hit.Distance - 2f, -0.1f, 0.1f);
        Assert.InRange(lowest, -0.1f, 0.1f);
        // Makes sure that there was a real fall and the body did not simply start on the road.
        Assert.True(startHeight > 2f);

        // Carried along the path: 5 s at 4 units a second, a little behind its follower.
        var follower = _scene.Find("Follower")!;
        Assert.InRange(follower.GetComponent<PathFollower>()!.Position, 19.9f, 20.1f);
        // Compares x and z alone, since the follower's height need not match that of the body.
        Assert.InRange(Vector2.Distance(new(body.Position.X, body.Position.Z), new(follower.Position.X, follower.Position.Z)), 0f, 0.5f);

        Assert.True(_log.Contains(LogLevel.Info, "Body entered the trigger Gate"));
        Assert.True(_log.Contains(LogLevel.Info, "Contact of Bumper with Body began"));
        Assert.True(_log.Contains(LogLevel.Info, "Contact of Bumper with Body continues"));
        Assert.True(_log.Contains(LogLevel.Info, "Contact of Bumper with Body ended"));
        var bumper = _scene.Find("Bumper")!.GetComponent<ContactLogger>()!;
        // Exactly one begin and one end: a contact that flickered while the body passed would
        // count more.
        Assert.Equal((1, 1), (bumper.Begins, bumper.Ends));
        Assert.True(bumper.Continues > 3, $"only {bumper.Continues} continuing steps");
        Assert.Equal(1, _scene.Find("Gate")!.GetComponent<TriggerLogger>()!.Entries);
        // The capture began before the scene was loaded, so warnings and errors from loading count
        // here too.
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_scene_sets_fog_and_sky_lays_its_road_on_the_road_layer_and_plays_its_music()
    {
        _world.Step(Frame);

        Assert.True(RenderSettings.Fog);
        Assert.Equal(1f, RenderSettings.Skybox!.GetFloat(MaterialProperties.Exposure));
        var road = _scene.Find("Road")!.GetComponent<RoadBuilder>()!;
        Assert.True(road.Pieces.Count > 20);
        Assert.All(road.Pieces, p => Assert.Equal(8, p.Layer));
        Assert.All(road.Pieces, p => Assert.False(p.GetComponent<BoxCollider>()!.IsTrigger));
        var music = _scene.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying && music.Loop);
        Assert.True(_scene.GetComponentsInChildren<ParticleEffect>().Length > 0);
        Assert.Contains(_scene.GetComponentsInChildren<TextLabel3D>(), l => l.Text == "100");
    }

    [Fact]
    public void C_hands_the_view_to_the_overview_camera_with_a_blend_and_back_and_S_shakes_it()
    {
        var brain = _world.GetSystem<CameraBrain>();
        var follow = _scene.Find("FollowCamera")!.GetComponent<VirtualCamera>()!;
        var overview = _scene.Find("OverviewCamera")!.GetComponent<VirtualCamera>()!;
        Steps(10);
        Assert.Same(follow, brain.ActiveCamera);

        Press(Key.C);
        Assert.Same(overview, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        // 90 frames are 1.5 s, by which time the blend must be over and the output must sit
        // exactly on the overview camera.
        Steps(90);
        Assert.False(brain.IsBlending);
        Assert.Equal(overview.StatePosition, brain.OutputPosition);

        Press(Key.C);
        Assert.Same(follow, brain.ActiveCamera);

        Press(Key.S);
        // Checked right after the step that saw the key, while the impulse is still running.
        Assert.True(brain.ActiveImpulses > 0);
    }

    /// <summary>
    /// Holds the key down for a single step. The release is not stepped here, so it is first seen
    /// by whatever step comes next; between the two presses of C, the 90 frames run with the key
    /// up.
    /// </summary>
    private void Press(Key key)
    {
        _world.Input.SetKey(key, true);
        _world.Step(Frame);
        _world.Input.SetKey(key, false);
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }
}
