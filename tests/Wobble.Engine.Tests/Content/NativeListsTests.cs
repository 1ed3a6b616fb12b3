using Wobble.Sandbox;
using Wobble.Tests;

namespace Wobble.Engine.Tests.Content;

// A native build knows only the types written out: one left off a list plays under `dotnet run`
// and fails in the release.
public class NativeListsTests
{
    public static TheoryData<string, Type[]> Lists => new()
    {
        { "engine", EngineComponents.All },
        { "sandbox", [.. new Sandboxes().ComponentTypes] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_component_type_is_listed_and_every_list_it_holds_is_known(string assembly, Type[] listed)
    {
        var scanned = NativeLists.ScannedComponents(listed[0].Assembly);
        Assert.Equal(scanned, listed.Select(t => t.FullName!).Order(StringComparer.Ordinal));
        Assert.True(NativeLists.UnlistedListTypes(listed).Count == 0, $"{assembly}: list types to add: {string.Join(", ", NativeLists.UnlistedListTypes(listed))}");
    }
}
