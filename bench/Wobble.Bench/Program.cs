using System.Reflection;
using Wobble.Bench;

// Prints one figure per line as "name value unit". --quick runs short rounds, for CI and a first look.
// The render figure measures in a child process of its own.
if (args is [RenderBench.Option, var rounds])
{
    return RenderBench.Child(int.Parse(rounds, System.Globalization.CultureInfo.InvariantCulture));
}

var quick = args.Contains("--quick");

// --only NAME runs the benches whose class name holds NAME (e.g. --only Level), to look at one group.
var only = Array.IndexOf(args, "--only") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Where(t => only is null || t.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Order)
    .ThenBy(b => b.GetType().Name, StringComparer.Ordinal);

foreach (var bench in benches)
{
    foreach (var (name, value, unit) in bench.Run(quick))
    {
        Console.WriteLine(FormattableString.Invariant($"{name} {value:0.###} {unit}"));
        if (Goals.Line(name, value) is { } goal)
        {
            Console.WriteLine(goal);
        }
    }
}

return 0;
