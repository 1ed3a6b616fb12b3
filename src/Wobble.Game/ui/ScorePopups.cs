using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;

namespace Wobble.Game.Ui;

/// <summary>
/// The "+N" that rises from the character at each bite. The labels are the node's children, made
/// with the view and reused in turn; they move in code and each number is written into its
/// label's own buffer, so a run with pop-ups allocates nothing.
/// </summary>
public sealed class ScorePopups : Component
{
    private float[] _age = [];
    private Vector2[] _from = [];
    private int _next;

    /// <summary>Seconds a pop-up stays.</summary>
    public float Seconds = 0.8f;

    /// <summary>How far it rises, as a share of the screen height.</summary>
    public float Rise = 0.09f;

    /// <summary>Where it starts above the character's feet, in the character's own height units.</summary>
    public float Lift = 1.6f;

    public Color GrowColor = new(1f, 0.92f, 0.3f);
    public Color ShrinkColor = new(1f, 0.45f, 0.45f);

    public static ScorePopups? Instance => World.FindSingleton<ScorePopups>();

    protected override void Awake()
    {
        World.SetSingleton(this);
        _age = new float[Node.ChildCount];
        _from = new Vector2[Node.ChildCount];
        foreach (var child in Node.Children)
        {
            child.SetActive(false);
            child.GetComponent<Text>()?.ReserveChars(WholeScore.MaxLength + 1);
        }
    }

    /// <summary>A pop-up of <paramref name="change"/> over <paramref name="character"/>, in the colour of a growing or a shrinking bite.</summary>
    public void Show(long change, bool grows, Node character)
    {
        if (_age.Length == 0)
        {
            return;
        }

        var i = _next;
        _next = (_next + 1) % _age.Length;
        var label = Node.GetChild(i);
        if (label.GetComponent<Text>() is { } text)
        {
            Span<char> value = stackalloc char[WholeScore.MaxLength + 1];
            text.SetValue(value[..WholeScore.FormatSigned(change, value)]);
            text.Color = grows ? GrowColor : ShrinkColor;
        }

        var head = character.Position + (Vector3.UnitY * (Lift * character.LossyScale.Y));
        var w = World.ScreenWidth;
        var h = World.ScreenHeight;
        _from[i] = Camera.Main is { } camera && camera.WorldToScreenPoint(head, w, h, out var screen)
            ? screen
            : new Vector2(w * 0.5f, h * 0.5f);
        _age[i] = 0f;
        label.SetActive(true);
        Place(i, label);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _age.Length; i++)
        {
            var label = Node.GetChild(i);
            if (!label.ActiveSelf)
            {
                continue;
            }

            _age[i] += dt;
            if (_age[i] >= Seconds)
            {
                label.SetActive(false);
                continue;
            }

            Place(i, label);
        }
    }

    private void Place(int i, Node label)
    {
        var t = Math.Clamp(_age[i] / Seconds, 0f, 1f);
        var rise = 1f - ((1f - t) * (1f - t));
        var p = label.Position;
        label.Position = new Vector3(_from[i].X, _from[i].Y + (rise * Rise * World.ScreenHeight), p.Z);

        // A quick swell on the bite, then the last third fades out.
        var swell = t < 0.15f ? 0.6f + (t / 0.15f * 0.6f) : 1.2f - (Math.Min(1f, (t - 0.15f) / 0.2f) * 0.2f);
        label.LocalScale = new Vector3(swell, swell, 1f);
        if (label.GetComponent<Text>() is { } text)
        {
            text.TintColor = Color.White.WithAlpha(t < 0.66f ? 1f : (1f - t) / 0.34f);
        }
    }
}
