using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game;

/// <summary>What a bite shows and sounds like: the fruit's pop, the score pop-up and the bite's sound.</summary>
public static class EatFeedback
{
    /// <summary>The pop's swell as a share of the fruit's own scale: it peaks at 1.6 times its size.</summary>
    public const float PopStrength = 0.6f;

    public const float PopSeconds = 0.2f;

    /// <summary>A small punch of the fruit's own scale, then the fruit goes.</summary>
    public static void Pop(Node fruit)
    {
        Tween.NewSequence(fruit)
            .Append(fruit.TweenPunchScale(fruit.LocalScale * PopStrength, PopSeconds, 10, 1f))
            .OnComplete(() => fruit.SetActive(false));
    }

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
