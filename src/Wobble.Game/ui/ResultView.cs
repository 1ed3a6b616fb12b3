/*
 * Shows the finished run's score and plays the entrance that decides when the screen may be left.
 * Awake builds the extra daily label if a daily course is on, starts the animation and subscribes
 * to language changes; ShowScore then writes the labels on enabling and after each such change.
 * The animation's last step sets canPress, which ResultControl checks before it takes an exit.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>The result screen: the run's score and the entrance animation, which opens the press gate when done.</summary>
public class ResultView : BaseView
{
    public static ResultView? Instance => World.FindSingleton<ResultView>();

    public Text? scoreText;
    public Node? TopBar;
    public Node? ButtonBar;
    public Node? LightImage;

    /// <summary>After the daily course: the day's best score, over the caption.</summary>
    [NonSerializedMember]
    public Text? dailyBestText;

    /// <summary>Closed until the entrance animation has finished, 0.8 s after creation.</summary>
    [NonSerializedMember]
    public bool canPress;

    protected override void Awake()
    {
        World.SetSingleton(this);
        canPress = false;
        if (DailyCourse.IsOn && scoreText is { IsAlive: true } score && score.Node.Parent is { } panel)
        {
            // A line in the score's own look, smaller, above the caption.
            var line = score.Node.Clone(panel);
            line.Name = "DailyBest";
            dailyBestText = line.GetComponent<Text>();
            // Half the score's font size, but at least 1.
            dailyBestText!.FontSize = Math.Max(1, score.FontSize / 2);
            if (line.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, 70f);
                rect.AnchoredPosition = new Vector2(0f, 190f);
            }
        }

        UIIn();
        Texts.Changed += ShowScore;
    }

    protected override void OnEnable() => ShowScore();

    /// <summary>
    /// Texts.Changed would otherwise keep calling this view after it is destroyed.
    /// </summary>
    protected override void OnDestroy() => Texts.Changed -= ShowScore;

    private void ShowScore()
    {
        if (scoreText is { IsAlive: true } text)
        {
            var score = RunState.Current?.Score ?? 0f;
            // ResultSummary.Shortfall uses the same whole-number conversion, so the score and the
            // points lacked agree.
            text.Value = Texts.Format("result.score", WholeScore.Of(score));
        }

        if (dailyBestText is { IsAlive: true } best && DailyCourse.Day is { } day)
        {
            best.Value = Texts.Format("result.daily_best", DailyCourse.BestOf(PlayerPrefsManager.userData, day));
        }
    }

    public void UIIn()
    {
        foreach (var bar in (ReadOnlySpan<Node?>)[TopBar, ButtonBar])
        {
            if (bar is { IsAlive: true } b)
            {
                // Starts at no width, so the tween opens the bar sideways over 0.5 s, before the
                // light's turn at 0.6 s.
                b.LocalScale = new Vector3(0f, 1f, 1f);
                b.TweenScaleX(1f, 0.5f);
            }
        }

        var sequence = Tween.NewSequence(Node).AppendInterval(0.6f);
        if (LightImage is { IsAlive: true } light)
        {
            light.LocalScale = Vector3.Zero;
            sequence = sequence.Append(light.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        }
        else
        {
            // Stands in for the light's 0.2 s tween, so the gate opens at 0.6 + 0.2 = 0.8 s either
            // way.
            sequence = sequence.AppendInterval(0.2f);
        }

        // Must stay last in the sequence: until it runs, ResultControl.TakePress refuses next
        // level, retry and relive.
        sequence.AppendCallback(() => canPress = true);
    }
}
