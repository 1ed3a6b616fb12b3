using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.level;

/// <summary>
/// A short straight course of our own: a path along +z from the origin, a road box on the road
/// layer whose top is at y 0, a run controller set up by hand, the steering view, the audio
/// manager and a small stand-in character built in code (effects, model, an animator with every
/// state). One frame has run, so the character has had its first frame and stands in OpenIdle.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public const float Step = 0.02f;

    public static readonly string[] States =
        ["failhurt", "Death01", "run", "Plane", "Inquisitive_Anim", "Victory", "jump1", "Sleepy", "Blindbox", "Asleep", "Joke1"];

    private readonly ServicesSandbox _s = new();

    public PlayerFixture()
    {
        Rng.Reseed(7);
        Audio = new Node(World, "Audio").AddComponent<AudioManager>();

        var course = new Node(World, "Course");
        Control = course.AddComponent<RankControl>();
        var path = new Node("Path", course).AddComponent<SplinePath>();
        path.Points = [Vector3.Zero, new Vector3(0, 0, 200)];
        Follower = new Node("Follower", course).AddComponent<PathFollower>();
        Follower.Path = path;
        Control.AutoMoveSp = Follower;

        Road = new Node("MapRoot", course) { Layer = TagData.RoadLayer, LocalPosition = new Vector3(0, -0.5f, 100) };
        Road.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 240);

        Drag = new Node(World, "DoDragView").AddComponent<DoDragView>();
        Player = NewCharacter(World);
        Control.player = Player;
        Tick();
    }

    public World World => _s.World;

    public AudioManager Audio { get; }

    public RankControl Control { get; }

    public PathFollower Follower { get; }

    public Node Road { get; }

    public DoDragView Drag { get; }

    public Player Player { get; }

    public Node Node => Player.Node;

    public Animator Ani => Player.Ani!;

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Tick(int frames = 1, float seconds = Step) => _s.Step(frames, seconds);

    /// <summary>Frames of 0.1 s until <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds) => Tick((int)MathF.Round(seconds / 0.1f), 0.1f);

    /// <summary>The one-shot sounds now playing on the audio manager's sources (the looping music left out).</summary>
    public List<string> Playing() =>
        Audio.Node.GetComponents<AudioSource>().Where(s => s.IsPlaying && !s.Loop && s.Clip is not null).Select(s => s.Clip!.Name).ToList();

    public int PlayingCount(string sound) => Playing().Count(n => n == sound);

    public RankView OpenRankView() => new Node(World, "RankView").AddComponent<RankView>();

    /// <summary>A course object overlapping the character's body.</summary>
    public Node Touching(string name, string tag, bool trigger, Node? parent = null)
    {
        var node = parent is null ? new Node(World, name) : new Node(name, parent);
        node.Tag = tag;
        node.Position = Node.Position + new Vector3(0, 1, 0.3f);
        var box = node.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return node;
    }

    public Node Fruit(float thickening, float score = 10)
    {
        var node = Touching("Fruit", TagData.FruitsTag, trigger: true);
        var fruit = node.AddComponent<Fruits>();
        fruit.Thickening = thickening;
        fruit.Score = score;
        return node;
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    private static Player NewCharacter(World world)
    {
        var root = new Node(world, "Player");
        root.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        var model = new Node("ModelTF", root);
        var ani = model.AddComponent<Animator>();
        ani.States = States.Select(n => new AnimatorState { Name = n, Clip = new AnimationClip { Length = 1, Loop = true } }).ToList();
        ani.Rebind();
        var player = root.AddComponent<Player>();
        player.ModelTF = model;
        player.Ani = ani;
        player.FeetTX = Effect("FeetTX", root, 0.3f);
        Effect("FeetA", player.FeetTX.Node, 1f);
        Effect("FeetB", player.FeetTX.Node, 1f);
        player.BodyAdd = Effect("BodyAdd", root, 0.4f);
        player.BodyReduce = Effect("BodyReduce", root, 0.4f);
        player.BodyFire = Effect("BodyFire", root, 0.5f);
        Effect("FireA", player.BodyFire.Node, 0.3f, 0.6f);
        Effect("FireB", player.BodyFire.Node, 0.8f);
        player.FinishPar = Effect("FinishPar", root, 0.5f);
        player.Accelerate = Effect("Accelerate", root, 0.5f);
        player.BodyTX = new Node("BodyTX", root);
        player.FaceTX = new Node("FaceTX", root);
        player.BodyTX.SetActive(false);
        player.FaceTX.SetActive(false);
        return player;
    }

    private static ParticleEffect Effect(string name, Node parent, float size, float? sizeMax = null)
    {
        var effect = new Node(name, parent).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.StartLifetime = 0.5f;
        effect.StartSize = sizeMax is { } max ? new MinMaxCurve(size, max) : new MinMaxCurve(size);

        // Created playing: the flag above comes after the creation call, unlike in a template.
        effect.Stop(withChildren: false, clear: true);
        return effect;
    }
}
