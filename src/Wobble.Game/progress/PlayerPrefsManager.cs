using System.Globalization;
using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Owns the profile: loads it at start-up, changes the economy values, and writes the whole
/// profile to the key-value store from a 0.1 s job whenever a save was requested, so many changes
/// in a short time cost one write.
/// </summary>
public static class PlayerPrefsManager
{
    public const string userDataKey = "userDataKey";

    public static UserData userData = new();

    public static bool needSave;

    private static bool _quitHooked;

    /// <summary>Profile start-up: load, mute, vitality, current level, then the day check and the save job.</summary>
    public static void Init()
    {
        GetSaveData();
        if (AudioManager.instance is { } audio)
        {
            // Earlier versions muted by keeping both volumes at 0, which unmuting could never undo.
            if (userData.isMuteAudio && audio.musicVolume == 0f && audio.soundVolume == 0f)
            {
                audio.SetVolume(1f, 1f);
            }

            audio.SetMute(userData.isMuteAudio);
        }

        if (RankRoot.Instance is { } root)
        {
            root.InitVitality();
        }
        else
        {
            Log.Error("There is no level root: vitality is not started.");
        }

        if (RankControl.Instance is { } control)
        {
            control.LoadRank(userData.CurRankLevel);
        }
        else
        {
            Log.Error("There is no run controller: the current level is not loaded.");
        }

        ScheduleHelper.Schedule(secondUpdate, 1f, ScheduleHelper.Repeatforever, 0f);
        ScheduleHelper.Schedule(DoSave, 0.1f, ScheduleHelper.Repeatforever, 0f);

        // The save job runs every 0.1 s; a change made in the last moments must still reach the disk.
        if (!_quitHooked)
        {
            _quitHooked = true;
            Application.Quitting += DoSave;
        }
    }

    /// <summary>Loads the stored profile into <see cref="userData"/>; true when one was found.</summary>
    public static bool GetSaveData()
    {
        var text = Prefs.GetString(userDataKey);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            userData = UserData.FromJson(text);
            return true;
        }
        catch (FormatException ex)
        {
            // Never destroy a save we could not read: keep it for a human before starting afresh.
            var kept = userDataKey + ".damaged-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Prefs.SetString(kept, text);
            Prefs.Save();
            Log.Warning($"The stored profile could not be read ({ex.Message}); it was kept under the key \"{kept}\" and a new profile is used.");
            userData = new UserData();
            return false;
        }
    }

    /// <summary>Requests a save; the save job writes it.</summary>
    public static void Save() => needSave = true;

    /// <summary>The save job: writes the profile when a save was requested.</summary>
    public static void DoSave()
    {
        if (!needSave)
        {
            return;
        }

        needSave = false;
        Prefs.SetString(userDataKey, userData.ToJson());

        // The store only reaches the disk when saved; a crash must not take the session's progress with it.
        Prefs.Save();
    }

    public static void AddGold(int addVal)
    {
        userData.Gold = Math.Max(0d, userData.Gold + addVal);
        Save();
        ListenerManager.Trigger(GEventType.GoldChange);
    }

    public static void AddDimaond(int addVal)
    {
        userData.Diamond = (int)Math.Clamp((long)userData.Diamond + addVal, 0L, int.MaxValue);
        Save();
        ListenerManager.Trigger(GEventType.DiamondChange);
    }

    /// <summary>Adds vitality, kept between 0 and the level root's maximum.</summary>
    public static void AddVitality(int addVal)
    {
        var max = RankRoot.Instance?.MaxVitality ?? RankRoot.DefaultMaxVitality;
        userData.vitality = (int)Math.Clamp((long)userData.vitality + addVal, 0L, max);
        Save();
        ListenerManager.Trigger(GEventType.VitalityChange);
    }

    /// <summary>The one-second day check.</summary>
    public static void secondUpdate()
    {
        if (userData.markDay != 0 && userData.markDay == TimeHelper.GetNowDay())
        {
            return;
        }

        dayReset();
    }

    public static void dayReset()
    {
        userData.markDay = TimeHelper.GetNowDay();
        ListenerManager.Trigger(GEventType.DayReset);
    }

    public static bool GetIsFirstLogin() => userData.isFirstLogin;

    public static void SetIsFirstLogin(bool value)
    {
        userData.isFirstLogin = value;
        Save();
    }

    /// <summary>A new profile and no pending save (tests start from here).</summary>
    internal static void Reset()
    {
        userData = new UserData();
        needSave = false;
    }
}
