/*
 * Checks through tables of cases how a float score becomes the whole number and text shown, and
 * how a change gets its sign.
 */
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

/// <summary>Scores as the player sees them: whole, cut towards zero, the float sums' hair forgiven.</summary>
public sealed class WholeScoreTests
{
    /// <summary>
    /// 47.249996 is cut to 47, but 29.999998, one float step below 30, counts as 30. Beyond the
    /// range of long the result stops at its ends, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0L, "0")]
    [InlineData(12.9f, 12L, "12")]
    [InlineData(47.249996f, 47L, "47")]
    [InlineData(92.399994f, 92L, "92")]
    [InlineData(29.999998f, 30L, "30")]
    [InlineData(479.9f, 479L, "479")]
    [InlineData(-0.4f, 0L, "0")]
    [InlineData(-12.9f, -12L, "-12")]
    [InlineData(-29.999998f, -30L, "-30")]
    [InlineData(16777216f, 16777216L, "16777216")]
    [InlineData(123456792f, 123456792L, "123456792")]
    [InlineData(3.4e38f, long.MaxValue, "9223372036854775807")]
    [InlineData(float.PositiveInfinity, long.MaxValue, "9223372036854775807")]
    [InlineData(float.NegativeInfinity, long.MinValue, "-9223372036854775808")]
    [InlineData(float.NaN, 0L, "0")]
    public void A_score_shows_as_one_whole_number(float score, long whole, string text)
    {
        Assert.Equal(whole, WholeScore.Of(score));
        Assert.Equal(text, WholeScore.Text(score));
    }

    /// <summary>
    /// Losses carry U+2212, not the hyphen; long.MinValue has no positive counterpart, so negating
    /// it would overflow.
    /// </summary>
    [Theory]
    [InlineData(15L, "+15")]
    [InlineData(0L, "+0")]
    [InlineData(-8L, "\u22128")]
    [InlineData(long.MinValue, "\u22129223372036854775808")]
    public void A_pop_up_shows_the_change_with_its_sign(long change, string text) =>
        Assert.Equal(text, WholeScore.Signed(change));
}
