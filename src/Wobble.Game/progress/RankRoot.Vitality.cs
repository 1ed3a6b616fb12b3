using System.Globalization;
using Wobble.Engine;

namespace Wobble.Game;

/// <summary>Vitality: one point per span of real minutes up to the maximum, also while the game was closed.</summary>
public partial class RankRoot
{
    /// <summary>How the time of the last grant is written: one form whatever the machine's locale.</summary>
    public const string VitalityTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Full width of the vitality bar.</summary>
    public const float VitalityBarWidth = 135f;

    /// <summary>The main view's read-out while it is open (it sets and clears this); none otherwise.</summary>
    public static IVitalityDisplay? VitalityDisplay
    {
        get => World.Current.Slot<Display>().Value;
        set => World.Current.Slot<Display>().Value = value;
    }

    /// <summary>First-start grant of a full stock, then the half-second tick.</summary>
    public void InitVitality()
    {
        if (PlayerPrefsManager.userData.isFirstLogin)
        {
            PlayerPrefsManager.SetIsFirstLogin(false);
            PlayerPrefsManager.userData.lastGetVitalityTime = FormatVitalityTime(GameClock.Now);
            PlayerPrefsManager.AddVitality(9999);
            PlayerPrefsManager.Save();
        }

        ScheduleHelper.Schedule(UpdataGetVitality, 0.5f, ScheduleHelper.Repeatforever, 0f);
    }

    /// <summary>Grants what has accrued since the last grant and refreshes the read-out.</summary>
    public void UpdataGetVitality()
    {
        var user = PlayerPrefsManager.userData;
        var now = GameClock.Now;
        var last = LastGrantTime(user, now);
        var elapsed = (now - last).TotalSeconds;
        var span = Math.Max(1, GiveVitalitySpan);
        if (elapsed / 60d >= GiveVitalitySpan)
        {
            // Time beyond whole spans is dropped: the clock restarts at this grant.
            user.lastGetVitalityTime = FormatVitalityTime(now);
            last = ReadVitalityTime(user.lastGetVitalityTime) ?? now;
            PlayerPrefsManager.AddVitality((int)Math.Min(int.MaxValue, (long)elapsed / (span * 60L)));
            elapsed = (now - last).TotalSeconds;
        }

        if (VitalityDisplay is { } display && (display is not Component view || view.IsAlive))
        {
            var left = (GiveVitalitySpan * 60) - (int)elapsed;
            display.ShowVitality(
                TimeHelper.GetFormatTimeMinute(left),
                string.Format(CultureInfo.InvariantCulture, "{0}/{1}", user.vitality, MaxVitality),
                user.vitality / (float)MaxVitality * VitalityBarWidth);
        }
    }

    public static string FormatVitalityTime(DateTime time) => time.ToString(VitalityTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored grant time: the game's own form first, then the general forms older profiles used.</summary>
    public static DateTime? ReadVitalityTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (DateTime.TryParseExact(text.Trim(), VitalityTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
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
        var read = ReadVitalityTime(user.lastGetVitalityTime);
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

        user.lastGetVitalityTime = FormatVitalityTime(now);
        PlayerPrefsManager.Save();
        return ReadVitalityTime(user.lastGetVitalityTime) ?? now;
    }

    private sealed class Display
    {
        public IVitalityDisplay? Value { get; set; }
    }
}
