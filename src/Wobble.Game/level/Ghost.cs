using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// On every course: records the run's line along the path (with the character's size), keeps it as the level's ghost when it
/// is the best win so far, and shows the ghost of the best win as a see-through jelly running
/// beside the player's (no collider of its own), its score small above it, unless the player hid
/// ghosts. The bot and replays play through the same input, so their wins make ghosts too.
/// </summary>
public sealed class Ghost : Component
{
    /// <summary>How see-through the ghost's jelly is.</summary>
    public const float Alpha = 0.45f;

    // One pale colour for the whole ghost, so it reads as a ghost beside the coloured jelly.
    private static readonly Color Look = new(0.72f, 0.76f, 1f, Alpha);

    private float[] _offsets = [];
    private float[] _sizes = [];
    private int[] _scores = [];
    private int _count;
    private int _level = -1;
    private bool _kept;
    private GhostRun? _best;
    private Node? _shown;
    private TextLabel3D? _label;
    private int _labelScore = -1;
    private readonly Dictionary<int, string> _labels = [];

    /// <summary>The level's best winning run, if one is kept.</summary>
    public GhostRun? Best => _best;

    /// <summary>The ghost's jelly, once made: shown while a run of the level goes on.</summary>
    public Node? Shown => _shown;

    /// <summary>Samples recorded in this run so far.</summary>
    public int Recorded => _count;

    public static Ghost? Instance => RankControl.Instance?.Node.GetComponent<Ghost>();

    /// <summary>The data folder the ghosts live in, beside the profile.</summary>
    public static string DataDir => Path.GetDirectoryName(Prefs.Store.FilePath) ?? Application.DataPath;

    protected override void Start()
    {
        var control = Node.GetComponent<RankControl>();
        _level = PlayerPrefsManager.userData.CurRankLevel;
        var length = control?.AutoMoveSp?.Path?.Length ?? 0f;
        var capacity = Math.Clamp((int)(length / GhostRun.Step) + 2, 2, GhostRun.MaxSamples);
        _offsets = new float[capacity];
        _sizes = new float[capacity];
        _scores = new int[capacity];
        if (DailyCourse.IsOn)
        {
            return;
        }

        _best = GhostRun.Load(DataDir, _level);
        if (_best is not null)
        {
            MakeJelly();
        }
    }

    protected override void LateUpdate()
    {
        if (RankControl.Instance is not { AutoMoveSp: { } follower } control || control.Node != Node)
        {
            return;
        }

        var run = control.Run;
        var running = run.Begun && run.Outcome == RunOutcome.None;
        if (running && RankRoot.Instance?.player is { IsAlive: true } player)
        {
            Record(follower, player, run.Score);
        }

        Show(running, follower);
    }

    /// <summary>The run ended: a win that beats the kept ghost becomes the level's ghost.</summary>
    public void Ended(RunState run)
    {
        if (run.Outcome != RunOutcome.Won || _kept || _count == 0 || DailyCourse.IsOn)
        {
            return;
        }

        var score = WholeScore.Of(run.Score);
        if (_best is { } best && best.Score >= score)
        {
            return;
        }

        // Up to the doors the last sample stands for the rest of the line.
        var ghost = new GhostRun(_level, score, _offsets[.._count], _sizes[.._count], _scores[.._count], _count);
        if (ghost.Save(DataDir))
        {
            _kept = true;
            Log.Info($"The run of level {_level + 1} with {score} points is its ghost now ({ghost.Count} samples).");
        }
    }

    private void Record(PathFollower follower, Player player, float score)
    {
        var at = follower.Node.Position;
        var side = Vector3.Dot(player.Node.Position - at, follower.Node.Right);
        var whole = (int)Math.Clamp(WholeScore.Of(score), 0L, int.MaxValue);
        var size = player.Node.LocalScale.X;

        // Every sample the path has passed since the last frame; a relive's jump repeats the line.
        while (_count < _offsets.Length && _count * GhostRun.Step <= follower.Position)
        {
            _offsets[_count] = side;
            _sizes[_count] = size;
            _scores[_count] = whole;
            _count++;
        }
    }

    private void Show(bool running, PathFollower follower)
    {
        if (_shown is not { IsAlive: true } jelly || _best is not { } best)
        {
            return;
        }

        var visible = running && !PlayerPrefsManager.userData.hideGhosts;
        if (jelly.ActiveSelf != visible)
        {
            jelly.SetActive(visible);
        }

        if (!visible || RankRoot.Instance?.player is not { IsAlive: true } player)
        {
            return;
        }

        var d = follower.Position;
        var at = follower.Node.Position + (follower.Node.Right * best.OffsetAt(d));
        jelly.Position = new Vector3(at.X, player.Node.Position.Y, at.Z);
        jelly.Rotation = follower.Node.Rotation;
        var size = best.SizeAt(d);
        if (jelly.LocalScale.X != size)
        {
            jelly.LocalScale = new Vector3(size);
        }

        var score = best.ScoreAt(d);
        if (score != _labelScore && _label is not null)
        {
            _labelScore = score;
            _label.Text = _labels.TryGetValue(score, out var text) ? text : score.ToString(CultureInfo.InvariantCulture);
        }
    }

    // A copy of the character's model, see-through and tinted, with its score over it.
    private void MakeJelly()
    {
        if (RankRoot.Instance?.player is not { ModelTF: { IsAlive: true } model } || _best is not { } best)
        {
            return;
        }

        var jelly = new Node("GhostJelly", Node);
        var copy = model.Clone(jelly);
        copy.LocalPosition = Vector3.Zero;
        copy.LocalRotation = Quaternion.Identity;
        copy.LocalScale = model.LocalScale;
        foreach (var wobble in copy.GetComponentsInChildren<JellyWobble>(includeInactive: true))
        {
            wobble.Enabled = false;
        }

        foreach (var renderer in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // A copy of its own: the clone may still share the character's material.
            renderer.Material = new Material(renderer.DrawnMaterial) { Color = Look };
        }

        if (copy.GetComponent<Animator>() is { } animator)
        {
            animator.Prepare();
            animator.Play(AnimationData.PlayerRun);
        }

        var label = new Node("GhostScore", jelly);
        label.LocalPosition = new Vector3(0f, 2.1f, 0f);
        _label = label.AddComponent<TextLabel3D>();
        _label.Size = 0.45f;
        _label.Color = new Color(0.8f, 0.92f, 1f, 0.9f);

        // Every score the line shows, written once, so the run's frames make no text.
        for (var i = 0; i < best.Count; i++)
        {
            _labels.TryAdd(best.Scores[i], best.Scores[i].ToString(CultureInfo.InvariantCulture));
        }

        jelly.SetActive(false);
        _shown = jelly;
    }
}
