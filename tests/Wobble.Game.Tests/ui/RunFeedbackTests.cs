using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>What a run shows the player, in the real scene played through the pointer: the drag hint and the bites' pop-ups.</summary>
public sealed class RunFeedbackTests
{
    [Fact]
    public void The_drag_hint_shows_over_a_first_run_until_the_first_real_drag_and_not_after()
    {
        using var game = GameWorld.Boot();
        game.Seconds(1);
        game.TapScreen();
        game.Seconds(1.1f);
        var hint = Hint();
        var hand = hint.Hand!;
        // X is sampled before the next 0.3 s, so the later inequality shows that the hand moves,
        // not just that it is visible.
        var x = hand.LocalPosition.X;
        game.Seconds(0.3f);
        Assert.True(hint.Showing);
        Assert.NotEqual(x, hand.LocalPosition.X);

        // The run is under way; taps steer nothing and leave it up.
        game.Seconds(1f);
        Assert.True(game.Control.GameOpen);
        game.TapScreen();
        game.Seconds(0.5f);
        Assert.True(hint.Showing);

        game.Drag(new Vector2(-120, 0), 0.2f);
        Assert.False(hint.Showing);
        game.Drag(new Vector2(120, 0), 0.2f);
        game.Seconds(1f);
        Assert.False(hint.Showing);
    }

    /// <summary>A player who has dragged knows how: the hint goes though the drag came back and steered next to nothing.</summary>
    [Fact]
    public void The_drag_hint_leaves_once_a_drag_begins_even_one_that_steers_next_to_nothing()
    {
        using var game = GameWorld.Boot();
        game.Seconds(1);
        game.TapScreen();
        game.Seconds(2.5f);
        var hint = Hint();
        Assert.True(game.Control.GameOpen);
        Assert.True(hint.Showing);

        var from = new Vector2(270, 300);
        var offx = DoDragView.Instance!.Offx;
        // Out past the drag threshold and back to where the drag began, then held there.
        foreach (var x in (float[])[0f, 12f, 24f, 12f])
        {
            game.World.Input.SetPointer(from + new Vector2(x, 0), down: true);
            game.Step();
        }

        game.Seconds(1f);
        Assert.InRange(DoDragView.Instance!.Offx - offx, -0.1f, 0.1f);
        Assert.False(hint.Showing);
        game.World.Input.SetPointer(from + new Vector2(12, 0), down: false);
        game.Step();
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(7, 9, false)]
    public void The_drag_hint_is_for_the_first_two_levels(int current, int unlocked, bool shows)
    {
        using var game = GameWorld.Boot();
        // The save is written before the first second is stepped, and the two level numbers are
        // what varies between the cases.
        Prefs.SetString(
            PlayerPrefsManager.userDataKey,
            string.Create(CultureInfo.InvariantCulture, $$"""{"markDay":14,"isFirstLogin":false,"vitality":50,"lastGetVitalityTime":"2026-03-14 09:30:00","CurRankLevel":{{current}},"UnlockRankLevel":{{unlocked}}}"""));
        game.Seconds(1);
        game.TapScreen();
        game.Seconds(1.5f);

        Assert.Equal(shows, Hint().Showing);
    }

    [Fact]
    public void Each_bite_shows_the_points_it_added_rising_from_the_character_then_gone()
    {
        using var game = GameWorld.Boot();
        game.Seconds(1);
        game.TapScreen();
        var control = game.Control;

        // map_1's centre line runs into a fruit 58 units on.
        Assert.True(game.StepUntil(() => control.GetScore() > 0f, 10f), "the run met no fruit");
        // The score has just left zero, so the total equals this first bite's points and can be
        // used as the expected label.
        var popups = ScorePopups.Instance!;
        var shown = popups.Node.Children.Where(c => c.ActiveSelf).ToList();
        var label = Assert.Single(shown);
        Assert.Equal("+" + WholeScore.Text(control.GetScore()), label.GetComponent<Text>()!.Value);
        var start = label.Position;
        Assert.InRange(start.X, 0f, 540f);
        Assert.InRange(start.Y, 0f, 960f);

        game.Seconds(0.3f);
        Assert.True(label.Position.Y > start.Y + 20f, "the pop-up does not rise");
        game.Seconds(0.6f);
        Assert.False(label.ActiveSelf);
    }

    /// <summary>
    /// Inactive nodes are included so that a hidden hint is still found and Showing can be read as
    /// false.
    /// </summary>
    private static DragHint Hint() =>
        GameWorld.View<RankView>(ViewType.RankView)!.Node.GetComponentInChildren<DragHint>(includeInactive: true)!;
}
