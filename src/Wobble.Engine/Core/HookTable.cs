/*
 * Works out by reflection which hook methods a component class declares and returns them as a bit
 * mask. Component.Attach asks For, which scans a type on first request and afterwards answers from
 * a cache shared by all worlds. Each flag's name is also the method name searched for, so flag and
 * hook must be spelled alike.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wobble.Engine;

/// <summary>The lifecycle and event hooks a component type overrides.</summary>
[Flags]
public enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    FixedUpdate = 1 << 5,
    LateUpdate = 1 << 6,
    OnDestroy = 1 << 7,
    OnCollisionEnter = 1 << 8,
    OnCollisionStay = 1 << 9,
    OnCollisionExit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerExit = 1 << 12,
}

/// <summary>Finds, once per type, which hooks it overrides, so the world calls only those.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Scan);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.BaseTypesKept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    private static HookMask Scan(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var mask = HookMask.None;
        foreach (var hook in Enum.GetValues<HookMask>())
        {
            if (hook == HookMask.None)
            {
                continue;
            }

            var name = hook.ToString();
            // The walk stops short of Component, whose own empty hooks would otherwise set the
            // flags for every type.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                // DeclaredOnly at each level also finds private methods of base classes, which a
                // lookup on the derived type omits.
                if (t.GetMethods(flags | BindingFlags.DeclaredOnly).Any(m => m.Name == name))
                {
                    mask |= hook;
                    break;
                }
            }
        }

        return mask;
    }
}
