using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Wobble.Engine;

/// <summary>A list type templates fill (a <c>List&lt;T&gt;</c> member), with a way to make one without reflection.</summary>
public sealed record TemplateList(Type Type, Func<IList> Make)
{
    public static TemplateList Of<T>() => new(typeof(List<T>), static () => new List<T>());
}

/// <summary>
/// Makes the lists templates and copies fill. A native build cannot make a <c>List&lt;T&gt;</c> from
/// its type alone, so every list type a component or its data holds is listed once (the engine's
/// in <see cref="EngineComponents"/>, a game's in <see cref="IGame.ListTypes"/>); a test names any
/// that is missing.
/// </summary>
public static class TemplateLists
{
    private static readonly Dictionary<Type, Func<IList>> Makers = EngineComponents.Lists.ToDictionary(l => l.Type, l => l.Make);

    public static void Register(IEnumerable<TemplateList> lists)
    {
        lock (Makers)
        {
            foreach (var list in lists)
            {
                Makers[list.Type] = list.Make;
            }
        }
    }

    public static bool IsKnown(Type listType)
    {
        lock (Makers)
        {
            return Makers.ContainsKey(listType);
        }
    }

    /// <summary>A new empty list of <paramref name="listType"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only where code is compiled at run time (tests' own list types); a native build makes only listed types.")]
    public static IList New(Type listType)
    {
        Func<IList>? make;
        lock (Makers)
        {
            Makers.TryGetValue(listType, out make);
        }

        if (make is not null)
        {
            return make();
        }

        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
        {
            throw new NotSupportedException($"The list type '{listType}' is not listed for templates (TemplateList.Of).");
        }

        return (IList)Activator.CreateInstance(listType)!;
    }
}
