using System.Reflection;

namespace Wobble.Engine;

/// <summary>
/// The one guard around game callbacks (component hooks, contact reports, UI events, tweens,
/// routines, delayed calls, scheduled jobs): an exception out of one is logged as an error, the
/// same way everywhere, and the frame goes on, so one faulty callback cannot stop the others.
/// Content that fails to load ends the game after the frame instead (<see cref="Application.Fail"/>).
/// </summary>
public static class Callbacks
{
    /// <summary>Runs <paramref name="action"/>; returns false and logs when it threw.</summary>
    public static bool Run(Action action, object? owner, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex)
        {
            Report(ex, owner, what);
            return false;
        }
    }

    /// <summary>Logs an exception that came out of the callback <paramref name="what"/> of <paramref name="owner"/>.</summary>
    public static void Report(Exception ex, object? owner, object what) =>
        Report(ex, owner is null ? what.ToString() ?? "" : $"{owner}.{what}");

    /// <summary>Logs an exception that came out of the callback described by <paramref name="where"/>.</summary>
    public static void Report(Exception ex, string where)
    {
        // A call made by reflection (a bound UI call, a host message) reports what it called.
        var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;

        // Damaged content is no fault of the callback: the game cannot go on broken, so it ends,
        // saying which file in one line rather than with a stack.
        if (inner is ContentException)
        {
            Application.Fail(inner, where);
            return;
        }

        Log.Error($"{inner.GetType().Name} in {where}: {inner.Message}\n{inner.StackTrace}");
    }
}
