using System.Globalization;
using System.Reflection;

namespace Wobble.Engine.UI;

/// <summary>
/// A call a template binds to an event: a public method of a component on <see cref="Target"/>,
/// found by name (and by component type name when given), with no argument or one argument
/// read from <see cref="Argument"/> (int, float, bool or string).
/// </summary>
public sealed class PersistentCall
{
    private Action<object?>? _call;
    private bool _resolved;

    public Node? Target { get; set; }

    /// <summary>Component type name on the target; empty: the first component with the method.</summary>
    public string Component { get; set; } = "";

    public string Method { get; set; } = "";

    /// <summary>The argument, as text, for a method of one parameter; empty for a method without.</summary>
    public string Argument { get; set; } = "";

    internal void Invoke(object? dynamicArgument)
    {
        if (!_resolved)
        {
            _resolved = true;
            _call = Resolve();
        }

        _call?.Invoke(dynamicArgument);
    }

    private Action<object?>? Resolve()
    {
        if (Target is not { IsAlive: true } target)
        {
            Log.Warning($"A UI event call to '{Method}' has no target.");
            return null;
        }

        foreach (var c in target.Components)
        {
            var type = c.GetType();
            if (Component.Length > 0 && type.Name != Component && type.FullName != Component)
            {
                continue;
            }

            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != Method)
                {
                    continue;
                }

                var parameters = m.GetParameters();
                if (parameters.Length == 0)
                {
                    var action = m.CreateDelegate<Action>(c);
                    return _ => action();
                }

                if (parameters.Length == 1)
                {
                    var p = parameters[0].ParameterType;
                    object?[] args = [Argument.Length > 0 ? Convert(Argument, p) : null];
                    var component = c;
                    return dynamic =>
                    {
                        args[0] = Argument.Length > 0 ? args[0] : dynamic is not null && p.IsInstanceOfType(dynamic) ? dynamic : Default(p);
                        m.Invoke(component, args);
                    };
                }
            }
        }

        Log.Warning($"A UI event call finds no public method '{Method}' on '{target.Name}'.");
        return null;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A value-type parameter of a UI event method is kept with its method: the component types keep their public methods.")]
    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static object? Convert(string text, Type t) => t == typeof(string) ? text
        : t == typeof(int) ? int.Parse(text, CultureInfo.InvariantCulture)
        : t == typeof(float) ? float.Parse(text, CultureInfo.InvariantCulture)
        : t == typeof(bool) ? bool.Parse(text)
        : throw new InvalidOperationException($"UI event arguments of type {t.Name} are not supported.");
}

/// <summary>An event with listeners added in code and calls bound in templates (<see cref="Calls"/>).</summary>
public class UiEvent
{
    // Replaced, never changed in place: a pass walks the listeners as they were when it began,
    // so one that adds or removes listeners (itself, most often) cannot make another miss its call.
    private Action[] _listeners = [];

    /// <summary>Calls bound in the template, run before the code listeners.</summary>
    public List<PersistentCall> Calls { get; set; } = [];

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener) => _listeners = Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Invoke()
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            Guard(Calls[i], null);
        }

        // Listeners added while invoking wait for the next time.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex)
            {
                Callbacks.Report(ex, "a UI event listener");
            }
        }
    }

    /// <summary>The listeners without the first one equal to <paramref name="listener"/>.</summary>
    internal static T[] Without<T>(T[] listeners, T listener)
        where T : Delegate
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var rest = new T[listeners.Length - 1];
        Array.Copy(listeners, rest, index);
        Array.Copy(listeners, index + 1, rest, index, rest.Length - index);
        return rest;
    }

    internal static void Guard(PersistentCall call, object? argument)
    {
        try
        {
            call.Invoke(argument);
        }
        catch (Exception ex)
        {
            Callbacks.Report(ex, $"UI event call '{call.Method}'");
        }
    }
}

/// <summary>An event with one argument; bound calls without an argument of their own get the event's.</summary>
public class UiEvent<T>
{
    // Replaced, never changed in place, as in UiEvent.
    private Action<T>[] _listeners = [];

    public List<PersistentCall> Calls { get; set; } = [];

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener) => _listeners = UiEvent.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            UiEvent.Guard(Calls[i], value);
        }

        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex)
            {
                Callbacks.Report(ex, "a UI event listener");
            }
        }
    }
}
