using System.Runtime.CompilerServices;
using Wobble.Engine;
using Wobble.Game.App;

namespace Wobble.Game.Tests;

internal static class TestBoot
{
    // The test assembly boots like the executable: the game's component types and its own are named once.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        GameBoot.Register(new WobbleGame());
        ComponentTypes.Register(typeof(TestBoot).Assembly);
    }
}
