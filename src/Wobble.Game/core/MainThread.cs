using System.Collections.Concurrent;
using Wobble.Engine;

namespace Wobble.Game.Core;

/// <summary>
/// Work handed to the game's main thread from other threads (HTTP replies). The scheduler's
/// component drains it at the start of its per-frame step, so the work runs in the next frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    internal static int PendingCount => Queue.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame; the task ends when it has run.</summary>
    public static Task InvokeAsync(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Enqueue(() =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    /// <summary>Runs what is queued; called on the main thread once per frame.</summary>
    public static void RunPending()
    {
        // Only what was queued before this call: work queued while running waits for the next frame.
        for (var n = Queue.Count; n > 0 && Queue.TryDequeue(out var action); n--)
        {
            Callbacks.Run(action, null, "main-thread work");
        }
    }
}
