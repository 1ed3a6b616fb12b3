/*
 * Boots the game, parks the character on one fruit while the run is paused and checks that size
 * and score grow by that fruit's worth exactly once.
 */
using Wobble.Engine;
using Wobble.Game.Level;

namespace Wobble.Game.Tests.level;

public sealed class ShippedCourseContactTests
{
    [Fact]
    public void A_fruit_of_a_shipped_course_counts_once_though_its_pop_meets_the_character_again()
    {
        using var game = GameWorld.Boot();
        game.Step(5);
        var player = game.Player!;
        player.SetState(Player.State.Run);

        // Paused, the character stays where it is put: on the fruit, for the whole pop.
        game.Control.Enter(RunPhase.Reveal);
        var fruit = game.Control.Node.GetComponentsInChildren<Fruits>().First(f => f.Thickening > 0f);
        var before = player.CurThickening;
        var score = game.Control.GetScore();
        player.Node.Position = fruit.Node.Position;
        // Thirty steps keep the two overlapping long after the first contact, so a second count
        // would show in both sums below.
        game.Step(30);

        Assert.False(fruit.Node.ActiveSelf);
        Assert.Equal(before + fruit.Thickening, player.CurThickening, 4);
        Assert.Equal(score + fruit.Score, game.Control.GetScore(), 3);
    }
}
