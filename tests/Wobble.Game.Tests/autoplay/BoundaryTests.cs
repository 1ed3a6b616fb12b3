/*
 * Checks by reflection which assemblies refer to which: the instruments may use the engine and the
 * game, the game may not refer back, and it opens its internals to test assemblies alone.
 */
using System.Runtime.CompilerServices;
using Wobble.Game.App;
using Wobble.Game.Autoplay;

namespace Wobble.Game.Tests.autoplay;

public sealed class BoundaryTests
{
    [Fact]
    public void The_instruments_stand_on_the_engine_and_the_games_public_face_and_the_game_knows_nothing_of_them()
    {
        var instruments = typeof(AutoPlayer).Assembly;
        var game = typeof(WobbleGame).Assembly;
        Assert.Equal("Wobble.Autoplay", instruments.GetName().Name);
        Assert.Equal(
            ["Wobble.Engine", "Wobble.Game"],
            instruments.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("Wobble", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        // Nothing of the game's internals is open to them, and the game never reaches back.
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == "Wobble.Autoplay");
        // Assert.All passes on an empty sequence, so a game that grants no such access at all also
        // satisfies this check.
        Assert.All(
            game.GetCustomAttributes(typeof(InternalsVisibleToAttribute), false).Cast<InternalsVisibleToAttribute>(),
            a => Assert.EndsWith(".Tests", a.AssemblyName, StringComparison.Ordinal));
    }
}
