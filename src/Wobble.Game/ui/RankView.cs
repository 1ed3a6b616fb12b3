using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The in-run view: the level's target, the current score and a score line that fills towards
/// the target with a scrolling highlight. Creating it arms a run (run flags and steering cleared),
/// except when it is reopened for a relived run, which goes on as it stands.
/// </summary>
public class RankView : BaseView
{
    /// <summary>Open data that shows the view again for a relived run, without arming a new one.</summary>
    public const int ReliveOpen = 1;

    private const float LineWidth = 450f;
    private const float LineHeight = 40f;

    /// <summary>The in-run view, or none once it has closed.</summary>
    public static RankView? Instance => World.FindSingleton<RankView>();

    public Node? Root;
    public Text? ScoreTarget;
    public Text? CurScore;
    public Image? ScoreLine;
    public RawImage? ScoreLineTop;

    [NonSerializedMember]
    public int ScoreTargetNum;

    [NonSerializedMember]
    public float uvIndex;

    protected override void Awake()
    {
        World.SetSingleton(this);
        var level = PlayerPrefsManager.userData.CurRankLevel;
        ScoreTargetNum = Levels.Row(level + 1)?.score ?? 0;
        CurScore?.ReserveChars(WholeScore.MaxLength);
        ShowTarget();
        Texts.Changed += ShowTarget;
    }

    protected override void OnDestroy() => Texts.Changed -= ShowTarget;

    private void ShowTarget()
    {
        if (ScoreTarget is { IsAlive: true } target)
        {
            target.Value = Texts.Format("rank.target", ScoreTargetNum);
        }
    }

    // Opened right after creation, in the same call. A relived run keeps its flags and steering.
    public override void OnOpen(ViewOpenData? data)
    {
        _relived = data?.intParameter == ReliveOpen;
        if (!_relived)
        {
            ResetData();
        }

        ViewManager.Prepare(ViewType.PauseView);
    }

    private bool _relived;

    protected override void Start()
    {
        // A relived run goes on where it was: its score stays in place rather than sliding in again.
        if (!_relived)
        {
            UIIn();
        }

        if (ScoreLine is { IsAlive: true } line)
        {
            line.FillAmount = 0f;
        }
    }

    private long _shownScore = long.MinValue;

    protected override void Update()
    {
        var score = RunState.Current?.Score ?? 0f;
        var whole = WholeScore.Of(score);
        if (CurScore is { IsAlive: true } cur && whole != _shownScore)
        {
            // Formatted only when it changes, into the label's own buffer: a run makes no strings for it.
            _shownScore = whole;
            Span<char> digits = stackalloc char[WholeScore.MaxLength];
            cur.SetValue(digits[..WholeScore.Format(whole, digits)]);
        }

        var progress = ScoreTargetNum > 0 ? Math.Min(1f, score / ScoreTargetNum) : 1f;
        var fill = 0f;
        if (ScoreLine is { IsAlive: true } line)
        {
            // A fifth of the gap each frame, on purpose not scaled by frame time.
            fill = line.FillAmount + ((progress - line.FillAmount) * 0.2f);
            line.FillAmount = fill;
        }

        if (ScoreLineTop is { IsAlive: true } top)
        {
            // A size change costs the UI a layout pass: the easing bar resizes by visible steps,
            // and once it has all but arrived it takes the size it is heading for.
            var width = MathF.Abs(progress - fill) * LineWidth < 0.5f ? progress * LineWidth : fill * LineWidth;
            var shown = top.RectTransform.SizeDelta;
            if (MathF.Abs(shown.X - width) >= 0.25f || (width == progress * LineWidth && shown.X != width) || shown.Y != LineHeight)
            {
                top.RectTransform.SizeDelta = new Vector2(width, LineHeight);
            }

            top.UvRect = new Rect(uvIndex, 0f, fill, 1f);
        }

        uvIndex -= 0.0015f;
    }

    /// <summary>Arms a run: steering offset and tilt 0, no drag (the run's phase is its own).</summary>
    public void ResetData()
    {
        World.SetSingleton(this);
        RunExit.Arm();
    }

    public void UIIn()
    {
        if (Root is not { IsAlive: true } root)
        {
            return;
        }

        UiLayout.Settle(root);
        var y = root.Position.Y;
        root.Position += root.Up * 400f;
        root.TweenMoveY(y + 5f, 1f).SetEase(Ease.OutBack);
    }

    public void HideShouzhiSpine()
    {
    }
}
