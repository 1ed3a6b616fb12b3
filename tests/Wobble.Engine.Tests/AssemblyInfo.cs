using System.Runtime.CompilerServices;
using Wobble.Sandbox;

namespace Wobble.Engine.Tests;

internal static class TestBoot
{
    // The test assembly boots like the executable: its own component types and the demo scenes' are named once.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentTypes.Register(typeof(TestBoot).Assembly);
        GameBoot.Register(new Sandboxes());
    }
}
