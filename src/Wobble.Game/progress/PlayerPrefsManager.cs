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

    /// <summary>The current game's profile.</summary>
    public static UserData userData
    {
        get => State.userData;
        set => State.userData = value;
    }

    public static bool needSave
    {
        get => State.needSave;
        set => State.needSave = value;
    }

    private static bool _quitHooked
    {
        get => State.quitHooked;
        set => State.quitHooked = value;
    }

    private static Profile State => World.Current.Slot<Profile>();

    private static int _failedSaves
    {
        get => State.failedSaves;
        set => State.failedSaves = value;
    }

    /// <summary>While saves fail, one warning per this many tries (the job runs ten times a second).</summary>
    internal const int FailedSaveWarningEvery = 600;

    /// <summary>Profile start-up: load, mute, vitality, current level (built after the first frame), then the day check and the save job.</summary>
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

        // The menu comes first: the course is built on the next frame, before a run can start.
        if (RankRoot.Instance is { } levelRoot)
        {
            CourseBuilder.After(levelRoot.Node);
        }
        else if (RankControl.Instance is { } control)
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
            ClampLoaded(userData);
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

    /// <summary>
    /// Brings stored values the game cannot show back into range (an edited or damaged file):
    /// levels to the level table, vitality to 0..cap, gold and diamonds to 0 or more.
    /// </summary>
    private static void ClampLoaded(UserData data)
    {
        var levels = CfgManager.GetCfgList<LevelCfg>().Count;
        var lastLevel = Math.Max(0, levels - 1);
        var maxVitality = RankRoot.Instance?.MaxVitality ?? RankRoot.DefaultMaxVitality;
        var fixes = new List<string>();

        int Clamp(string name, int value, int min, int max)
        {
            var clamped = Math.Clamp(value, min, max);
            if (clamped != value)
            {
                fixes.Add($"{name} {value} -> {clamped}");
            }

            return clamped;
        }

        data.CurRankLevel = Clamp(nameof(data.CurRankLevel), data.CurRankLevel, 0, lastLevel);
        data.UnlockRankLevel = Clamp(nameof(data.UnlockRankLevel), data.UnlockRankLevel, 0, lastLevel);
        data.vitality = Clamp(nameof(data.vitality), data.vitality, 0, maxVitality);
        data.Diamond = Clamp(nameof(data.Diamond), data.Diamond, 0, int.MaxValue);
        if (data.Gold < 0)
        {
            fixes.Add($"{nameof(data.Gold)} {data.Gold.ToString(CultureInfo.InvariantCulture)} -> 0");
            data.Gold = 0;
        }

        if (fixes.Count > 0)
        {
            Log.Warning($"The stored profile held values out of range; they were brought back: {string.Join(", ", fixes)}.");
            Save();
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
        try
        {
            Prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk: the old file is still whole. Try again on the next run of the job, and
            // say so now and then rather than ten times a second.
            needSave = true;
            if (_failedSaves++ % FailedSaveWarningEvery == 0)
            {
                Log.Warning($"The profile could not be saved ({ex.Message}); the game keeps trying ({_failedSaves} failed so far).");
            }

            return;
        }

        if (_failedSaves > 0)
        {
            Log.Info($"The profile is saved again, after {_failedSaves} failed tries.");
            _failedSaves = 0;
        }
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

    private sealed class Profile
    {
        public UserData userData = new();
        public bool needSave;
        public bool quitHooked;
        public int failedSaves;
    }
}
