namespace Wobble.Engine;

/// <summary>
/// What every host does around its loop: starts the services, turns SIGTERM, SIGINT and SIGHUP
/// (its terminal closed) into a quit request (so the loop ends and the game saves instead of
/// dying), and on disposal names why the game ended (<see cref="Application.EndReason"/>), gives
/// the end notice (<see cref="Application.Quitting"/>), saves the store and ends the services.
/// </summary>
public sealed class HostLifetime : IDisposable
{
    private const string LoggedKey = "Wobble.Logged";

    private readonly World _world;
    private readonly IHostService[] _services;
    private string? _reason;
    private bool _ended;

    public HostLifetime(World world, IReadOnlyList<IHostService> services)
    {
        _world = world;
        _services = [.. services];
        World.Current = world;
        Application.BeginRun(world);
        StopSignals.Install();
        StopSignals.Target(world);

        foreach (var service in _services)
        {
            service.Start(world);
        }
    }

    /// <summary>Whether the loop should end now.</summary>
    public bool StopRequested => Application.QuitRequestedIn(_world) || Application.FailedIn(_world);

    /// <summary>The host's loop has ended by itself: its frames ran out (<c>"frames"</c>) or its window was closed (<c>"window"</c>).</summary>
    public void EndedBy(string reason) => _reason ??= reason;

    /// <summary>An exception is ending the session: logged (and so counted) here, before the end notice and the report.</summary>
    public void Fail(Exception ex)
    {
        _reason = Application.EndReasons.Exception;
        Log.Error($"{ex.GetType().Name} ended the session: {ex.Message}\n{ex.StackTrace}");
        ex.Data[LoggedKey] = true;
    }

    /// <summary>Whether <see cref="Fail"/> has logged <paramref name="ex"/> already.</summary>
    public static bool WasLogged(Exception ex) => ex.Data[LoggedKey] is true;

    public void BeforeFrame()
    {
        for (var i = 0; i < _services.Length; i++)
        {
            _services[i].BeforeFrame(_world);
        }
    }

    public void AfterFrame()
    {
        for (var i = 0; i < _services.Length; i++)
        {
            _services[i].AfterFrame(_world);
        }
    }

    public void Draw()
    {
        for (var i = 0; i < _services.Length; i++)
        {
            _services[i].Draw(_world);
        }
    }

    /// <summary>Ends the game: the end notice, the store's save, then the services in reverse order.</summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;

        World.Current = _world;
        // Content that failed to load ends the game as an error does, though it asked for a quit.
        Application.SetEndReason(_world, _reason == Application.EndReasons.Exception || Application.FailedIn(_world) ? Application.EndReasons.Exception
            : StopSignals.Received ? Application.EndReasons.Signal
            : StopRequested ? Application.EndReasons.Quit
            : _reason ?? Application.EndReasons.Frames);
        Application.EndRun(_world);

        // A signal from here on is still caught (the process keeps the handlers), only noted.
        StopSignals.Target(null);
        for (var i = _services.Length - 1; i >= 0; i--)
        {
            try
            {
                _services[i].End(_world);
            }
            catch (Exception ex)
            {
                Log.Error($"{ex.GetType().Name} while ending {_services[i].GetType().Name}: {ex.Message}");
            }
        }
    }
}
