using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// The local date and time as the game sees it. Game code reads the clock only here, so tests
/// can set <see cref="Provider"/> and move time by hand.
/// </summary>
public static class GameClock
{
    /// <summary>The current game's source of the local time; the machine's clock unless a test replaces it.</summary>
    public static Func<DateTime> Provider
    {
        get => World.CurrentOrNull?.Slot<Source>().Provider ?? SystemClock;
        set => World.Current.Slot<Source>().Provider = value;
    }

    public static DateTime Now => Provider();

    /// <summary>Puts the machine's clock back.</summary>
    public static void UseSystemClock() => Provider = SystemClock;

    private static DateTime SystemClock() => DateTime.Now;

    private sealed class Source
    {
        public Func<DateTime> Provider { get; set; } = SystemClock;
    }
}
