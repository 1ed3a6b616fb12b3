namespace Wobble.Game;

/// <summary>
/// The local date and time as the game sees it. Game code reads the clock only here, so tests
/// can set <see cref="Provider"/> and move time by hand.
/// </summary>
public static class GameClock
{
    /// <summary>The source of the current local time; the machine's clock unless a test replaces it.</summary>
    public static Func<DateTime> Provider { get; set; } = static () => DateTime.Now;

    public static DateTime Now => Provider();

    /// <summary>Puts the machine's clock back.</summary>
    public static void UseSystemClock() => Provider = static () => DateTime.Now;
}
