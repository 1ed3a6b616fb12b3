/*
 * Holds the delayed and repeating calls of one world's components and runs them when their time
 * comes. Schedule resolves a method name to a delegate, or takes one ready made, and stores it
 * with an absolute due time on the world's clock; RunDue later takes the entries out and runs
 * them. Cancel and IsPending compare owner and name, so they treat both forms alike.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wobble.Engine;

/// <summary>Delayed calls of a component's own method by name; dropped with their component.</summary>
internal sealed class Invoker
{
    /// <summary>
    /// A failed search is cached as null too, so a wrong name is searched for once but logged on
    /// every attempt.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World _world;
    private readonly List<Entry> _entries = [];
    private long _nextSequence;

    public Invoker(World world) => _world = world;

    public void Schedule(Component component, string methodName, float delay, float repeatRate)
    {
        var method = Methods.GetOrAdd((component.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {component.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        Schedule(component, Bound(component, method), methodName, delay, repeatRate);
    }

    public void Schedule(Component component, Action action, string name, float delay, float repeatRate)
    {
        // A negative delay counts as 0, and even then the call waits for RunDue instead of running
        // here.
        var due = _world.Clock.TimeSinceStart + Math.Max(0f, delay);
        _entries.Add(new Entry(component, name, action, due, repeatRate, _nextSequence++));
    }

    // Each component's bound methods, made once: a character that dies in every run asks for the same call each time.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<MethodInfo, Action>> _bound = [];

    /// <summary>
    /// The weak table lets a component be collected even though its cached delegates refer back to
    /// it.
    /// </summary>
    private Action Bound(Component component, MethodInfo method)
    {
        var made = _bound.GetOrCreateValue(component);
        if (!made.TryGetValue(method, out var action))
        {
            action = method.CreateDelegate<Action>(component);
            made[method] = action;
        }

        return action;
    }

    public void Cancel(Component component, string? methodName)
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Owner, component) && (methodName is null || e.MethodName == methodName))
            {
                _entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Component component, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, component) && (methodName is null || e.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due, earliest first.</summary>
    public void RunDue()
    {
        var now = _world.Clock.TimeSinceStart + 1e-6;
        // Searches afresh each round because a callback may add or cancel entries; equal due times
        // run in the order scheduled.
        while (true)
        {
            var index = -1;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Due <= now && (index < 0 || e.Due < _entries[index].Due
                    || (e.Due == _entries[index].Due && e.Sequence < _entries[index].Sequence)))
                {
                    index = i;
                }
            }

            if (index < 0)
            {
                return;
            }

            var entry = _entries[index];
            _entries.RemoveAt(index);
            if (!entry.Owner.IsAlive)
            {
                continue;
            }

            if (entry.RepeatRate > 0f)
            {
                // Queued again before the call runs, so the callback can cancel its own
                // repetition. The next time counts from the old due time, not from now: due at 1.0
                // with rate 0.5, a late pass at 2.1 runs the calls for 1.0, 1.5 and 2.0, then
                // leaves 2.5 pending.
                _entries.Add(entry with { Due = entry.Due + entry.RepeatRate, Sequence = _nextSequence++ });
            }

            Callbacks.Run(entry.Action, entry.Owner, entry.MethodName);
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.BaseTypesKept)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from the most derived type upwards, so an override wins and private base methods
        // are still found.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }

        return null;
    }

    private readonly record struct Entry(Component Owner, string MethodName, Action Action, double Due, float RepeatRate, long Sequence);
}
