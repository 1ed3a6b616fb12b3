using Wobble.Engine;
using Wobble.Game.App;
using Wobble.Game.Progress;
using Wobble.Game.Ui;
using Wobble.Tests;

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
    public void The_games_lists_name_every_component_type_and_every_list_type_they_hold()
    {
        // What a scan of the assembly would find; a component left off the list could not be named
        // by a template, and a list type left off could not be made in the native release.
        Assert.Equal(NativeLists.ScannedComponents(typeof(WobbleGame).Assembly), WobbleGame.Components.Select(t => t.FullName!).Order(StringComparer.Ordinal));
        GameBoot.Register(new WobbleGame());
        Assert.Empty(NativeLists.UnlistedListTypes(WobbleGame.Components));
    }
}
