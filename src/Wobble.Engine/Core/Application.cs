namespace Wobble.Engine;

/// <summary>
/// The application settings and platform facts of the current game. Everything but
/// <see cref="DataPath"/> belongs to the current world: a new world starts with the defaults.
/// </summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 lets it run as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>Whether several touches are reported at once; the desktop has one pointer anyway.</summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Whether the game runs on an Android device. False on the desktop; tests may set it.</summary>
    public static bool IsAndroid
    {
        get => State.IsAndroid;
        set => State.IsAndroid = value;
    }

    /// <summary>Where the profile and the log are kept, for the whole process. Hosts set it from the command line.</summary>
    public static string DataPath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "wobble");

    /// <summary>
    /// Raised once when the game ends (window closed, frame count reached, <see cref="Quit"/>, or the
    /// process told to stop), before the store is saved, so a save asked for just now is kept.
    /// </summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Whether the host should end the game after this frame.</summary>
    public static bool QuitRequested
    {
        get => State.QuitRequested;
        set => State.QuitRequested = value;
    }

    /// <summary>
    /// Ends the game after this frame because of an error it cannot go on from (content that
    /// fails to load): logged once, in one line; the host ends the game as for a quit, and the
    /// executable reports it and exits 1. The first failure is the one kept.
    /// </summary>
    public static void Fail(Exception error, string? where = null)
    {
        var state = State;
        if (state.Failure is not null)
        {
            return;
        }

        state.Failure = error;
        state.QuitRequested = true;
        Log.Error(where is null ? $"{FailureLine}{error.Message}" : $"{FailureLine}{error.Message} (in {where})");
    }

    /// <summary>
    /// Something the player must hear about though the game goes on (progress brought back from a
    /// copy, say): logged as a warning, and the host prints it on the console as one line once the
    /// console is attached.
    /// </summary>
    public static void Tell(string line)
    {
        State.Told.Add(line);
        Log.Warning(line);
    }

    /// <summary>As <see cref="Tell"/>, for a line already logged where it happened.</summary>
    internal static void TellLogged(string line) => State.Told.Add(line);

    /// <summary>The lines given to <see cref="Tell"/> in this game, in order.</summary>
    public static IReadOnlyList<string> Told => State.Told;

    /// <summary>How the log line of <see cref="Fail"/> starts; a host that reports the failure itself leaves it out of the console.</summary>
    public const string FailureLine = "The game cannot go on: ";

    /// <summary>The error that ended this game (<see cref="Fail"/>), or none.</summary>
    public static Exception? Failure => State.Failure;

    internal static bool FailedIn(World world) => world.Slot<AppState>().Failure is not null;

    /// <summary>Why the game ended, once it has (one of <see cref="EndReasons"/>); none while it runs.</summary>
    public static string? EndReason => State.EndReason;

    private static AppState State => World.Current.Slot<AppState>();

    internal static void SetEndReason(World world, string reason) => world.Slot<AppState>().EndReason = reason;

    /// <summary>Hosts call this as a game begins: no quit pending, and the end notice not yet given.</summary>
    internal static void BeginRun(World world)
    {
        var state = world.Slot<AppState>();
        state.QuitRequested = false;
        state.QuittingRaised = false;
        state.EndReason = null;
    }

    internal static bool QuitRequestedIn(World world) => world.Slot<AppState>().QuitRequested;

    /// <summary>A stop signal arrives on another thread: it asks that world to quit.</summary>
    internal static void RequestQuit(World world) => world.Slot<AppState>().QuitRequested = true;

    /// <summary>Hosts call this as the game ends: raises <see cref="Quitting"/> once, then saves the store.</summary>
    internal static void EndRun(World world)
    {
        var state = world.Slot<AppState>();
        if (state.QuittingRaised)
        {
            return;
        }

        state.QuittingRaised = true;
        if (state.Quitting is { } handlers)
        {
            // Each handler on its own, so one failing save hook cannot stop the others or the store.
            foreach (var handler in handlers.GetInvocationList())
            {
                Callbacks.Run((Action)handler, null, "a quitting handler");
            }
        }

        TimeMarks.Mark("quit notice");

        if (Prefs.OpenIn(world) is { } store)
        {
            try
            {
                store.Save();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The store could not be saved: {ex.Message}");
            }
        }

        TimeMarks.Mark("store saved");
    }

    private sealed class AppState
    {
        private volatile bool _quitRequested;

        public int TargetFrameRate { get; set; } = -1;

        public bool MultiTouchEnabled { get; set; } = true;

        public bool IsAndroid { get; set; }

        // Set from a signal handler's thread.
        public bool QuitRequested
        {
            get => _quitRequested;
            set => _quitRequested = value;
        }

        public bool QuittingRaised { get; set; }

        public Exception? Failure { get; set; }

        public string? EndReason { get; set; }

        public Action? Quitting { get; set; }

        public List<string> Told { get; } = [];
    }

    /// <summary>The ways a game ends, as reports name them.</summary>
    public static class EndReasons
    {
        /// <summary>The host's frame count ran out.</summary>
        public const string Frames = "frames";

        /// <summary>The game asked to quit (a replay's end, a screenshot taken, <see cref="Quit"/>).</summary>
        public const string Quit = "quit";

        /// <summary>The player closed the window.</summary>
        public const string Window = "window";

        /// <summary>SIGTERM, SIGINT or SIGHUP.</summary>
        public const string Signal = "signal";

        /// <summary>An exception out of a frame.</summary>
        public const string Exception = "exception";
    }
}
