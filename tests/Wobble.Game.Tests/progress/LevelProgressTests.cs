/*
 * Tables the unlock rule: winning level 15 with 2 unlocked gives just 3, replaying 4 with 5
 * unlocked keeps 5, and 19 is the ceiling.
 */
namespace Wobble.Game.Tests.progress;

public sealed class LevelProgressTests
{
    [Theory]
    [InlineData(3, 3, 19, 4)]
    [InlineData(5, 2, 19, 5)]
    [InlineData(5, 4, 19, 5)]
    [InlineData(5, 5, 19, 6)]
    [InlineData(19, 19, 19, 19)]
    [InlineData(2, 15, 19, 3)]
    public void A_win_unlocks_the_level_after_the_one_played_and_never_more_than_one_past_the_highest(int unlocked, int played, int last, int after) =>
        Assert.Equal(after, LevelProgress.UnlockAfterWin(unlocked, played, last));
}
