/*
 * Shows the score of the current run and plays the entrance once from Awake. When the tween
 * sequence ends it sets canPress, which ResultControl checks and clears so that one exit goes
 * through. The score is written on enable and again on a language change, so an open screen
 * follows the language.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

/// <summary>The result screen: the run's score and the entrance animation, which opens the press gate when done.</summary>
public class ResultView : BaseView
{
    public static ResultView? Instance => World.FindSingleton<ResultView>();

    public Text? scoreText;
    public Node? TopBar;
    public Node? ButtonBar;
    public Node? LightImage;

    /// <summary>Closed until the entrance animation has finished, 0.8 s after creation.</summary>
    [NonSerializedMember]
    public bool canPress;

    protected override void Awake()
    {
        World.SetSingleton(this);
        canPress = false;
        UIIn();
        Texts.Changed += ShowScore;
    }

    protected override void OnEnable() => ShowScore();

    /// <summary>
    /// Without this the event would keep calling a destroyed view.
    /// </summary>
    protected override void OnDestroy() => Texts.Changed -= ShowScore;

    private void ShowScore()
    {
        if (scoreText is { IsAlive: true } text)
        {
            // With no current run the score shows as 0.
            var score = RunState.Current?.Score ?? 0f;
            text.Value = Texts.Format("result.score", WholeScore.Of(score));
        }
    }

    public void UIIn()
    {
        foreach (var bar in (ReadOnlySpan<Node?>)[TopBar, ButtonBar])
        {
            if (bar is { IsAlive: true } b)
            {
                b.LocalScale = new Vector3(0f, 1f, 1f);
                b.TweenScaleX(1f, 0.5f);
            }
        }

        // Runs alongside the bar tweens, not after them: 0.6 s outlasts their 0.5 s, then the
        // light takes 0.2 s.
        var sequence = Tween.NewSequence(Node).AppendInterval(0.6f);
        if (LightImage is { IsAlive: true } light)
        {
            light.LocalScale = Vector3.Zero;
            sequence = sequence.Append(light.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        }
        else
        {
            // Matches the light's tween, so the gate opens at the same moment without a light.
            sequence = sequence.AppendInterval(0.2f);
        }

        sequence.AppendCallback(() => canPress = true);
    }
}
