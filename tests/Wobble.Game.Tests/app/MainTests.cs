/*
 * Checks the start-up component against a game that is already running, and the game's component
 * list against its assembly. The first test boots a game and adds a second Main; the second needs
 * no world and works by reflection alone.
 */
using Wobble.Engine;

namespace Wobble.Game.Tests.app;

public sealed class MainTests
{
    [Fact]
    public void A_second_start_up_component_takes_its_impulse_source_and_starts_nothing_again()
    {
        using var game = GameWorld.Boot();
        game.Step();
        var second = new Node("SecondMain");
        var impulse = second.AddComponent<CameraImpulseSource>();
        var main = second.AddComponent<Main>();
        // A value the start-up would overwrite with 60, so that a repeated start shows.
        Application.TargetFrameRate = -1;
        game.Step();

        Assert.Same(impulse, main.MyInpulse);
        Assert.NotSame(main, Main.instance);
        Assert.Equal(-1, Application.TargetFrameRate);
        // A repeated start would also add another ViewManager, refill or reload the profile, or
        // open the menu twice.
        Assert.Single(game.World.Roots.SelectMany(n => n.GetComponentsInChildren<ViewManager>(includeInactive: true)));
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        Assert.Equal(1, GameWorld.View<MainView>(ViewType.MainView)!.openCount);
    }

    [Fact]
    public void The_games_component_list_names_every_component_type_of_the_game()
    {
        // What a scan of the assembly would find; a component left off the list could not be named by a template.
        var scanned = typeof(WobbleGame).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal);
        // Both sides are sorted, so the order of the list is free, but a missing, extra or doubled
        // entry fails.
        Assert.Equal(scanned, WobbleGame.Components.Select(t => t.FullName).Order(StringComparer.Ordinal));
    }
}
