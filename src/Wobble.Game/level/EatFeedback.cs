using System.Numerics;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Ui;

namespace Wobble.Game.Level;

/// <summary>What a bite shows and sounds like: the fruit's pop, the score pop-up and the bite's sound.</summary>
public static class EatFeedback
{
    /// <summary>How far the fruit swells on the bite, as a share of its own scale.</summary>
    public const float PopSwell = 1.25f;

    public const float PopSeconds = 0.2f;

    /// <summary>
    /// A small punch of the fruit's own size, then it shrinks into the character and goes: a big
    /// fruit's swell would stand between the camera and the character.
    /// </summary>
    public static void Pop(Node fruit, Fruits eaten)
    {
        var own = fruit.LocalScale;
        Action hide;
        if (ReferenceEquals(eaten.Node, fruit))
        {
            // The fruit's own hider, made once: a bite in a run allocates nothing.
            eaten.ScaleBeforePop = own;
            hide = eaten.Hide;
        }
        else
        {
            hide = HideAtScale(fruit, own);
        }

        Tween.NewSequence(fruit)
            .Append(fruit.TweenScale(own * PopSwell, PopSeconds * 0.25f).SetEase(Ease.OutQuad))
            .Append(fruit.TweenScale(Vector3.Zero, PopSeconds * 0.75f).SetEase(Ease.InQuad))
            .OnComplete(hide);
    }

    // Apart from Pop, whose own path would otherwise make this closure at every bite.
    private static Action HideAtScale(Node fruit, Vector3 scale) => () =>
    {
        fruit.SetActive(false);
        fruit.LocalScale = scale;
    };

    /// <summary>
    /// The pop-up of the score the bite added, as the score line shows it (whole before and after,
    /// so the pop-ups add up to the line), and the sound of a growing or a shrinking bite.
    /// </summary>
    public static void Announce(Node character, Fruits fruit, float scoreBefore, float scoreAfter)
    {
        var grows = fruit.Thickening > 0f;
        ScorePopups.Instance?.Show(WholeScore.Of(scoreAfter) - WholeScore.Of(scoreBefore), grows, character);
        AudioManager.instance?.PlaySound(grows ? SoundData.EatFoodSound : SoundData.EatShrinkSound);
    }
}
