/*
 * Checks the character as it ships: its wiring, the poses of its animation states, the wobble of
 * its jelly node and the viewer that steps through the states. The constructor instantiates the
 * template and runs one frame, so the tests start with the character idle in its opening state.
 * Pose and Collect turn a state into a flat list of vectors that can be compared by index.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>The shipped character template "Characters/Player".</summary>
public sealed class PlayerTemplateTests : IDisposable
{
    private readonly ServicesSandbox _s = new();
    private readonly Player _player;

    public PlayerTemplateTests()
    {
        // A missing template throws here, before any test body runs.
        _player = Resources.Load<Template>("Characters/Player")!.Instantiate().GetComponent<Player>()!;
        _s.Step();
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    private Animator Ani => _player.Ani!;

    [Fact]
    public void The_root_carries_body_capsule_and_character_with_every_part_wired()
    {
        var root = _player.Node;
        Assert.NotNull(root.GetComponent<Rigidbody>());
        var capsule = root.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.5f, 2f, new Vector3(0, 1, 0)), (capsule.Radius, capsule.Height, capsule.Center));
        Assert.Same(capsule, _player.CCollider);
        Assert.Contains(root.Children, c => c.Name == "LookAtPos");
        Assert.Same(root, _player.ModelTF!.Parent);
        Assert.Same(_player.ModelTF, Ani.Node);

        // Take(2) would also pass with fewer than two children, so the count is checked separately
        // below.
        Assert.True(_player.FeetTX!.Node.Children.Take(2).All(c => c.GetComponent<ParticleEffect>() is not null));
        Assert.True(_player.FeetTX.Node.ChildCount >= 2);
        Assert.NotEmpty(_player.BodyFire!.Node.Children);
        // One stored start size per child of the fire effect; the two must match for the sizes to
        // be restored child by child.
        Assert.Equal(_player.BodyFire.Node.ChildCount, _player.BodyFireStartSizeList.Count);
        Assert.All([_player.BodyAdd, _player.BodyReduce, _player.FinishPar, _player.Accelerate], e => Assert.False(e!.IsPlaying));
        Assert.False(_player.BodyTX!.ActiveSelf || _player.FaceTX!.ActiveSelf || _player.Accelerate!.Node.ActiveSelf);
        Assert.Equal((Player.State.OpenIdle, "Sleepy"), (_player.GetState(), Ani.CurrentStateName));
        Assert.Equal((1f, 2f), (_player.InitThickening, _player.MaxThickening));
    }

    [Fact]
    public void The_eleven_animation_states_all_pose_the_jelly_differently()
    {
        var poses = PlayerFixture.States.ToDictionary(s => s, Pose);
        foreach (var a in PlayerFixture.States)
        {
            // The ordinal comparison visits each pair once and skips a state against itself: 11
            // states give 55 pairs.
            foreach (var b in PlayerFixture.States.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                // Both lists come from walking the same nodes in the same order, so equal indexes
                // mean the same property of the same node. One vector differing by more than 0.1
                // is enough, which for a rotation means 9 degrees.
                var difference = poses[a].Zip(poses[b], (x, y) => (x - y).Length()).Max();
                Assert.True(difference > 0.1f, $"{a} and {b} look alike ({difference})");
            }
        }
    }

    [Fact]
    public void The_wobble_moves_only_the_jelly_node_and_settles_back()
    {
        var jelly = _player.ModelTF!.Find("Jelly")!;
        var wobble = jelly.GetComponent<JellyWobble>()!;
        _player.Node.TweenScale(1.5f, 0.2f);
        _s.Step(6);

        // Growing, it swells in width ahead of its height.
        Assert.NotEqual(0f, wobble.Squash);
        Assert.True(wobble.Aspect < 0.85f, $"height / width {wobble.Aspect}");

        _s.Step(120);
        // The root keeps the tweened 1.5 while the jelly's own scale returns to 1, so the wobble
        // never ends up in the character's size.
        Assert.Equal(new Vector3(1.5f), _player.Node.LocalScale);
        Assert.Equal(0f, wobble.Squash, 2);
        Assert.Equal(1f, jelly.LocalScale.Y, 2);

        // A placement (reset, relive) is not motion: no lean, no squash.
        _player.Node.Position = new Vector3(0, 0, 40);
        _s.Step();
        // Rounding leaves a small tolerance: the lean may be off by up to about half a unit and
        // still count as none.
        Assert.Equal((0f, Vector2.Zero), (MathF.Round(wobble.Squash, 2), Vector2.Round(wobble.Lean)));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    public void Steered_sideways_the_jelly_leans_into_the_move_and_a_gulp_squashes_it(float speed)
    {
        var jelly = _player.ModelTF!.Find("Jelly")!;
        var wobble = jelly.GetComponent<JellyWobble>()!;
        for (var i = 0; i < 30; i++)
        {
            // At a speed of 3 this moves 0.05 a frame, 1.5 in all. Spreading it over 30 frames
            // makes it read as motion, unlike a single jump.
            _player.Node.Position += new Vector3(speed / 60f, 0f, 0f);
            _s.Step();
        }

        // A roll about z tips the top towards −x: leaning right is a negative roll.
        Assert.True(-MathF.Sign(speed) * wobble.Lean.Y > 5f, $"lean {wobble.Lean}");

        wobble.Gulp();
        _s.Step(4);
        Assert.True(wobble.Squash < -0.05f, $"squash {wobble.Squash}");
    }

    [Fact]
    public void The_viewer_plays_the_state_asked_for_and_the_keys_step_through_the_others()
    {
        // These values are static, so they are set before the viewer's first frame and emptied in
        // the finally block, or later tests would start with this state.
        SceneArguments.Values = new Dictionary<string, string> { ["state"] = "Death01" };
        try
        {
            var viewer = new Node(_s.World, "Viewer").AddComponent<CharacterViewer>();
            viewer.Character = _player;
            _s.Step();
            Assert.Equal("Death01", Ani.CurrentStateName);

            _s.World.Input.SetKey(Key.Space, true);
            _s.Step();
            // The release gets its own frame, so Space counts as one press and is up before the
            // next key goes down.
            _s.World.Input.SetKey(Key.Space, false);
            _s.Step();
            Assert.Equal("Sleepy", Ani.CurrentStateName);
            _s.World.Input.SetKey(Key.Left, true);
            // Left stays down for two frames yet moves back one state only, so holding a key does
            // not repeat the step.
            _s.Step(2);
            Assert.Equal("Death01", Ani.CurrentStateName);

            // The idle routine no longer runs over the state shown.
            _s.Step(600);
            Assert.Equal("Death01", Ani.CurrentStateName);
        }
        finally
        {
            SceneArguments.Values = new Dictionary<string, string>();
        }
    }

    /// <summary>Local position, rotation (as Euler / 90) and scale of every node below the model, 40% into the state.</summary>
    private List<Vector3> Pose(string state)
    {
        // Starts the state at 0.4 of its length; Sample then writes the pose to the nodes at once,
        // without a frame that would move time on.
        Ani.Play(state, 0.4f);
        Ani.Sample();
        var values = new List<Vector3>();
        Collect(_player.ModelTF!, values);
        return values;
    }

    /// <summary>
    /// Adds three vectors per node, parent before its children, and leaves out the node it is first
    /// called with. The order must stay the same between calls, as the poses are compared by index.
    /// </summary>
    private static void Collect(Node node, List<Vector3> values)
    {
        foreach (var child in node.Children)
        {
            values.Add(child.LocalPosition);
            // Dividing by 90 brings degrees to a scale comparable with positions and scales, so
            // one threshold serves all three.
            values.Add(child.LocalEulerAngles / 90f);
            values.Add(child.LocalScale);
            Collect(child, values);
        }
    }
}
