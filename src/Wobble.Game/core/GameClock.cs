using Wobble.Engine;

namespace Wobble.Game.Core;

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

    private static DateTime SystemClock() => LocalClock.Now();

    /// <summary>
    /// The machine's local time from a UTC read: the time zone's offset is looked up once per
    /// quarter of an hour (time zones change their offsets only on such boundaries), since the
    /// day check and the vitality tick read the clock several times a second.
    /// </summary>
    internal static class LocalClock
    {
        private static readonly TimeSpan Quarter = TimeSpan.FromMinutes(15);
        private static readonly Lock Gate = new();
        private static long _validUntilTicks;
        private static TimeSpan _offset;

        public static DateTime Now()
        {
            DateTime utc;
            try
            {
                utc = DateTime.UtcNow;
            }
            catch (ArgumentOutOfRangeException)
            {
                // A system clock past what a date can hold: the last moment there is.
                return DateTime.MaxValue;
            }

            TimeSpan offset;
            lock (Gate)
            {
                // Also when the clock was set back past the start of the quarter.
                if (utc.Ticks >= _validUntilTicks || utc.Ticks < _validUntilTicks - Quarter.Ticks)
                {
                    _offset = TimeZoneInfo.Local.GetUtcOffset(utc);
                    _validUntilTicks = (utc.Ticks / Quarter.Ticks * Quarter.Ticks) + Quarter.Ticks;
                }

                offset = _offset;
            }

            return ToLocal(utc, offset);
        }

        /// <summary>The local time of <paramref name="utc"/>, kept inside the dates there are (a clock at the end of year 9999 ahead of UTC).</summary>
        internal static DateTime ToLocal(DateTime utc, TimeSpan offset) =>
            new(Math.Clamp(utc.Ticks + offset.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
    }

    private sealed class Source
    {
        public Func<DateTime> Provider { get; set; } = SystemClock;
    }
}
