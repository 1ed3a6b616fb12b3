using System.Reflection;
using Wobble.Engine;

namespace Wobble.Game.App;

/// <summary>An activity of the Android host that the game can call by method name.</summary>
public interface IAndroidActivity
{
    /// <summary>Calls the activity's method <paramref name="methodName"/>; returns at once.</summary>
    void Call(string methodName, params object[] args);
}

/// <summary>
/// The game's bridge to an Android host: the host's current activity (none on the desktop) and
/// the way back, a text message to the components of a named scene node. The desktop has no
/// host; tests and an embedding host set <see cref="CurrentActivity"/> for the current game.
/// </summary>
public static class AndroidBridge
{
    /// <summary>Supplies the host's current activity, or none when there is no host.</summary>
    public static Func<IAndroidActivity?> CurrentActivity
    {
        get => World.Current.Slot<Host>().CurrentActivity;
        set => World.Current.Slot<Host>().CurrentActivity = value;
    }

    /// <summary>The host's current activity, or none.</summary>
    public static IAndroidActivity? GetCurrentActivity() => CurrentActivity();

    /// <summary>
    /// Delivers a host message on the main thread: calls the method <paramref name="methodName"/>
    /// taking one text on every component of the first active node named <paramref name="nodeName"/>.
    /// Returns false when no such node or method exists.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    public static bool SendMessage(string nodeName, string methodName, string message)
    {
        var node = Find(World.Current.Roots, nodeName);
        if (node is null)
        {
            Log.Warning($"Host message {methodName}: there is no active node named '{nodeName}'.");
            return false;
        }

        var delivered = false;
        foreach (var component in node.Components.ToArray())
        {
            var method = component.GetType().GetMethod(
                methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
            if (method is null || !component.IsAlive)
            {
                continue;
            }

            delivered = true;
            try
            {
                method.Invoke(component, [message]);
            }
            catch (TargetInvocationException ex)
            {
                Callbacks.Report(ex, component, methodName);
            }
        }

        if (!delivered)
        {
            Log.Warning($"Host message {methodName}: nothing on '{nodeName}' receives it.");
        }

        return delivered;
    }

    private static Node? Find(IReadOnlyList<Node> nodes, string name)
    {
        foreach (var node in nodes)
        {
            if (!node.ActiveSelf || !node.IsAlive)
            {
                continue;
            }

            if (node.Name == name)
            {
                return node;
            }

            if (Find(node.Children, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class Host
    {
        public Func<IAndroidActivity?> CurrentActivity { get; set; } = static () => null;
    }
}
