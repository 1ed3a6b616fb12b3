using System.Reflection;

namespace Wobble.Engine;

/// <summary>Marks a non-public field that templates may set, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Marks a public field or property that templates must not set or write.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedMemberAttribute : Attribute;

/// <summary>
/// Finds component types by the names templates use, and the members templates may set. It
/// knows the engine's own types; a game adds its own once at boot (<see cref="GameBoot"/>).
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, MemberInfo>> MembersByType = [];
    private static readonly Dictionary<string, List<Type>> ByName = Scan(EngineComponents.All);

    /// <summary>Makes <paramref name="types"/> known by their simple and full names; types that are not components are skipped.</summary>
    public static void Register(IEnumerable<Type> types)
    {
        var found = Scan(types);
        lock (Gate)
        {
            foreach (var (name, list) in found)
            {
                foreach (var type in list)
                {
                    Add(ByName, name, type);
                }
            }
        }
    }

    /// <summary>Makes every component type of <paramref name="assembly"/> known (test assemblies; a game lists its types).</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Finds types by scanning; a native build keeps only the types a list names.")]
    public static void Register(Assembly assembly) => Register(TypesOf(assembly));

    /// <summary>The component type for a simple or full class name, or an error text.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2073", Justification = Reflected.BaseTypesKept)]
    [return: System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Reflected.Members)]
    public static Type? Find(string name, out string? error)
    {
        error = null;
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var types))
            {
                error = $"unknown component type '{name}'";
                return null;
            }

            if (types.Count > 1)
            {
                error = $"component type '{name}' is ambiguous ({string.Join(", ", types.Select(t => t.FullName))}): use the full name";
                return null;
            }

            return types[0];
        }
    }

    /// <summary>The fields and properties of a type that templates may set, by name.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.BaseTypesKept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    public static IReadOnlyDictionary<string, MemberInfo> Members(Type type)
    {
        lock (Gate)
        {
            if (MembersByType.TryGetValue(type, out var found))
            {
                return found;
            }

            var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var field in t.GetFields(flags))
                {
                    var settable = (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)))
                        && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedMemberAttribute))
                        && !field.Name.Contains('<');
                    if (settable)
                    {
                        members.TryAdd(field.Name, field);
                    }
                }

                foreach (var property in t.GetProperties(flags))
                {
                    var settable = property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true }
                        && property.GetIndexParameters().Length == 0
                        && !property.IsDefined(typeof(NonSerializedMemberAttribute));
                    if (settable)
                    {
                        members.TryAdd(property.Name, property);
                    }
                }
            }

            MembersByType[type] = members;
            return members;
        }
    }

    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("not a field or property", nameof(member)),
    };

    public static void SetValue(MemberInfo member, object target, object? value)
    {
        var setter = Setters.GetOrAdd(member, static m => new Setter(m));
        setter.Set(target, value);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MemberInfo, Setter> Setters = new();

    /// <summary>
    /// Sets one member: by reflection for its first uses, then by a compiled setter, since a course
    /// sets the same members on hundreds of nodes each load and compiling costs more than a few uses.
    /// </summary>
    private sealed class Setter(MemberInfo member)
    {
        private readonly MemberInfo member = member;
        private const int UsesBeforeCompiling = 8;
        private volatile Action<object, object?>? _compiled;
        private int _uses;

        public void Set(object target, object? value)
        {
            // Null into a value type sets its default by reflection; the compiled form would throw.
            if (_compiled is { } compiled && value is not null)
            {
                // Failing the way reflection fails, which the template reports from.
                try
                {
                    compiled(target, value);
                }
                catch (InvalidCastException ex)
                {
                    throw new ArgumentException(ex.Message, ex);
                }
                catch (Exception ex)
                {
                    throw new TargetInvocationException(ex);
                }

                return;
            }

            // Compiled aside: the frame that loads goes on by reflection meanwhile.
            if (Interlocked.Increment(ref _uses) == UsesBeforeCompiling)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static setter => setter._compiled = TryCompile(setter.member), this, preferLocal: false);
            }

            switch (member)
            {
                case FieldInfo f:
                    f.SetValue(target, value);
                    break;
                case PropertyInfo p:
                    p.SetValue(target, value);
                    break;
            }
        }

        // A member that cannot be compiled stays with reflection.
        private static Action<object, object?>? TryCompile(MemberInfo member)
        {
            try
            {
                return Compile(member);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return null;
            }
        }

        private static Action<object, object?>? Compile(MemberInfo member)
        {
            var declaring = member.DeclaringType;
            if (declaring is null || declaring.IsValueType || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            {
                return null;
            }

            var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
            var value = System.Linq.Expressions.Expression.Parameter(typeof(object), "value");
            var typed = System.Linq.Expressions.Expression.Convert(target, declaring);
            var access = System.Linq.Expressions.Expression.MakeMemberAccess(typed, member);
            var cast = System.Linq.Expressions.Expression.Convert(value, MemberType(member));
            var assign = System.Linq.Expressions.Expression.Assign(access, cast);
            return System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
        }
    }

    public static object? GetValue(MemberInfo member, object target) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Scans an assembly.")]
    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.Where(t => t is not null).Cast<Type>()];
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    private static Dictionary<string, List<Type>> Scan(IEnumerable<Type> types)
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (!type.IsAbstract && typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                Add(map, type.Name, type);
                if (type.FullName is { } full && full != type.Name)
                {
                    Add(map, full.Replace('+', '.'), type);
                }
            }
        }

        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
