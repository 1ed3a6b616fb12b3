using System.Globalization;

namespace Wobble.Game.Core;

/// <summary>Day of the month and the two-digit time forms used by the day check and the vitality countdown.</summary>
public static class TimeHelper
{
    public static readonly DateTime originDateTime = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Day of the month of the current local date, 1 to 31.</summary>
    public static int GetNowDay() => GameClock.Now.Day;

    /// <summary>Minutes within the hour and seconds, "mm:ss".</summary>
    public static string GetFormatTimeMinute(int time)
    {
        var minutes = (time / 60) - ((time / 3600) * 60);
        return timeFillZero(minutes) + ":" + timeFillZero(time % 60);
    }

    /// <summary>Hours (all their digits), minutes and seconds, "hh:mm:ss".</summary>
    public static string GetFormatTime(int time)
    {
        var minutes = (time / 60) - ((time / 3600) * 60);
        return timeFillZero(time / 3600) + ":" + timeFillZero(minutes) + ":" + timeFillZero(time % 60);
    }

    /// <summary>The decimal form, with a "0" in front when it is one character long.</summary>
    public static string timeFillZero(int time)
    {
        var text = time.ToString(CultureInfo.InvariantCulture);
        return text.Length > 1 ? text : "0" + text;
    }

    /// <summary>Whole seconds from <see cref="originDateTime"/> to the current local time.</summary>
    public static double GetNowSecond() => Math.Floor((GameClock.Now - originDateTime).TotalSeconds);
}
