using System.Globalization;
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Progress;

/// <summary>
/// Vitality: one point per span of real minutes up to the maximum, also while the game was closed.
/// The level root holds the two settings and runs the tick; the points are the profile's.
/// </summary>
public static class Vitality
{
    /// <summary>How the time of the last grant is written: one form whatever the machine's locale.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Full width of the vitality bar.</summary>
    public const float BarWidth = 135f;

    /// <summary>The main view's read-out while it is open (it sets and clears this); none otherwise.</summary>
    public static IVitalityDisplay? Display
    {
        get => World.Current.Slot<Shown>().Value;
        set => World.Current.Slot<Shown>().Value = value;
    }

    /// <summary>A new profile's full stock; the clamp turns the grant into the maximum.</summary>
    public static void FirstStart()
    {
        if (PlayerPrefsManager.userData.isFirstLogin)
        {
            PlayerPrefsManager.SetIsFirstLogin(false);
            PlayerPrefsManager.userData.lastGetVitalityTime = FormatTime(GameClock.Now);
            PlayerPrefsManager.AddVitality(9999);
            PlayerPrefsManager.Save();
        }
    }

    /// <summary>Grants what has accrued since the last grant and refreshes the read-out.</summary>
    public static void Tick(int maxVitality, int spanMinutes)
    {
        var user = PlayerPrefsManager.userData;
        var now = GameClock.Now;
        var last = LastGrantTime(user, now);
        var elapsed = (now - last).TotalSeconds;
        var span = Math.Max(1, spanMinutes);
        if (elapsed / 60d >= spanMinutes)
        {
            // Time beyond whole spans is dropped: the clock restarts at this grant.
            user.lastGetVitalityTime = FormatTime(now);
            last = ReadTime(user.lastGetVitalityTime) ?? now;
            PlayerPrefsManager.AddVitality((int)Math.Min(int.MaxValue, (long)elapsed / (span * 60L)));
            elapsed = (now - last).TotalSeconds;
        }

        if (Display is { } display && (display is not Component view || view.IsAlive))
        {
            var left = (spanMinutes * 60) - (int)elapsed;
            display.ShowVitality(
                TimeHelper.GetFormatTimeMinute(left),
                string.Format(CultureInfo.InvariantCulture, "{0}/{1}", user.vitality, maxVitality),
                user.vitality / (float)maxVitality * BarWidth);
        }
    }

    public static string FormatTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored grant time: the game's own form first, then the general forms older profiles used.</summary>
    public static DateTime? ReadTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (DateTime.TryParseExact(text.Trim(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            return exact;
        }

        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var invariant))
        {
            return invariant;
        }

        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var local) ? local : null;
    }

    private static DateTime LastGrantTime(UserData user, DateTime now)
    {
        var read = ReadTime(user.lastGetVitalityTime);
        if (read is { } last && last <= now)
        {
            return last;
        }

        // A missing or unreadable time would stop the refill for good, and one ahead of the clock
        // (the clock went back) would stop it until the clock caught up; count from now instead.
        if (read is null)
        {
            Log.Warning($"The time of the last vitality grant ('{user.lastGetVitalityTime}') could not be read; counting from now.");
        }
        else
        {
            Log.Warning($"The time of the last vitality grant ('{user.lastGetVitalityTime}') is ahead of the clock; counting from now.");
        }

        user.lastGetVitalityTime = FormatTime(now);
        PlayerPrefsManager.Save();
        return ReadTime(user.lastGetVitalityTime) ?? now;
    }

    private sealed class Shown
    {
        public IVitalityDisplay? Value { get; set; }
    }
}
