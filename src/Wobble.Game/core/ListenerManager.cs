using Wobble.Engine;

namespace Wobble.Game.Core;

/// <summary>
/// The current game's event bus. Each code holds one immutable multicast delegate, so a trigger
/// keeps calling the list it started with even when a listener adds or removes listeners.
/// Mistakes (removing from an unknown code, mixing listener kinds) throw to the caller.
/// </summary>
public static class ListenerManager
{
    private static Dictionary<GEventType, Delegate?> m_Events => World.Current.Slot<Table>().Events;

    public static void Add(GEventType eventType, Action<GEventData?> listener) => AddListener(eventType, listener);

    public static void Remove(GEventType eventType, Action<GEventData?> listener) => RemoveListener(eventType, listener);

    /// <summary>Calls every listener of the code with <paramref name="data"/>; returns how many were called.</summary>
    public static int Trigger(GEventType eventType, GEventData? data)
    {
        if (!m_Events.TryGetValue(eventType, out var d))
        {
            return 0;
        }

        if (d is not Action<GEventData?> callback)
        {
            throw new InvalidOperationException($"广播事件错误：事件{eventType}对应委托具有不同的类型");
        }

        var count = CountOf(callback);
        callback(data);
        return count;
    }

    /// <summary>Calls every listener of the code with an empty payload.</summary>
    public static int Trigger(GEventType eventType)
    {
        if (!m_Events.TryGetValue(eventType, out var d))
        {
            return 0;
        }

        if (d is not Action<GEventData?> callback)
        {
            throw new InvalidOperationException($"事件错误：事件{eventType}对应委托具有不同的类型");
        }

        var count = CountOf(callback);
        callback(null);
        return count;
    }

    // The kind checks below are written against any delegate so they hold for every listener kind.
    internal static void AddListener(GEventType eventType, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        OnListenerAdding(eventType, listener);
        m_Events[eventType] = Delegate.Combine(m_Events[eventType], listener);
    }

    internal static void RemoveListener(GEventType eventType, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        OnListenerRemoving(eventType, listener);
        m_Events[eventType] = Delegate.Remove(m_Events[eventType], listener);
        OnListenerRemoved(eventType);
    }

    /// <summary>Forgets every listener (tests start from an empty table).</summary>
    internal static bool HasEntry(GEventType eventType) => m_Events.ContainsKey(eventType);

    private static void OnListenerAdding(GEventType eventType, Delegate listener)
    {
        if (!m_Events.TryGetValue(eventType, out var d))
        {
            m_Events[eventType] = d = null;
        }

        if (d is not null && d.GetType() != listener.GetType())
        {
            throw new InvalidOperationException(
                $"尝试为事件{eventType}添加不同类型的委托，当前事件所对应的委托是{KindName(d.GetType())}，要添加的委托类型为{KindName(listener.GetType())}");
        }
    }

    private static void OnListenerRemoving(GEventType eventType, Delegate listener)
    {
        if (!m_Events.TryGetValue(eventType, out var d))
        {
            throw new InvalidOperationException($"移除监听错误：没有事件码{eventType}");
        }

        if (d is null)
        {
            throw new InvalidOperationException($"移除监听错误：事件{eventType}没有对应的委托");
        }

        if (d.GetType() != listener.GetType())
        {
            throw new InvalidOperationException(
                $"移除监听错误：尝试为事件{eventType}移除不同类型的委托，当前委托类型为{KindName(d.GetType())}，要移除的委托类型为{KindName(listener.GetType())}");
        }
    }

    private static void OnListenerRemoved(GEventType eventType)
    {
        if (m_Events.TryGetValue(eventType, out var d) && d is null)
        {
            m_Events.Remove(eventType);
        }
    }

    private static int CountOf(Delegate d)
    {
        var count = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(d))
        {
            count++;
        }

        return count;
    }

    /// <summary>A delegate type as C# writes it, e.g. Action&lt;GEventData&gt;.</summary>
    internal static string KindName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(KindName)) + ">";
    }

    private sealed class Table
    {
        public readonly Dictionary<GEventType, Delegate?> Events = [];
    }
}
