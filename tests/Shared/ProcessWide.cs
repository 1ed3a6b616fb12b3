namespace Wobble.Tests;

/// <summary>
/// Tests that change what every game in the process shares (the content folder, the resource
/// cache, the main-thread queue) run in this collection, alone; all others run side by side,
/// each with its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide content and threads";
}
