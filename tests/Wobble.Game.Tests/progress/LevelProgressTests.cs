using Wobble.Engine;
using Wobble.Game.Progress;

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

/// <summary>The command line's start level, for development: the real scene started on a chosen level.</summary>
public sealed class StartLevelTests
{
    [Theory]
    [InlineData(0, 7, 7, 7)]
    [InlineData(12, 7, 7, 13)]
    // Past the written levels the course is composed: the start goes there too.
    [InlineData(0, 99, 99, 99)]
    public void The_game_starts_on_the_chosen_level_unlocked_and_keeps_every_level_already_won(int unlockedBefore, int chosen, int current, int unlocked)
    {
        using var game = GameWorld.Boot();
        Prefs.SetString(PlayerPrefsManager.userDataKey, $$"""{"markDay":14,"isFirstLogin":false,"vitality":50,"lastGetVitalityTime":"2026-03-14 09:30:00","UnlockRankLevel":{{unlockedBefore}}}""");
        SceneArguments.Values = new Dictionary<string, string> { ["level"] = chosen.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        game.Seconds(1.5f);

        var user = PlayerPrefsManager.userData;
        Assert.Equal((current, unlocked), (user.CurRankLevel + 1, user.UnlockRankLevel + 1));
        Assert.Equal(current - 1, game.Control.GetCurLevel());
        game.Step(10);
        Assert.Equal(current - 1, game.StoredProfile()!.CurRankLevel);

        // The run it starts is on that level's course.
        game.TapScreen();
        game.Seconds(2.5f);
        Assert.True(game.Control.GameOpen);
        Assert.Equal(current - 1, game.Control.GetCurLevel());
    }
}
