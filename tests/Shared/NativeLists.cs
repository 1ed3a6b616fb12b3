using System.Reflection;
using Wobble.Engine;

namespace Wobble.Tests;

/// <summary>
/// What a native build needs written out: every component type of an assembly on its list, and
/// every list type those components and their data hold known to <see cref="TemplateLists"/>.
/// </summary>
public static class NativeLists
{
    /// <summary>The concrete component types a scan of <paramref name="assembly"/> finds, by full name.</summary>
    public static IEnumerable<string> ScannedComponents(Assembly assembly) => assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => t.FullName!)
        .Order(StringComparer.Ordinal);

    /// <summary>The <c>List&lt;T&gt;</c> types held by members of <paramref name="components"/> or of the data they hold, that no list names.</summary>
    public static List<string> UnlistedListTypes(IEnumerable<Type> components)
    {
        var seen = new HashSet<Type>();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Type>(components);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (!seen.Add(type))
            {
                continue;
            }

            foreach (var member in ComponentTypes.Members(type).Values)
            {
                var held = ComponentTypes.MemberType(member);
                while (held.IsArray || (held.IsGenericType && held.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    if (!held.IsArray && !TemplateLists.IsKnown(held))
                    {
                        missing.Add(held.ToString());
                    }

                    held = held.IsArray ? held.GetElementType()! : held.GetGenericArguments()[0];
                }

                if (held.Assembly.GetName().Name!.StartsWith("Wobble", StringComparison.Ordinal) && !held.IsEnum
                    && !typeof(Component).IsAssignableFrom(held))
                {
                    pending.Push(held);
                }
            }
        }

        return [.. missing];
    }
}
