using System.Runtime.InteropServices;

namespace Wobble.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP for the whole process, from its first moment to its last: each one
/// asks the running game to quit, so it ends saved and reported. Held by the process, not by one
/// host, so a signal during start-up or a second one while the game is ending never falls back to
/// the system's default, which kills the process on the spot.
/// </summary>
public static class StopSignals
{
    private static readonly object Gate = new();
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static World? _target;
    private static volatile bool _received;

    /// <summary>Whether a stop signal has come since the process began.</summary>
    public static bool Received => _received;

    /// <summary>Takes the three signals over for the rest of the process; a second call does nothing.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (Registrations.Count > 0)
            {
                return;
            }

            foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
            {
                try
                {
                    Registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
                }
                catch (PlatformNotSupportedException)
                {
                    // Nothing to catch on this platform; closing the window still ends cleanly.
                }
            }
        }
    }

    /// <summary>
    /// The game a signal stops from now on (none: a signal is only noted). A signal that came
    /// before it was set stops it at once.
    /// </summary>
    internal static void Target(World? world)
    {
        lock (Gate)
        {
            _target = world;
            if (world is not null && _received)
            {
                Application.RequestQuit(world);
            }
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive: the loop sees the request after this frame and ends the game properly.
        context.Cancel = true;
        lock (Gate)
        {
            _received = true;
            if (_target is { } world)
            {
                Application.RequestQuit(world);
            }
        }
    }
}
